using Engine;

namespace Tessel.Play;

/// <summary>Makes the board's labels as world texts in front of the board art and destroys them when given back.</summary>
public sealed class EngineBoardViewFactory : IBoardViewFactory
{
    /// <summary>Glyph height of the number and score labels (world units): font size 40 at scale 0.009024139.</summary>
    public const float LabelGlyphHeight = 40f * 0.009024139f;

    /// <summary>Drawing order of labels: in front of beams and models.</summary>
    public const int LabelOrder = 10;

    /// <summary>Labels made and not yet given back.</summary>
    public int liveLabels { get; private set; }

    public TextRenderer CreateLabel(string name, Transform parent)
    {
        var go = GameObject.Create(name, parent);
        var label = go.AddComponent<TextRenderer>();
        label.Size = LabelGlyphHeight;
        label.SortingOrder = LabelOrder;
        liveLabels++;
        return label;
    }

    public void ReleaseLabel(TextRenderer label)
    {
        liveLabels--;
        if (label && label.GameObject) EngineObject.Destroy(label.GameObject);
    }
}
