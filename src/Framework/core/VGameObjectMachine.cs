using Engine;

namespace Ostrel;

/// <summary>The state machine a <see cref="VGameObject"/> owns; its states reach the owner through <see cref="GetGameObject{T}"/>.</summary>
public class VGameObjectMachine : VStateMachine
{
    private readonly VGameObject _gameobject;

    /// <summary>A machine of <paramref name="owner"/>.</summary>
    public VGameObjectMachine(VGameObject owner)
    {
        _gameobject = owner;
    }

    /// <summary>The owning wrapper when it is a T, else null.</summary>
    public T? GetGameObject<T>() where T : VGameObject => _gameobject as T;

    /// <summary>Passes an animation progress report to the trunk state and to every branch state that takes one.</summary>
    public void OnAnimatorNormalizedUpdate(bool isInTransition, int layer, float normalizedTime)
    {
        (trunkState as VGameObjectState)?.OnAnimatorNormalizedUpdate(isInTransition, layer, normalizedTime);
        foreach (var branch in branchStates.ToArray())
            (branch as VGameObjectState)?.OnAnimatorNormalizedUpdate(isInTransition, layer, normalizedTime);
    }
}

/// <summary>
/// A state of a <see cref="VGameObjectMachine"/> with an optional time-out on wall-clock time: once
/// more than <see cref="_exitMillSecond"/> milliseconds have passed since entry it completes, and a
/// completed state asks its machine to leave it.
/// </summary>
public class VGameObjectState : VState
{
    private DateTime _enterDT;

    /// <summary>A state of <paramref name="machine"/>.</summary>
    public VGameObjectState(VStateMachine? machine) : base(machine) { }

    /// <summary>Time-out in milliseconds of wall-clock time; −1 for none.</summary>
    protected virtual int _exitMillSecond => -1;

    /// <summary>Wall-clock time of the last entry.</summary>
    public DateTime enterTime => _enterDT;

    /// <summary>An animation progress report; ignored unless a state needs it.</summary>
    public virtual void OnAnimatorNormalizedUpdate(bool isInTransition, int layer, float normalizedTime) { }

    /// <summary>Refused (reported as not completed) outside a <see cref="VGameObjectMachine"/> or while running; otherwise records the entry time.</summary>
    public override bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (machine is not VGameObjectMachine || phase == EStatePhase.Doing)
        {
            DoComplete(stateArgs, false);
            return false;
        }
        if (!base.DoEnter(preState, stateArgs)) return false;
        _enterDT = Time.UtcNow;
        return true;
    }

    /// <summary>Entering again never merges.</summary>
    public override bool DoMerge(VStateArgs? stateArgs) => false;

    /// <summary>Every frame: the drive list, then the time-out; a completed state leaves its machine.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        var limit = _exitMillSecond;
        if (phase == EStatePhase.Doing && limit != -1 && (Time.UtcNow - _enterDT).TotalMilliseconds > limit)
        {
            if (V.logEnable) Log.Info("state time out " + limit + " millsecond");
            phase = EStatePhase.Complete;
        }
        if (phase == EStatePhase.Complete) machine?.Leave(GetType());
    }
}
