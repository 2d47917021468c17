using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tessel.Play;

/// <summary>
/// Owns the collider of an object the scene graph moves (board entities ride on the board's parent):
/// teleports the body onto the transform before every fixed step, so the physics world sees the board
/// where it is drawn, and removes the body when the object is destroyed.
/// </summary>
public sealed class BodyTransformSync : Component
{
    /// <summary>The collider kept on this object; null when the object has none.</summary>
    public PhysicsBody? Body { get; set; }

    /// <summary>Moves the body onto the transform now (also run by every fixed step).</summary>
    public void SyncNow()
    {
        if (Body is null || Body.IsDestroyed) return;
        var p = Transform.Position;
        Body.SetTransform(new Vector2(p.X, p.Y), Transform.Angle * (MathF.PI / 180f));
    }

    /// <summary>Removes the body from its world; the object stays.</summary>
    public void DestroyBody()
    {
        if (Body is { IsDestroyed: false }) Body.Destroy();
        Body = null;
    }

    protected override void FixedUpdate() => SyncNow();

    protected override void OnDestroy() => DestroyBody();
}
