using Engine;
using Engine.Physics;

namespace Ostrel;

/// <summary>
/// Follows one 2D body for a divertor: the object's <see cref="VBody2D"/> one (looked up when the
/// component is added, and followed when it changes), or one attached by hand (<see cref="Attach"/>).
/// Subclasses say which of the body's events they listen to.
/// </summary>
public abstract class VBody2DDivertor : Component
{
    private PhysicsBody? _rigidbody;
    private VBody2D? _holder;
    // Made once, so following and leaving a body makes no delegate each time (blocks leave at every kill).
    private Action<PhysicsBody?>? _attach;

    /// <summary>The object's 2D body, or null.</summary>
    public PhysicsBody? rigidbody => _rigidbody;

    /// <summary>The object's collider: its body's shape, which the facade keeps on the body.</summary>
    public PhysicsBody? collider => _rigidbody;

    /// <summary>Listens to <paramref name="body"/> (the object's body) instead of any earlier one.</summary>
    public void Attach(PhysicsBody? body)
    {
        Detach();
        _rigidbody = body;
        if (body is null) return;
        Subscribe(body);
    }

    /// <summary>When added: listens to the object's body component, if it has one.</summary>
    protected override void Awake()
    {
        _holder = GetComponent<VBody2D>();
        if (_holder is null) return;
        _holder.bodyAttached += _attach ??= Attach;
        if (_holder.body is { } b) Attach(b);
    }

    /// <summary>Stops listening.</summary>
    protected override void OnDestroy()
    {
        if (_holder is not null && _attach is not null) _holder.bodyAttached -= _attach;
        _holder = null;
        Detach();
    }

    /// <summary>Hooks this divertor's handlers onto <paramref name="body"/>.</summary>
    protected abstract void Subscribe(PhysicsBody body);

    /// <summary>Unhooks the handlers <see cref="Subscribe"/> added.</summary>
    protected abstract void Unsubscribe(PhysicsBody body);

    private void Detach()
    {
        if (_rigidbody is null) return;
        Unsubscribe(_rigidbody);
        _rigidbody = null;
    }
}

/// <summary>
/// Turns the contacts of an object's 2D body into events: enter, stay and exit, each with the
/// contact. The body is found as for <see cref="VBody2DDivertor"/>; events arrive after the
/// physics step, on the main thread.
/// </summary>
public class VCollision2DDivertor : VBody2DDivertor
{
    /// <summary>A contact began.</summary>
    public event Action<ContactEvent>? onCollisionEnter2D;

    /// <summary>A contact went on.</summary>
    public event Action<ContactEvent>? onCollisionStay2D;

    /// <summary>A contact ended.</summary>
    public event Action<ContactEvent>? onCollisionExit2D;

    /// <inheritdoc/>
    protected override void Subscribe(PhysicsBody body)
    {
        body.ContactBegan += _began ??= Began;
        body.ContactStayed += _stayed ??= Stayed;
        body.ContactEnded += _ended ??= Ended;
    }

    /// <inheritdoc/>
    protected override void Unsubscribe(PhysicsBody body)
    {
        body.ContactBegan -= _began;
        body.ContactStayed -= _stayed;
        body.ContactEnded -= _ended;
    }

    private Action<ContactEvent>? _began, _stayed, _ended;

    private void Began(ContactEvent e) => onCollisionEnter2D?.Invoke(e);
    private void Stayed(ContactEvent e) => onCollisionStay2D?.Invoke(e);
    private void Ended(ContactEvent e) => onCollisionExit2D?.Invoke(e);
}

/// <summary>
/// Turns the trigger overlaps of an object's 2D body into events with the other body; the body is
/// found as for <see cref="VBody2DDivertor"/>.
/// </summary>
public class VTrigger2DDivertor : VBody2DDivertor
{
    /// <summary>An overlap began, with the other body.</summary>
    public event Action<PhysicsBody>? onTriggerEnter2D;

    /// <summary>An overlap went on.</summary>
    public event Action<PhysicsBody>? onTriggerStay2D;

    /// <summary>An overlap ended.</summary>
    public event Action<PhysicsBody>? onTriggerExit2D;

    /// <inheritdoc/>
    protected override void Subscribe(PhysicsBody body)
    {
        body.TriggerBegan += _began ??= Began;
        body.TriggerStayed += _stayed ??= Stayed;
        body.TriggerEnded += _ended ??= Ended;
    }

    /// <inheritdoc/>
    protected override void Unsubscribe(PhysicsBody body)
    {
        body.TriggerBegan -= _began;
        body.TriggerStayed -= _stayed;
        body.TriggerEnded -= _ended;
    }

    private Action<TriggerEvent>? _began, _stayed, _ended;

    private void Began(TriggerEvent e) => onTriggerEnter2D?.Invoke(e.Other);
    private void Stayed(TriggerEvent e) => onTriggerStay2D?.Invoke(e.Other);
    private void Ended(TriggerEvent e) => onTriggerExit2D?.Invoke(e.Other);
}
