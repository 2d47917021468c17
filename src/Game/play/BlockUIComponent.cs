using System.Numerics;
using Engine;

namespace Tessel.Play;

/// <summary>A block's number label: a text under the block at its kind's offset, in front of the block art.</summary>
public sealed class BlockUIComponent
{
    /// <summary>Text colour of the number (RGB 38, 38, 44).</summary>
    public static readonly Color TextColor = Color.FromBytes(38, 38, 44);

    /// <summary>Depth of the label in front of the block (world units, toward the camera).</summary>
    public const float LabelDepth = -0.5f;

    private readonly IBoardViewFactory _factory;
    private TextRenderer? _num_text;

    /// <summary>Widest share of a square block's side its number may take.</summary>
    public const float SquareWidthShare = 0.86f;

    public BlockUIComponent(IBoardViewFactory factory, Transform parent, Vector2 offset, Vector2 cell)
    {
        _factory = factory;
        _num_text = factory.CreateLabel("block_info_component", parent);
        _num_text.Color = TextColor;
        (_num_text.Size, _num_text.MaxWidth) = FitFor(offset, cell, _num_text.Size);
        _num_text.Transform.LocalPosition = new Vector3(offset.X, offset.Y, LabelDepth);
    }

    /// <summary>
    /// The glyph height and widest width of a number: most of a square's side; on a half-cell triangle (label
    /// off centre toward the right angle) the largest box around the label's place that stays inside the
    /// triangle, with a small margin.
    /// </summary>
    public static (float size, float maxWidth) FitFor(Vector2 offset, Vector2 cell, float glyphHeight)
    {
        var half = MathF.Min(cell.X, cell.Y) / 2f;
        if (offset == Vector2.Zero) return (glyphHeight, 2f * half * SquareWidthShare);
        const float margin = 0.92f;
        float ou = MathF.Abs(offset.X), ov = MathF.Abs(offset.Y);
        // The box's corners: toward the right angle they meet the two legs, away from it the hypotenuse.
        var h = MathF.Min(glyphHeight, 2f * (half - ov) * margin);
        var w = 2f * MathF.Min(half - ou, ou + ov - h / 2f) * margin;
        return (h, MathF.Max(w, 0f));
    }

    /// <summary>The text widget, null once destroyed.</summary>
    public TextRenderer? num_text => _num_text;

    /// <summary>Shows <paramref name="number"/> in decimal.</summary>
    public void Show(int number)
    {
        if (_num_text is not null) _num_text.Text = NumberTexts.Of(number);
    }

    /// <summary>Gives the label back.</summary>
    public void DoDestroy()
    {
        if (_num_text is null) return;
        _factory.ReleaseLabel(_num_text);
        _num_text = null;
    }
}
