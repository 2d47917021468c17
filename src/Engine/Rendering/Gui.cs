using System.Numerics;

namespace Engine;

/// <summary>
/// Immediate-mode labels issued during the GUI tick and drawn over everything else that frame.
/// </summary>
public static class Gui
{
    private static readonly List<(Rect Rect, string Text, Color Color, float Size, Color? Background)> _labels = new();

    internal static void BeginFrame() => _labels.Clear();

    /// <summary>Shows <paramref name="text"/> in <paramref name="rect"/> (window pixels) this frame.</summary>
    public static void Label(Rect rect, string text, Color color, float size = 20, Color? background = null) =>
        _labels.Add((rect, text, color, size, background));

    public static int LabelCount => _labels.Count;

    internal static void Draw(IGraphics g)
    {
        foreach (var l in _labels)
        {
            if (l.Background is { } bg) g.DrawRect(l.Rect, bg);
            g.DrawText(Fonts.Current, l.Text, new Vector2(l.Rect.X + 4, l.Rect.Y + 2), l.Size, 1, l.Color);
        }
    }
}
