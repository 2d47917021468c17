namespace Ostrel;

/// <summary>
/// A logic that owns one engine object, so scene objects take part in the logic tree; it may own a
/// state machine of its own, ticked after the logic's own tick in every sweep. Destroyed once by
/// its owner's teardown.
/// </summary>
public class VGameObject : VMachineLogic
{
    /// <summary>The engine object it owns or uses.</summary>
    protected Engine.GameObject? _gameobject;

    private VGameObjectMachine? _machine;

    /// <summary>Asks <see cref="CreateMachine"/> for a machine and, with one, initialises it and listens to its states.</summary>
    public VGameObject()
    {
        _machine = CreateMachine();
        if (_machine is null) return;
        _machine.Initialize();
        _machine.onEnterState += OnEnterState;
        _machine.onLeaveState += OnLeaverState;
    }

    /// <summary>The engine object; null once gone.</summary>
    public Engine.GameObject? gameobject => _gameobject ? _gameobject : null;

    /// <summary>The object's transform; null when there is no object.</summary>
    public Engine.Transform? transform => gameobject?.Transform;

    /// <summary>The wrapper's own state machine, or null.</summary>
    public VGameObjectMachine? machine => _machine;

    /// <summary>The wrapper's type name with its namespace; objects borrowed for it are named so. Writing does nothing.</summary>
    public virtual string name
    {
        get => GetType().FullName ?? GetType().Name;
        set { }
    }

    /// <summary>The wrapper's machine; none in the base. Called once, by the constructor.</summary>
    protected virtual VGameObjectMachine? CreateMachine() => null;

    /// <summary>Told of each state its machine entered (at the machine's next update).</summary>
    protected virtual void OnEnterState(Type stateType) { }

    /// <summary>Told of each state its machine left.</summary>
    protected virtual void OnLeaverState(Type stateType) { }

    /// <inheritdoc/>
    protected override VStateMachine? ownMachine => _machine;

    /// <summary>First call: stops listening to the machine and destroys it; then destroys as a logic.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed && _machine is not null)
        {
            _machine.onEnterState -= OnEnterState;
            _machine.onLeaveState -= OnLeaverState;
            if (!_machine.isDestroyed) _machine.DoDestroy();
            _machine = null;
        }
        base.DoDestroy();
    }
}
