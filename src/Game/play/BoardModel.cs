using System.Numerics;
using Engine;
using Engine.Physics;
using Ostrel;

namespace Tessel.Play;

/// <summary>
/// A pooled board model while an entity holds it: the clone, its sprite, and its collider in the level's
/// physics when the template has one. <see cref="Attach"/> fits the clone to the entity's cell and builds the
/// collider (kept on the transform by a following <see cref="VBody2D"/>); <see cref="Detach"/> takes the
/// collider out again before the clone goes back to its pool.
/// </summary>
public sealed class BoardModel
{
    private BoardModel(GameObject root, SpriteRenderer? sprite, PhysicsBody? body, float beamSeconds)
    {
        this.root = root;
        this.sprite = sprite;
        this.body = body;
        this.beamSeconds = beamSeconds;
    }

    /// <summary>Seconds of game time a touch shows a ray pick-up's beam; 0 without a beam.</summary>
    public float beamSeconds { get; }

    /// <summary>The model's object.</summary>
    public GameObject root { get; }

    /// <summary>The model's sprite renderer, or null.</summary>
    public SpriteRenderer? sprite { get; }

    /// <summary>The model's collider, or null.</summary>
    public PhysicsBody? body { get; }

    /// <summary>The model's shape data, or null for a clone without one.</summary>
    public BoardModelShape? shape => root ? root.GetComponent<BoardModelShape>() : null;

    /// <summary>Fits a freshly attached clone to a cell of <paramref name="cellSize"/> and gives it its collider in <paramref name="world"/> (none without a world).</summary>
    public static BoardModel Attach(GameObject instance, Vector2 cellSize, IPhysicsWorld? world)
    {
        var shape = instance.GetComponent<BoardModelShape>();
        shape?.Fit(cellSize);
        var beam = instance.Transform.FindDeep(RaycastProp.BeamChildName);
        if (beam is not null) beam.GameObject.SetActive(false);
        PhysicsBody? body = null;
        if (shape is not null && world is not null)
        {
            body = CreateBody(shape, cellSize, instance, world);
            if (body is not null) instance.GetOrAddComponent<VBody2D>().Attach(body, true);
        }
        return new BoardModel(instance, shape?.spriteRenderer, body, shape?.beamSeconds ?? 0f);
    }

    /// <summary>Takes the collider out of the physics world; the clone itself stays for its pool.</summary>
    public void Detach()
    {
        if (root) root.GetComponent<VBody2D>()?.RemoveBody();
        else if (body is { IsDestroyed: false }) body.Destroy();
    }

    /// <summary>Puts the model object and its collider on a physics layer.</summary>
    public void SetLayer(int layer)
    {
        root.SetLayerRecursively(layer);
        if (body is { IsDestroyed: false }) body.Layer = layer;
    }

    private static PhysicsBody? CreateBody(BoardModelShape shape, Vector2 cellSize, GameObject owner, IPhysicsWorld world)
    {
        var p = owner.Transform.Position;
        var at = new Vector2(p.X, p.Y);
        var size = cellSize * shape.size;
        PhysicsBody? Triangle(RightAngleCorner corner) =>
            world.CreateRightTriangle(BodyKind.Kinematic, at, size, corner, 0f, PlayLayers.LayerBlock, false, owner);
        switch (shape.collider)
        {
            case "": return null;
            case "box": return world.CreateBox(BodyKind.Kinematic, at, size, 0f, PlayLayers.LayerBlock, false, owner);
            case "triangle_bl": return Triangle(RightAngleCorner.BottomLeft);
            case "triangle_br": return Triangle(RightAngleCorner.BottomRight);
            case "triangle_tr": return Triangle(RightAngleCorner.TopRight);
            case "triangle_tl": return Triangle(RightAngleCorner.TopLeft);
            case "circle_trigger":
                return world.CreateCircle(BodyKind.Kinematic, at, cellSize.X * shape.radius, PlayLayers.LayerBallProp, true, owner);
            default:
                Log.Error("board template collider '" + shape.collider + "' is unknown; the model has none");
                return null;
        }
    }
}
