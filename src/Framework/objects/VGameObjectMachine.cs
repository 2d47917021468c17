using Engine;

namespace Ostrel;

/// <summary>The state machine a game-object wrapper owns; driven by the wrapper's ticks.</summary>
public class VGameObjectMachine : VStateMachine
{
    private readonly VGameObject? _gameobject;

    /// <summary>The machine of <paramref name="owner"/>.</summary>
    public VGameObjectMachine(VGameObject? owner)
    {
        _gameobject = owner;
    }

    /// <summary>The owning wrapper when it is a T; else null.</summary>
    public T? GetGameObject<T>() where T : VGameObject => _gameobject as T;

    /// <summary>Passes an animation progress report on to the trunk state and to every branch state that takes one.</summary>
    public void OnAnimatorNormalizedUpdate(bool isInTransition, int layer, float normalizedTime)
    {
        (trunkState as VGameObjectState)?.OnAnimatorNormalizedUpdate(isInTransition, layer, normalizedTime);
        foreach (var branch in branchStates.ToArray())
            (branch as VGameObjectState)?.OnAnimatorNormalizedUpdate(isInTransition, layer, normalizedTime);
    }
}

/// <summary>A state of a wrapper's machine that leaves itself once more than <see cref="_exitMillSecond"/> ms of wall-clock time passed since entry.</summary>
public class VGameObjectState : VState
{
    private DateTime _enterDT;

    /// <summary>A state of <paramref name="machine"/>.</summary>
    public VGameObjectState(VStateMachine? machine) : base(machine)
    {
    }

    /// <summary>The time-out in milliseconds; −1 for none.</summary>
    public virtual int _exitMillSecond => -1;

    /// <summary>An animation progress report; ignored unless a state needs it.</summary>
    public virtual void OnAnimatorNormalizedUpdate(bool isInTransition, int layer, float normalizedTime) { }

    /// <summary>Refused (reported later as not completed) outside a wrapper's machine or while running; records the entry time.</summary>
    public override bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (machine is not VGameObjectMachine)
        {
            DoComplete(stateArgs, false);
            return false;
        }
        if (!base.DoEnter(preState, stateArgs)) return false;
        _enterDT = Time.UtcNow;
        return true;
    }

    /// <summary>Never takes new arguments over.</summary>
    public override bool DoMerge(VStateArgs? stateArgs) => false;

    /// <summary>Every update: after the logic tick, the time-out; a completed state asks its machine to leave it.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (phase == EStatePhase.Doing && _exitMillSecond != -1 && (Time.UtcNow - _enterDT).TotalMilliseconds > _exitMillSecond)
        {
            if (V.logEnable) Log.Info("state time out " + _exitMillSecond + " millsecond");
            phase = EStatePhase.Complete;
        }
        if (phase == EStatePhase.Complete) machine?.Leave(GetType());
    }
}
