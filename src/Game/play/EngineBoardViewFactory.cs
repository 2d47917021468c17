using System.Numerics;
using Engine;

namespace Tessel.Play;

/// <summary>
/// Makes the board's labels as world texts in front of the board art. A label given back is hidden and kept
/// for the next one asked for, so the hits and kills of a volley build no objects; <see cref="Clear"/>
/// destroys the kept ones with the level scene.
/// </summary>
public sealed class EngineBoardViewFactory : IBoardViewFactory
{
    /// <summary>Glyph height of the number and score labels (world units): font size 40 at scale 0.009024139.</summary>
    public const float LabelGlyphHeight = 40f * 0.009024139f;

    /// <summary>Drawing order of labels: in front of beams and models.</summary>
    public const int LabelOrder = 10;

    private readonly Stack<TextRenderer> _kept = new();

    // A hidden object the kept labels wait under, out of their owners' teardown and out of the scene's roots.
    private GameObject? _shelf;

    /// <summary>Labels made and not yet given back.</summary>
    public int liveLabels { get; private set; }

    /// <summary>Labels given back and kept for reuse.</summary>
    public int keptLabels => _kept.Count;

    public TextRenderer CreateLabel(string name, Transform parent)
    {
        liveLabels++;
        while (_kept.TryPop(out var kept))
        {
            // A kept label can still go with a scene change.
            if (Live(kept) is not { } go) continue;
            go.Name = name;
            go.Layer = 0;
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalAngle = 0f;
            go.Transform.LocalScale = Vector3.One;
            Reset(kept);
            go.SetActive(true);
            return kept;
        }
        var label = GameObject.Create(name, parent).AddComponent<TextRenderer>();
        Reset(label);
        return label;
    }

    public void ReleaseLabel(TextRenderer label)
    {
        liveLabels--;
        if (Live(label) is not { } go) return;
        go.SetActive(false);
        // Out from under its owner, whose teardown destroys what it still holds.
        go.Transform.SetParent(Shelf().Transform, false);
        _kept.Push(label);
    }

    /// <summary>Destroys the kept labels.</summary>
    public void Clear()
    {
        _kept.Clear();
        if (_shelf) EngineObject.Destroy(_shelf!);
        _shelf = null;
    }

    // The label's object unless it is destroyed or about to be.
    private static GameObject? Live(TextRenderer label) =>
        label && label.GameObject is { IsDestroyPending: false } go && go ? go : null;

    private GameObject Shelf()
    {
        if (_shelf is { IsDestroyPending: false } shelf && shelf) return shelf;
        _shelf = new GameObject("kept board labels");
        _shelf.SetActive(false);
        return _shelf;
    }

    // What a new label starts with.
    private static void Reset(TextRenderer label)
    {
        label.Text = "";
        label.Color = Color.White;
        label.Font = null;
        label.MaxWidth = 0f;
        label.Size = LabelGlyphHeight;
        label.SortingOrder = LabelOrder;
        label.Enabled = true;
    }
}
