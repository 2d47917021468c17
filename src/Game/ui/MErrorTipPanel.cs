using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>
/// The toast: a message with an icon that closes itself after a few seconds of game time (so it
/// stays while the game is paused and closes once it resumes), or when its close button is
/// pressed. A toast asked for while another is opening or shown is not shown.
/// </summary>
public sealed class MErrorTipPanel : MPanel
{
    /// <summary>Template name of the toast.</summary>
    public const string PrefabName = "error_tips_panel";

    /// <summary>Seconds of game time a toast stays.</summary>
    public const float ShowSeconds = 3f;

    /// <summary>Seconds of game time a toast opened with unreadable arguments stays.</summary>
    public const float BadArgsShowSeconds = 0.5f;

    private MErrorTipPanelView? MV;
    private ErrorTipArgs? _errorTipsArgs;
    private VTimer? _closeTimeCounter;

    /// <summary>A toast panel (kind Middle, stacked by open order).</summary>
    public MErrorTipPanel() : base(PrefabName, MPanelType.Middle) { }

    /// <summary>The icon shown by a toast that brings none; none until one is set.</summary>
    public Sprite? normalSprite { get; set; }

    /// <summary>The arguments shown now; null after unreadable ones.</summary>
    public ErrorTipArgs? shownArgs => _errorTipsArgs;

    /// <summary>Seconds of game time until the toast closes itself; 0 when no close is due.</summary>
    public float remainingSeconds => _closeTimeCounter?.remaindTime ?? 0f;

    /// <summary>Binds the close button; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MErrorTipPanelView>();
        MV?.close_button?.OnClick.AddListener(OnClose);
    }

    /// <summary>Reads the toast's arguments, shows them and starts the close timer, then opens.</summary>
    public override void Open(bool direct, object[]? args)
    {
        if (args is { Length: > 0 } && args[0] is ErrorTipArgs tip)
        {
            _errorTipsArgs = tip;
            if (MV?.content_text is { } text) text.Content = tip.content;
            if (MV?.icon_image is { } icon)
            {
                icon.Sprite = tip.tipSprite ?? normalSprite;
                icon.Enabled = icon.Sprite is not null;
                if (tip.size != Vector2.Zero && icon.RectTransform is { } rt)
                {
                    rt.AnchorMax = rt.AnchorMin;
                    rt.SizeDelta = tip.size;
                }
                else icon.SetNativeSize();
                // No empty slot: without an icon the message takes its place.
                icon.GameObject.SetActive(icon.Enabled);
                if (MV.content_text?.RectTransform is { } textRt)
                    textRt.OffsetMin = textRt.OffsetMin with { X = icon.Enabled ? MDialogTemplates.ToastTextLeftWithIcon : MDialogTemplates.ToastTextLeftAlone };
            }
            _closeTimeCounter = new VTimer(ShowSeconds);
        }
        else
        {
            _errorTipsArgs = null;
            Log.Error("打开 ErrorTipPanel 的参数有误，无法获取 ErrorTipArgs!");
            _closeTimeCounter = new VTimer(BadArgsShowSeconds);
        }
        base.Open(direct, args);
    }

    /// <summary>Every frame: closes the toast (animated) once its timer has run out.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_closeTimeCounter is null || !_closeTimeCounter.IsExpired(false)) return;
        _closeTimeCounter = null;
        uiModule?.ClosePanel<MErrorTipPanel>(false, null);
    }

    /// <summary>Finishes closing; a close before the timer ran out leaves no close due.</summary>
    public override void Closed()
    {
        base.Closed();
        _closeTimeCounter = null;
    }

    /// <summary>Unbinds the close button, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed) MV?.close_button?.OnClick.RemoveListener(OnClose);
        MV = null;
        base.DoDestroy();
    }

    private void OnClose()
    {
        _closeTimeCounter = null;
        CloseSelfPanel(false);
    }
}
