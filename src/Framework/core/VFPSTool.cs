using Engine;

namespace Ostrel;

/// <summary>
/// An on-screen frame-rate label for diagnostics: measured every few frames in Update on unscaled
/// time (so it still reads while the game is paused), drawn at the GUI tick in the bottom-left corner.
/// </summary>
public sealed class VFPSTool : Component
{
    /// <summary>Frames between two measurements.</summary>
    public const int FrameInterval = 10;

    /// <summary>Font size of the label, in pixels.</summary>
    public const float LabelSize = 40f;

    /// <summary>Width of the label, in pixels.</summary>
    public const float LabelWidth = 160f;

    private long _pre_frame_index;
    private double _lastTime;

    /// <summary>The last measured rate, in frames per second.</summary>
    public int currentRate { get; private set; }

    protected override void Start()
    {
        _pre_frame_index = Time.FrameCount;
        _lastTime = Time.UnscaledTimeAsDouble;
    }

    protected override void Update()
    {
        var frames = Time.FrameCount - _pre_frame_index;
        if (frames < FrameInterval) return;
        var now = Time.UnscaledTimeAsDouble;
        var elapsed = now - _lastTime;
        if (elapsed > 0) currentRate = (int)Math.Round(frames / elapsed, MidpointRounding.AwayFromZero);
        _pre_frame_index = Time.FrameCount;
        _lastTime = now;
    }

    protected override void OnGUI()
    {
        Gui.Label(new Rect(0, Platform.ScreenHeight - LabelSize, LabelWidth, LabelSize), "FPS: " + currentRate, Color.Red, LabelSize);
    }
}
