using Engine.UI;

namespace Tessel;

/// <summary>
/// The upgrade tip: a newer version is announced; "OK" opens this app's store page, the close
/// button only closes. Opened directly by the daily-login pass. Driven by the UI module.
/// </summary>
public sealed class MCorvaneVersonPanel : MPanel
{
    /// <summary>Template name of the upgrade tip.</summary>
    public const string PrefabName = "verson_panel";

    /// <summary>Texts of the tip's body and second line.</summary>
    public const int ContentText = 112010, NopicText = 112011;

    /// <summary>Label of the button leading to the store.</summary>
    public const int OkText = 110003;

    private MVersonTipPanelView? MV;

    /// <summary>The upgrade tip (full screen, stacked by open order).</summary>
    public MCorvaneVersonPanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>Binds close and OK; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MVersonTipPanelView>();
        MV?.close_button?.OnClick.AddListener(OnClickClose);
        MV?.ok_button?.OnClick.AddListener(OnClickDownLoad);
    }

    /// <summary>Opens with the two texts of the tip.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        if (MV?.content_text is { } c) c.Content = MScreenContext.Text(ContentText);
        if (MV?.nopic_text is { } n) n.Content = MScreenContext.Text(NopicText);
        if (MV?.ok_button?.GameObject.GetComponentInChildren<Text>() is { } ok) ok.Content = MScreenContext.Text(OkText);
    }

    private void OnClickClose() => MScreenContext.ui?.ClosePanel(this, true, null);

    private void OnClickDownLoad()
    {
        MScreenContext.ui?.ClosePanel(this, true, null);
        PavexSDKUtil.OpenAppStoreURL();
    }
}
