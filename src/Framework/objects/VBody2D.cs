using System.Numerics;
using Engine;
using Engine.Physics;

namespace Ostrel;

/// <summary>
/// The 2D body of an object: what the divertors relay and what gameplay looks colliders up by. A body
/// that follows its transform (colliders the scene graph moves, like a board riding on its parent) is
/// teleported onto the transform before every physics step. The body leaves its world when the
/// component or its object is destroyed.
/// </summary>
public sealed class VBody2D : Component
{
    private PhysicsBody? _body;

    /// <summary>The body; null when none is attached or after it was removed.</summary>
    public PhysicsBody? body => _body is { IsDestroyed: false } b ? b : null;

    /// <summary>Teleport the body onto the transform before every physics step.</summary>
    public bool followTransform { get; set; }

    /// <summary>Raised when a body is attached (the divertors hook their relays on it).</summary>
    public event Action<PhysicsBody>? bodyAttached;

    /// <summary>Attaches <paramref name="newBody"/>, removing the body attached before; placed on the transform at once when it follows it.</summary>
    public void Attach(PhysicsBody? newBody, bool follow)
    {
        if (ReferenceEquals(newBody, _body)) return;
        RemoveBody();
        _body = newBody;
        followTransform = follow;
        if (newBody is null) return;
        if (follow) SyncNow();
        bodyAttached?.Invoke(newBody);
    }

    /// <summary>Moves the body onto the transform now (a following body is also moved before every physics step).</summary>
    public void SyncNow()
    {
        if (body is not { } b) return;
        var p = Transform.Position;
        b.SetTransform(new Vector2(p.X, p.Y), Transform.Angle * (MathF.PI / 180f));
    }

    /// <summary>Takes the body out of its world; the object stays.</summary>
    public void RemoveBody()
    {
        var b = _body;
        _body = null;
        if (b is { IsDestroyed: false }) b.Destroy();
    }

    protected override void FixedUpdate()
    {
        if (followTransform) SyncNow();
    }

    protected override void OnDestroy() => RemoveBody();
}
