using Engine;
using Engine.Physics;

namespace Ostrel;

/// <summary>
/// Relays the solid contacts of its object's body (<see cref="VBody2D"/>) as events, raised after the
/// physics step that began, kept or ended them. Gameplay logics subscribe; nothing happens without a subscriber.
/// </summary>
public sealed class VCollision2DDivertor : Component
{
    private VBody2D? _holder;
    private PhysicsBody? _hooked;

    /// <summary>A contact began.</summary>
    public event Action<ContactEvent>? onCollisionEnter2D;

    /// <summary>A contact continued.</summary>
    public event Action<ContactEvent>? onCollisionStay2D;

    /// <summary>A contact ended.</summary>
    public event Action<ContactEvent>? onCollisionExit2D;

    /// <summary>The object's body, or null.</summary>
    public PhysicsBody? rigidbody => _holder?.body;

    /// <summary>The object's collider: in this physics the body itself.</summary>
    public PhysicsBody? collider => _holder?.body;

    protected override void Awake()
    {
        _holder = GetComponent<VBody2D>();
        if (_holder is null) return;
        _holder.bodyAttached += Hook;
        if (_holder.body is { } b) Hook(b);
    }

    protected override void OnDestroy()
    {
        if (_holder is not null) _holder.bodyAttached -= Hook;
        Unhook();
        onCollisionEnter2D = onCollisionStay2D = onCollisionExit2D = null;
    }

    private void Hook(PhysicsBody body)
    {
        Unhook();
        _hooked = body;
        body.ContactBegan += Began;
        body.ContactStayed += Stayed;
        body.ContactEnded += Ended;
    }

    private void Unhook()
    {
        if (_hooked is null) return;
        _hooked.ContactBegan -= Began;
        _hooked.ContactStayed -= Stayed;
        _hooked.ContactEnded -= Ended;
        _hooked = null;
    }

    private void Began(ContactEvent e) => onCollisionEnter2D?.Invoke(e);
    private void Stayed(ContactEvent e) => onCollisionStay2D?.Invoke(e);
    private void Ended(ContactEvent e) => onCollisionExit2D?.Invoke(e);
}

/// <summary>
/// Relays the trigger overlaps of its object's body (<see cref="VBody2D"/>) as events carrying the other
/// body, raised after the physics step that began, kept or ended them.
/// </summary>
public sealed class VTrigger2DDivertor : Component
{
    private VBody2D? _holder;
    private PhysicsBody? _hooked;

    /// <summary>Another body began to overlap.</summary>
    public event Action<PhysicsBody>? onTriggerEnter2D;

    /// <summary>Another body still overlaps.</summary>
    public event Action<PhysicsBody>? onTriggerStay2D;

    /// <summary>Another body stopped overlapping.</summary>
    public event Action<PhysicsBody>? onTriggerExit2D;

    /// <summary>The object's body, or null.</summary>
    public PhysicsBody? rigidbody => _holder?.body;

    /// <summary>The object's collider: in this physics the body itself.</summary>
    public PhysicsBody? collider => _holder?.body;

    protected override void Awake()
    {
        _holder = GetComponent<VBody2D>();
        if (_holder is null) return;
        _holder.bodyAttached += Hook;
        if (_holder.body is { } b) Hook(b);
    }

    protected override void OnDestroy()
    {
        if (_holder is not null) _holder.bodyAttached -= Hook;
        Unhook();
        onTriggerEnter2D = onTriggerStay2D = onTriggerExit2D = null;
    }

    private void Hook(PhysicsBody body)
    {
        Unhook();
        _hooked = body;
        body.TriggerBegan += Began;
        body.TriggerStayed += Stayed;
        body.TriggerEnded += Ended;
    }

    private void Unhook()
    {
        if (_hooked is null) return;
        _hooked.TriggerBegan -= Began;
        _hooked.TriggerStayed -= Stayed;
        _hooked.TriggerEnded -= Ended;
        _hooked = null;
    }

    private void Began(TriggerEvent e) => onTriggerEnter2D?.Invoke(e.Other);
    private void Stayed(TriggerEvent e) => onTriggerStay2D?.Invoke(e.Other);
    private void Ended(TriggerEvent e) => onTriggerExit2D?.Invoke(e.Other);
}
