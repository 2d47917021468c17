using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The two-button confirmation: a title, a message and two labelled buttons, each running its
/// action (when there is one) and then closing the dialog. Missing or foreign arguments show
/// empty texts and buttons that only close.
/// </summary>
public sealed class MConfirmPanel : MPanel
{
    /// <summary>Template name of the confirmation.</summary>
    public const string PrefabName = "confirm_panel";

    private MConfirmPanelView? MV;
    private MConfirmArgs? _args;

    /// <summary>A confirmation panel (kind Full, stacked by open order).</summary>
    public MConfirmPanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>The arguments shown now.</summary>
    public MConfirmArgs? args => _args;

    /// <summary>Binds the two buttons; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MConfirmPanelView>();
        MV?.left_button?.OnClick.AddListener(OnLeft);
        MV?.right_button?.OnClick.AddListener(OnRight);
    }

    /// <summary>Opens, then shows the texts of <c>args[0]</c>.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        _args = args is { Length: > 0 } ? args[0] as MConfirmArgs : null;
        if (_args is null)
        {
            Log.Error("打开 ConfirmPanel 的参数有误，无法获取 MConfirmArgs!");
            _args = new MConfirmArgs(null, null, "", "", "", "");
        }
        if (MV is null) return;
        if (MV.title_text is { } title) title.Content = _args.titleStr;
        if (MV.content_text is { } content) content.Content = _args.contentStr;
        if (MV.left_text is { } left) left.Content = _args.leftStr;
        if (MV.right_text is { } right) right.Content = _args.rightStr;
    }

    /// <summary>Unbinds the buttons, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            MV?.left_button?.OnClick.RemoveListener(OnLeft);
            MV?.right_button?.OnClick.RemoveListener(OnRight);
        }
        MV = null;
        base.DoDestroy();
    }

    private void OnLeft() => Act(_args?.leftAct);

    private void OnRight() => Act(_args?.rightAct);

    private void Act(Action? act)
    {
        if (act is not null)
        {
            // A failing action must not leave the dialog open.
            try { act(); }
            catch (Exception e) { Log.Error("MConfirmPanel action failed: " + e); }
        }
        CloseSelfPanel(false);
    }
}
