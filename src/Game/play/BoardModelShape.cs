using System.Numerics;
using Engine;
using Ostrel;

namespace Tessel.Play;

/// <summary>
/// What a board template says about its model beyond the picture: sizes in grid cells, the collider,
/// the laser beam, and where its sprites come from. It travels with every pooled clone; the entity that
/// borrows the clone fits it to its cell (<see cref="Fit"/>) and builds the collider from it.
/// </summary>
public sealed class BoardModelShape : Component, ICloneableState
{
    /// <summary>"block", "pickup" or "mask".</summary>
    public string template = "";

    /// <summary>Atlas of the model's sprites.</summary>
    public string atlas = "";

    /// <summary>The model's sprite name.</summary>
    public string sprite = "";

    /// <summary>Collider kind (see <see cref="BoardTemplate.collider"/>); empty for none.</summary>
    public string collider = "";

    /// <summary>Drawn size (and box or triangle collider size) in cells.</summary>
    public float size = 1f;

    /// <summary>Trigger radius in cells.</summary>
    public float radius;

    /// <summary>The beam's sprite name, empty without a beam.</summary>
    public string beamSprite = "";

    /// <summary>Seconds of game time a touch shows the beam; 0 without a beam.</summary>
    public float beamSeconds;

    /// <summary>The model's sprite renderer (on the same object).</summary>
    public SpriteRenderer? spriteRenderer => GetComponent<SpriteRenderer>();

    /// <summary>Sizes the sprite and the beam parts for a cell of <paramref name="cellSize"/> and fills in sprites still missing.</summary>
    public void Fit(Vector2 cellSize)
    {
        _spritesComplete = false;
        if (spriteRenderer is { } main) main.Size = cellSize * size;
        foreach (var part in BeamParts())
        {
            var beam = part.GetComponent<BoardBeamPart>();
            if (beam is not null) part.Size = new Vector2(cellSize.X * beam.lengthCells, cellSize.Y * beam.thicknessCells);
        }
        ResolveSprites();
    }

    // Once every sprite is in, the per-frame question needs no walk of the children.
    private bool _spritesComplete;

    /// <summary>True when the model or a beam part still waits for its sprite.</summary>
    public bool missingSprites
    {
        get
        {
            if (_spritesComplete) return false;
            if (sprite.Length > 0 && spriteRenderer is { Sprite: null }) return true;
            foreach (var part in BeamParts())
                if (part.Sprite is null) return true;
            _spritesComplete = true;
            return false;
        }
    }

    /// <summary>Takes sprites still missing from the atlas pool once the atlas is loaded; no lookup (and no warning) before.</summary>
    public void ResolveSprites()
    {
        if (!missingSprites) return;
        var atlases = V.Pool<VAtlasPool>();
        if (atlases is null || !atlases.IsAssetExists(VAtlasPool.ShortPathOf(atlas))) return;
        if (spriteRenderer is { Sprite: null } main) main.Sprite = atlases.GetSprite(atlas, sprite);
        foreach (var part in BeamParts())
            if (part.Sprite is null) part.Sprite = atlases.GetSprite(atlas, beamSprite);
    }

    /// <inheritdoc />
    public void CopyStateTo(Component target)
    {
        if (target is not BoardModelShape copy) return;
        copy.template = template;
        copy.atlas = atlas;
        copy.sprite = sprite;
        copy.collider = collider;
        copy.size = size;
        copy.radius = radius;
        copy.beamSprite = beamSprite;
        copy.beamSeconds = beamSeconds;
    }

    private IEnumerable<SpriteRenderer> BeamParts()
    {
        foreach (var part in GameObject.GetComponentsInChildren<SpriteRenderer>(true))
            if (!ReferenceEquals(part.GameObject, GameObject)) yield return part;
    }
}

/// <summary>A part of a laser beam: its length and thickness in cells.</summary>
public sealed class BoardBeamPart : Component, ICloneableState
{
    /// <summary>Length in cells.</summary>
    public float lengthCells;

    /// <summary>Thickness in cells.</summary>
    public float thicknessCells;

    /// <inheritdoc />
    public void CopyStateTo(Component target)
    {
        if (target is not BoardBeamPart copy) return;
        copy.lengthCells = lengthCells;
        copy.thicknessCells = thicknessCells;
    }
}
