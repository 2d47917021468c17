using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tessel.Play;

/// <summary>
/// Builds board models directly as engine objects: a sprite sized to the block art and a collider of the
/// same body (box, right triangle, or a trigger disc for pick-ups), kinematic and kept on the transform by
/// <see cref="BodyTransformSync"/>. Calls back inside <see cref="LoadModel"/>; the pooled factory replaces it.
/// </summary>
public sealed class EngineBoardViewFactory : IBoardViewFactory
{
    /// <summary>Part of the cell the block art and its collider fill (60 of 64 texels).</summary>
    public const float BlockFill = 60f / 64f;

    /// <summary>Radius of a pick-up's trigger as a part of the cell width (22 of 64 texels).</summary>
    public const float PickupRadius = 22f / 64f;

    /// <summary>Glyph height of the number and score labels (world units): font size 40 at scale 0.009024139.</summary>
    public const float LabelGlyphHeight = 40f * 0.009024139f;

    /// <summary>Length of a laser beam in cells: it crosses the whole board from any cell.</summary>
    public const float BeamLengthCells = 22f;

    /// <summary>Thickness of a laser beam as a part of the cell.</summary>
    public const float BeamThickness = 0.25f;

    /// <summary>Colour of a laser beam.</summary>
    public static readonly Color BeamColor = new(0.55f, 1f, 0.95f, 0.85f);

    private readonly IPhysicsWorld? _world;
    private readonly Func<string, Sprite?>? _sprites;

    /// <param name="world">Where colliders go; null makes models without colliders.</param>
    /// <param name="sprites">Sprite of a template short path, or null for a plain tinted rectangle.</param>
    public EngineBoardViewFactory(IPhysicsWorld? world, Func<string, Sprite?>? sprites = null)
    {
        _world = world;
        _sprites = sprites;
    }

    public void LoadModel(string resPath, BoardModelKind kind, Vector2 cellSize, Transform parent, Action<BoardModel?> onLoaded)
    {
        if (string.IsNullOrEmpty(resPath))
        {
            onLoaded(null);
            return;
        }
        var go = GameObject.Create(ModelName(resPath), parent);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = _sprites?.Invoke(resPath);
        sprite.Size = kind == BoardModelKind.Mask ? cellSize : cellSize * BlockFill;
        PhysicsBody? body = kind == BoardModelKind.Mask ? null : CreateBody(kind, cellSize, go);
        if (kind is BoardModelKind.PickupLaserRow or BoardModelKind.PickupLaserColumn or BoardModelKind.PickupLaserCross)
            AddBeam(go, kind, cellSize);
        if (body is not null)
        {
            var sync = go.AddComponent<BodyTransformSync>();
            sync.Body = body;
            sync.SyncNow();
        }
        onLoaded(new BoardModel(go, sprite, body));
    }

    public void Release(BoardModel model)
    {
        model.root.GetComponent<BodyTransformSync>()?.DestroyBody();
        if (model.root) EngineObject.Destroy(model.root);
    }

    public TextRenderer CreateLabel(string name, Transform parent)
    {
        var go = GameObject.Create(name, parent);
        var label = go.AddComponent<TextRenderer>();
        label.Size = LabelGlyphHeight;
        label.SortingOrder = 10;
        return label;
    }

    public void ReleaseLabel(TextRenderer label)
    {
        if (label && label.GameObject) EngineObject.Destroy(label.GameObject);
    }

    private PhysicsBody? CreateBody(BoardModelKind kind, Vector2 cellSize, GameObject owner)
    {
        if (_world is null) return null;
        var p = owner.Transform.Position;
        var at = new Vector2(p.X, p.Y);
        var size = cellSize * BlockFill;
        return kind switch
        {
            BoardModelKind.Square => _world.CreateBox(BodyKind.Kinematic, at, size, 0f, PlayLayers.LayerBlock, false, owner),
            BoardModelKind.TriangleBL => _world.CreateRightTriangle(BodyKind.Kinematic, at, size, RightAngleCorner.BottomLeft, 0f, PlayLayers.LayerBlock, false, owner),
            BoardModelKind.TriangleBR => _world.CreateRightTriangle(BodyKind.Kinematic, at, size, RightAngleCorner.BottomRight, 0f, PlayLayers.LayerBlock, false, owner),
            BoardModelKind.TriangleTR => _world.CreateRightTriangle(BodyKind.Kinematic, at, size, RightAngleCorner.TopRight, 0f, PlayLayers.LayerBlock, false, owner),
            BoardModelKind.TriangleTL => _world.CreateRightTriangle(BodyKind.Kinematic, at, size, RightAngleCorner.TopLeft, 0f, PlayLayers.LayerBlock, false, owner),
            BoardModelKind.Pickup or BoardModelKind.PickupLaserRow or BoardModelKind.PickupLaserColumn or BoardModelKind.PickupLaserCross => _world.CreateCircle(BodyKind.Kinematic, at, cellSize.X * PickupRadius, PlayLayers.LayerBallProp, true, owner),
            _ => null,
        };
    }

    private void AddBeam(GameObject model, BoardModelKind kind, Vector2 cellSize)
    {
        var beam = GameObject.Create(RaycastProp.BeamChildName, model.Transform);
        if (kind != BoardModelKind.PickupLaserColumn) AddBeamPart(beam, new Vector2(cellSize.X * BeamLengthCells, cellSize.Y * BeamThickness));
        if (kind != BoardModelKind.PickupLaserRow) AddBeamPart(beam, new Vector2(cellSize.X * BeamThickness, cellSize.Y * BeamLengthCells));
        beam.SetActive(false);
    }

    private void AddBeamPart(GameObject beam, Vector2 size)
    {
        var part = GameObject.Create("beam", beam.Transform);
        var sprite = part.AddComponent<SpriteRenderer>();
        sprite.Sprite = _sprites?.Invoke("laser_beam");
        sprite.Color = BeamColor;
        sprite.Size = size;
        sprite.SortingOrder = 5;
    }

    private static string ModelName(string resPath)
    {
        int slash = resPath.LastIndexOf('/');
        var name = slash >= 0 ? resPath[(slash + 1)..] : resPath;
        int dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }
}
