using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The record of a canvas's last draw. While nothing the walk reads has changed, the canvas sends the
/// recorded calls again instead of walking its tree and rebuilding every mesh: a screen at rest costs
/// a copy of its calls. Every change below the canvas that the walk reads marks it (placement, activity,
/// enabling, joining and leaving, each graphic's, group's and mask's settings); what lies outside the
/// tree (the window size, the scaler, the default font, unloaded textures, font fallbacks) is compared.
/// </summary>
public sealed partial class Canvas
{
    private readonly DrawRecord _record = new();
    private RecordingGraphics? _recorder;
    private bool _recorded;
    private bool _drawDirty = true;
    private Matrix3x2 _recordedMatrix;
    private int _recordedWidth, _recordedHeight;
    private bool _recordedSnap;
    private Font? _recordedFont;
    private long _recordedShared;

    // Moves when something many canvases may draw from changes outside any tree: a texture unloaded, a font's fallback.
    private static long _sharedVersion;

    /// <summary>Draws sent again from the record instead of walking the tree; for tests and benches.</summary>
    public long PassesReplayed { get; private set; }

    internal static void SharedInputChanged()
    {
        _sharedVersion++;
        TreeVersion++;
    }

    /// <summary>
    /// Moves on every mark of any canvas's tree and on every change of what only the pointer reads: while it
    /// stands (and the canvases and their placement are the same), a hit test at the same pixel finds the same.
    /// </summary>
    internal static long TreeVersion { get; private set; }

    /// <summary>Sets a field only the hit test reads (not drawn).</summary>
    internal static void SetHitTested(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        TreeVersion++;
    }

    /// <summary>Sets a field a canvas draws from; a real change asks the canvases above <paramref name="owner"/> for a fresh draw.</summary>
    internal static void SetDrawn<T>(Component owner, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (owner.GameObject is { } go) MarkDrawDirty(go.Transform);
    }

    /// <summary>Marks every canvas at or above <paramref name="from"/> as needing a fresh draw.</summary>
    internal static void MarkDrawDirty(Transform? from)
    {
        TreeVersion++;
        for (var t = from; t is not null; t = t.Parent)
        {
            if (t.GameObject is not { } go) return;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Canvas c) c._drawDirty = true;
        }
    }

    private bool RecordStands(in Matrix3x2 toScreen) =>
        _recorded && !_drawDirty && _recordedMatrix == toScreen && _recordedWidth == Platform.ScreenWidth
        && _recordedHeight == Platform.ScreenHeight && _recordedSnap == PixelPerfect
        && ReferenceEquals(_recordedFont, Fonts.Current) && _recordedShared == _sharedVersion;

    /// <summary>Whether the next draw would send the record again.</summary>
    internal bool RecordStandsNow() => RectTransform is not null && RecordStands(CanvasToScreenMatrix());

    /// <summary>The record stood for a frame the window showed again without its calls.</summary>
    internal void CountReplay() => PassesReplayed++;

    void IScreenOverlay.DrawOverlay(IGraphics graphics)
    {
        var root = RectTransform;
        if (root is null) return;
        var toScreen = CanvasToScreenMatrix();
        if (RecordStands(toScreen))
        {
            _record.ReplayInto(graphics);
            PassesReplayed++;
            return;
        }
        // Cleared first: a change made while the tree is walked is drawn again next frame.
        _drawDirty = false;
        _recorder ??= new RecordingGraphics(_record);
        _recorder.Target = graphics;
        _record.Begin(default);
        var threw = Draw(_recorder, root, toScreen);
        // A pass with a failing graphic is not kept, so the failure is met (and logged) again next frame.
        _recorded = !threw;
        _recordedMatrix = toScreen;
        _recordedWidth = Platform.ScreenWidth;
        _recordedHeight = Platform.ScreenHeight;
        _recordedSnap = PixelPerfect;
        _recordedFont = Fonts.Current;
        _recordedShared = _sharedVersion;
    }
}
