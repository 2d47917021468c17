using Engine;
using Engine.Physics;

namespace Tessel.Play;

/// <summary>
/// A loaded board model: its object (a child of the entity's holder), its sprite, and its collider when
/// the template has one. The view factory makes it; the entity gives it back through <see cref="IBoardViewFactory.Release"/>.
/// </summary>
public sealed class BoardModel
{
    public BoardModel(GameObject root, SpriteRenderer? sprite, PhysicsBody? body, float beamSeconds = 0f)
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

    /// <summary>Puts the model object and its collider on a physics layer.</summary>
    public void SetLayer(int layer)
    {
        root.SetLayerRecursively(layer);
        if (body is { IsDestroyed: false }) body.Layer = layer;
    }
}
