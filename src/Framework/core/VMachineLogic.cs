namespace Ostrel;

/// <summary>
/// A logic that owns a state machine of its own and ticks it after its own tick (the children of
/// its drive list) in every sweep.
/// </summary>
public abstract class VMachineLogic : VLogic
{
    /// <summary>The machine ticked after each sweep of the children, or null for none.</summary>
    protected abstract VStateMachine? ownMachine { get; }

    /// <summary>Every frame: the logic's tick, then the machine's.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        ownMachine?.DoUpdate();
    }

    /// <summary>Each physics step: the logic's tick, then the machine's.</summary>
    public override void DoFixedUpdate()
    {
        base.DoFixedUpdate();
        ownMachine?.DoFixedUpdate();
    }

    /// <summary>After the frame's updates: the logic's tick, then the machine's.</summary>
    public override void DoLateUpdate()
    {
        base.DoLateUpdate();
        ownMachine?.DoLateUpdate();
    }

    /// <summary>At the GUI tick: the logic's tick, then the machine's.</summary>
    public override void DoOnGUI()
    {
        base.DoOnGUI();
        ownMachine?.DoOnGUI();
    }
}
