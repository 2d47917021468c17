using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tessel.Play;

/// <summary>
/// Builds board models directly as engine objects from their template data: a sprite of the template's size
/// and tint, its collider (box, right triangle, or trigger disc) as a kinematic body kept on the transform by
/// <see cref="BodyTransformSync"/>, and a ray pick-up's hidden beam child. Calls back inside
/// <see cref="LoadModel"/>; the pooled factory replaces it.
/// </summary>
public sealed class EngineBoardViewFactory : IBoardViewFactory
{
    /// <summary>Glyph height of the number and score labels (world units): font size 40 at scale 0.009024139.</summary>
    public const float LabelGlyphHeight = 40f * 0.009024139f;

    /// <summary>Length of a laser beam in cells: it crosses the whole board from any cell.</summary>
    public const float BeamLengthCells = 22f;

    /// <summary>Thickness of a laser beam as a part of the cell.</summary>
    public const float BeamThickness = 0.25f;

    /// <summary>Drawing order of models, beams and labels: labels in front of beams in front of models.</summary>
    private const int ModelOrder = 0, BeamOrder = 5, LabelOrder = 10;

    private readonly IPhysicsWorld? _world;
    private readonly Func<string, BoardTemplate?> _templates;
    private readonly Func<string, string, Sprite?>? _sprites;

    /// <param name="world">Where colliders go; null makes models without colliders.</param>
    /// <param name="templates">Template data by short path.</param>
    /// <param name="sprites">Sprite by atlas and name, or null for plain tinted rectangles.</param>
    public EngineBoardViewFactory(IPhysicsWorld? world, Func<string, BoardTemplate?> templates, Func<string, string, Sprite?>? sprites = null)
    {
        _world = world;
        _templates = templates;
        _sprites = sprites;
    }

    public void LoadModel(string resPath, Vector2 cellSize, Transform parent, Action<BoardModel?> onLoaded)
    {
        var template = string.IsNullOrEmpty(resPath) ? null : _templates(resPath);
        if (template is null)
        {
            onLoaded(null);
            return;
        }
        var go = GameObject.Create(ModelName(resPath), parent);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = _sprites?.Invoke(template.atlas, template.sprite);
        sprite.Size = cellSize * template.size;
        sprite.Color = template.Tint;
        sprite.SortingOrder = template.template == "mask" ? ModelOrder + 1 : ModelOrder;
        var body = CreateBody(template, cellSize, go);
        if (body is not null)
        {
            var sync = go.AddComponent<BodyTransformSync>();
            sync.Body = body;
            sync.SyncNow();
        }
        if (template.laser is { } laser) AddBeam(go, template.atlas, laser, cellSize);
        onLoaded(new BoardModel(go, sprite, body, template.laser?.seconds ?? 0f));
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
        label.SortingOrder = LabelOrder;
        return label;
    }

    public void ReleaseLabel(TextRenderer label)
    {
        if (label && label.GameObject) EngineObject.Destroy(label.GameObject);
    }

    private PhysicsBody? CreateBody(BoardTemplate template, Vector2 cellSize, GameObject owner)
    {
        if (_world is null) return null;
        var p = owner.Transform.Position;
        var at = new Vector2(p.X, p.Y);
        var size = cellSize * template.size;
        PhysicsBody? Triangle(RightAngleCorner corner) =>
            _world.CreateRightTriangle(BodyKind.Kinematic, at, size, corner, 0f, PlayLayers.LayerBlock, false, owner);
        switch (template.collider)
        {
            case "": return null;
            case "box": return _world.CreateBox(BodyKind.Kinematic, at, size, 0f, PlayLayers.LayerBlock, false, owner);
            case "triangle_bl": return Triangle(RightAngleCorner.BottomLeft);
            case "triangle_br": return Triangle(RightAngleCorner.BottomRight);
            case "triangle_tr": return Triangle(RightAngleCorner.TopRight);
            case "triangle_tl": return Triangle(RightAngleCorner.TopLeft);
            case "circle_trigger":
                return _world.CreateCircle(BodyKind.Kinematic, at, cellSize.X * template.radius, PlayLayers.LayerBallProp, true, owner);
            default:
                Log.Error("board template collider '" + template.collider + "' is unknown; the model has none");
                return null;
        }
    }

    private void AddBeam(GameObject model, string atlas, BoardLaserTemplate laser, Vector2 cellSize)
    {
        var beam = GameObject.Create(string.IsNullOrEmpty(laser.child) ? RaycastProp.BeamChildName : laser.child, model.Transform);
        if (laser.axis != "column") AddBeamPart(beam, atlas, laser.sprite, new Vector2(cellSize.X * BeamLengthCells, cellSize.Y * BeamThickness), 0f);
        if (laser.axis != "row") AddBeamPart(beam, atlas, laser.sprite, new Vector2(cellSize.X * BeamLengthCells, cellSize.Y * BeamThickness), 90f);
        beam.SetActive(false);
    }

    private void AddBeamPart(GameObject beam, string atlas, string spriteName, Vector2 size, float angle)
    {
        var part = GameObject.Create("beam", beam.Transform);
        part.Transform.LocalAngle = angle;
        var sprite = part.AddComponent<SpriteRenderer>();
        sprite.Sprite = _sprites?.Invoke(atlas, spriteName);
        sprite.Size = size;
        sprite.SortingOrder = BeamOrder;
    }

    private static string ModelName(string resPath)
    {
        int slash = resPath.LastIndexOf('/');
        var name = slash >= 0 ? resPath[(slash + 1)..] : resPath;
        int dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }
}
