using Engine;

namespace Ostrel;

/// <summary>
/// A state of a panel's machine: on entry it makes the panel's group non-interactable and
/// blocking and plays the animator state of its own name when the animator has it. Entering
/// the state the machine is already in changes nothing.
/// </summary>
public class VPanelState : VState
{
    private readonly VPanelMachine _vPanelMachine;

    /// <summary>A state of <paramref name="machine"/>.</summary>
    public VPanelState(VPanelMachine machine) : base(machine) => _vPanelMachine = machine;

    /// <summary>The panel machine this state belongs to.</summary>
    public VPanelMachine vPanelMachine => _vPanelMachine;

    /// <summary>The animator state this panel state plays; empty plays nothing.</summary>
    public virtual string triggerParams => "";

    /// <summary>The panel of the machine.</summary>
    protected VPanel panel => _vPanelMachine.panel;

    /// <summary>Re-entry keeps the state as it is.</summary>
    public override bool DoMerge(VStateArgs? stateArgs) => true;

    /// <summary>Called by the machine on entry, inside the call that requested the state.</summary>
    public override bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (!base.DoEnter(preState, stateArgs)) return false;
        var group = panel.canvasGroup;
        if (group is not null)
        {
            group.Interactable = false;
            group.BlocksRaycasts = true;
        }
        var animator = panel.UsableAnimator(triggerParams);
        if (animator is not null && !animator.IsInState(triggerParams)) animator.CrossFade(triggerParams, 0f);
        return true;
    }
}

/// <summary>The panel is closed: it lets the pointer through and its instance goes first among the canvas's children.</summary>
public sealed class VPanelClosedState : VPanelState
{
    /// <summary>A Closed state of <paramref name="machine"/>.</summary>
    public VPanelClosedState(VPanelMachine machine) : base(machine) { }

    /// <inheritdoc />
    public override string triggerParams => VDefine.Closed;

    /// <inheritdoc />
    public override bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (!base.DoEnter(preState, stateArgs)) return false;
        if (panel.canvasGroup is { } group) group.BlocksRaycasts = false;
        panel.gameobject?.Transform.SetAsFirstSibling();
        return true;
    }
}

/// <summary>The panel is open: it takes input.</summary>
public sealed class VPanelOpenedState : VPanelState
{
    /// <summary>An Opened state of <paramref name="machine"/>.</summary>
    public VPanelOpenedState(VPanelMachine machine) : base(machine) { }

    /// <inheritdoc />
    public override string triggerParams => VDefine.Opened;

    /// <inheritdoc />
    public override bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (!base.DoEnter(preState, stateArgs)) return false;
        if (panel.canvasGroup is { } group) group.Interactable = true;
        return true;
    }
}

/// <summary>
/// A state that waits for its animation: it moves on once the animator has played its clip to
/// the end, at once when there is no animator able to play it, and after a safety time-out
/// when the clip never ends.
/// </summary>
public abstract class VPanelAnimatedState : VPanelState
{
    /// <summary>Unscaled seconds after which a clip that has not ended is given up on.</summary>
    public const float AnimationTimeout = 3f;

    private double _enteredAt;

    /// <summary>A waiting state of <paramref name="machine"/>.</summary>
    protected VPanelAnimatedState(VPanelMachine machine) : base(machine) { }

    /// <summary>Enters the state that follows the animation.</summary>
    protected abstract void EnterNext();

    /// <inheritdoc />
    public override bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (!base.DoEnter(preState, stateArgs)) return false;
        _enteredAt = Time.UnscaledTime;
        return true;
    }

    /// <summary>Every update while current: checks the animator and moves on when the clip has ended.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (phase != EStatePhase.Doing) return;
        var animator = panel.UsableAnimator(triggerParams);
        if (animator is null || animator.IsInState(triggerParams) && animator.NormalizedTime >= 1f)
        {
            EnterNext();
            return;
        }
        if (Time.UnscaledTime - _enteredAt > AnimationTimeout)
        {
            Log.Warning(panel.prefabName + ": the animation state " + triggerParams + " did not end within " + AnimationTimeout + " s; moving on");
            EnterNext();
        }
    }
}

/// <summary>The panel plays its opening animation, then becomes Opened.</summary>
public sealed class VPanelOpeningState : VPanelAnimatedState
{
    /// <summary>An Opening state of <paramref name="machine"/>.</summary>
    public VPanelOpeningState(VPanelMachine machine) : base(machine) { }

    /// <inheritdoc />
    public override string triggerParams => VDefine.Opening;

    /// <inheritdoc />
    protected override void EnterNext() => vPanelMachine.Enter<VPanelOpenedState>(null);
}

/// <summary>The panel plays its closing animation, then becomes Closed.</summary>
public sealed class VPanelClosingState : VPanelAnimatedState
{
    /// <summary>A Closing state of <paramref name="machine"/>.</summary>
    public VPanelClosingState(VPanelMachine machine) : base(machine) { }

    /// <inheritdoc />
    public override string triggerParams => VDefine.Closing;

    /// <inheritdoc />
    protected override void EnterNext() => vPanelMachine.Enter<VPanelClosedState>(null);
}
