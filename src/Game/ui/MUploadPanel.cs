using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The notice dialog: two pictures, a title and a message; its close button runs the dismiss
/// action (when there is one) and closes it. Missing or foreign arguments show empty texts.
/// </summary>
public sealed class MUploadPanel : MPanel
{
    /// <summary>Template name of the notice dialog.</summary>
    public const string PrefabName = "upload_panel";

    private MUploadPanelView? MV;
    private MUPanelArgs? _args;

    /// <summary>A notice panel (kind Full, stacked by open order).</summary>
    public MUploadPanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>Binds the close button; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MUploadPanelView>();
        MV?.close_button?.OnClick.AddListener(OnClose);
    }

    /// <summary>Shows the pictures and texts of <c>args[0]</c>, then opens.</summary>
    public override void Open(bool direct, object[]? args)
    {
        _args = args is { Length: > 0 } ? args[0] as MUPanelArgs : null;
        if (_args is null)
        {
            Log.Error("打开 UploadPanel 的参数有误，无法获取 MUPanelArgs!");
            _args = new MUPanelArgs(null, null, "", "", null);
        }
        if (MV is not null)
        {
            Show(MV.left_image, _args.leftSprite);
            Show(MV.right_image, _args.rightSprite);
            if (MV.title_text is { } title) title.Content = _args.titleStr;
            if (MV.content_text is { } content) content.Content = _args.contentStr;
        }
        base.Open(direct, args);
    }

    /// <summary>Unbinds the close button, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed) MV?.close_button?.OnClick.RemoveListener(OnClose);
        MV = null;
        base.DoDestroy();
    }

    private static void Show(Engine.UI.Image? image, Sprite? sprite)
    {
        if (image is null) return;
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
    }

    private void OnClose()
    {
        var act = _args?.getAction;
        if (act is not null)
        {
            try { act(); }
            catch (Exception e) { Log.Error("MUploadPanel action failed: " + e); }
        }
        CloseSelfPanel(false);
    }
}
