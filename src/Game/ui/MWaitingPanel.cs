using Engine;

namespace Tessel;

/// <summary>
/// The modal waiting screen: its opener closes it when the awaited work ends, and it closes
/// itself after 30 s of real time (it counts through a pause; a frame of a second or more, such
/// as a stall while the window was hidden, is not counted).
/// </summary>
public sealed class MWaitingPanel : MPanel
{
    /// <summary>Template name of the waiting screen.</summary>
    public const string PrefabName = "waiting_panel";

    /// <summary>Seconds of real time after which the screen closes itself.</summary>
    public const float LimitTime = 30f;

    /// <summary>Frames at least this long (seconds) are not counted.</summary>
    private const float LongFrameSeconds = 1f;

    private float _openedTime = -1f;

    /// <summary>A waiting panel (kind Full, stacked by open order).</summary>
    public MWaitingPanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>Seconds counted since the opening; −1 when not counting.</summary>
    public float openedTime => _openedTime;

    /// <summary>Opens and starts counting.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        _openedTime = 0f;
    }

    /// <summary>Every frame: counts real time while shown and closes itself (animated) past the limit.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_openedTime < 0) return;
        var dt = Time.UnscaledDeltaTime;
        if (dt < LongFrameSeconds) _openedTime += dt;
        if (_openedTime <= LimitTime) return;
        _openedTime = -1f;
        CloseSelfPanel(false);
    }

    /// <summary>Starts closing; a screen closed by its opener stops counting.</summary>
    public override void Close(bool direct)
    {
        base.Close(direct);
        _openedTime = -1f;
    }
}
