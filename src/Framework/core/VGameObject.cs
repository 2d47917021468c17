using Engine;

namespace Ostrel;

/// <summary>
/// A logic that owns or uses one engine object, so scene objects take part in the logic tree, with
/// an optional state machine of its own. Each tick (update, physics step, late update, GUI) runs the
/// logic's drive list first, then the machine's tick of the same kind.
/// </summary>
public class VGameObject : VLogic
{
    /// <summary>The engine object it owns or uses; set by the subclasses.</summary>
    protected GameObject? _gameobject;

    /// <summary>The wrapper's own state machine, or null.</summary>
    protected VGameObjectMachine? _machine;

    /// <summary>Asks <see cref="CreateMachine"/> for a machine; a machine given is initialised and its enter and leave events reach the wrapper.</summary>
    public VGameObject()
    {
        _machine = CreateMachine();
        if (_machine is null) return;
        _machine.Initialize();
        _machine.onEnterState += OnEnterState;
        _machine.onLeaveState += OnLeaverState;
    }

    /// <summary>The engine object, or null.</summary>
    public GameObject? gameobject => _gameobject;

    /// <summary>The object's transform; null when there is no live object.</summary>
    public Transform? transform => _gameobject is not null && _gameobject ? _gameobject.Transform : null;

    /// <summary>The state machine, or null.</summary>
    public VGameObjectMachine? machine => _machine;

    /// <summary>The wrapper's type name with its namespace; writing it changes nothing.</summary>
    public virtual string name
    {
        get => GetType().FullName ?? GetType().Name;
        set { }
    }

    /// <summary>The machine this wrapper owns; none in the base. Called once, from the constructor.</summary>
    protected virtual VGameObjectMachine? CreateMachine() => null;

    /// <summary>Told at the machine's update after a state of <paramref name="stateType"/> was entered.</summary>
    protected virtual void OnEnterState(Type stateType) { }

    /// <summary>Told at the machine's update after a state of <paramref name="stateType"/> was left.</summary>
    protected virtual void OnLeaverState(Type stateType) { }

    /// <summary>Every frame: the drive list, then the machine.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        _machine?.DoUpdate();
    }

    /// <summary>Every physics step: the drive list, then the machine.</summary>
    public override void DoFixedUpdate()
    {
        base.DoFixedUpdate();
        _machine?.DoFixedUpdate();
    }

    /// <summary>After the frame's updates: the drive list, then the machine.</summary>
    public override void DoLateUpdate()
    {
        base.DoLateUpdate();
        _machine?.DoLateUpdate();
    }

    /// <summary>At the GUI tick: the drive list, then the machine.</summary>
    public override void DoOnGUI()
    {
        base.DoOnGUI();
        _machine?.DoOnGUI();
    }

    /// <summary>The first time: drops the machine's listeners and destroys the machine; then destroys as a logic.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed && _machine is not null)
        {
            var machine = _machine;
            _machine = null;
            machine.onEnterState -= OnEnterState;
            machine.onLeaveState -= OnLeaverState;
            if (!machine.isDestroyed) machine.DoDestroy();
        }
        base.DoDestroy();
    }
}
