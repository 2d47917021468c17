using System.Globalization;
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

    public BlockUIComponent(IBoardViewFactory factory, Transform parent, Vector2 offset)
    {
        _factory = factory;
        _num_text = factory.CreateLabel("block_info_component", parent);
        _num_text.Color = TextColor;
        _num_text.Transform.LocalPosition = new Vector3(offset.X, offset.Y, LabelDepth);
    }

    /// <summary>The text widget, null once destroyed.</summary>
    public TextRenderer? num_text => _num_text;

    /// <summary>Shows <paramref name="number"/> in decimal.</summary>
    public void Show(int number)
    {
        if (_num_text is not null) _num_text.Text = number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Gives the label back.</summary>
    public void DoDestroy()
    {
        if (_num_text is null) return;
        _factory.ReleaseLabel(_num_text);
        _num_text = null;
    }
}
