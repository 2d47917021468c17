using Engine;

namespace Ostrel;

/// <summary>
/// A state of a <see cref="VStateMachine"/>, driven only while it runs. Phases go Empty → Doing on
/// entry; the state itself sets Complete or Break when its work ends; leaving returns it to Empty
/// and reports, through a zero-delay callback, whether it had completed.
/// </summary>
public class VState : VLogic
{
    private VStateMachine? _machine;
    private EStatePhase _phase = EStatePhase.Empty;
    private VStateArgs? _wStateArgs;

    /// <summary>Makes a state belonging to <paramref name="machine"/>.</summary>
    public VState(VStateMachine? machine)
    {
        _machine = machine;
    }

    /// <summary>0 for a trunk state; any other value makes a branch state.</summary>
    public virtual int level => 0;

    /// <summary>The current phase; subclasses set Complete or Break when their work ends.</summary>
    public virtual EStatePhase phase
    {
        get => _phase;
        protected set => _phase = value;
    }

    /// <summary>The machine the state belongs to; null once destroyed.</summary>
    public VStateMachine? machine => _machine;

    /// <summary>The arguments the state was last entered with.</summary>
    protected VStateArgs? stateArgs => _wStateArgs;

    /// <summary>Called by the machine on entry: refused (reporting false) without a machine or while running.</summary>
    public virtual bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (_machine is null || _phase == EStatePhase.Doing)
        {
            DoComplete(stateArgs, false);
            return false;
        }
        _wStateArgs = stateArgs;
        _phase = EStatePhase.Doing;
        return true;
    }

    /// <summary>Called by the machine when the running state is entered again: true takes the new arguments over.</summary>
    public virtual bool DoMerge(VStateArgs? stateArgs) => false;

    /// <summary>Called by the machine on leaving: reports true when the state had completed, false otherwise.</summary>
    public virtual bool DoLeave(VState? nextState)
    {
        if (_phase == EStatePhase.Empty) return false;
        var completed = _phase == EStatePhase.Complete;
        _phase = EStatePhase.Empty;
        DoComplete(_wStateArgs, completed);
        return true;
    }

    /// <summary>Empties the phase, forgets the machine, then destroys as a logic.</summary>
    public override void DoDestroy()
    {
        _phase = EStatePhase.Empty;
        _machine = null;
        base.DoDestroy();
    }

    /// <summary>Schedules the arguments' completion callback with a delay of 0, so it never runs inside the call that reports.</summary>
    protected void DoComplete(VStateArgs? stateArgs, bool isComplete) => ReportLater(stateArgs, isComplete);

    internal static void ReportLater(VStateArgs? stateArgs, bool isComplete)
    {
        var callback = stateArgs?.onComplete;
        if (callback is null) return;
        var module = V.CallBackModule();
        if (module is null)
        {
            // Only at teardown or before start-up: nothing could run the report.
            if (V.logEnable) Log.Info("VState: no callback module, completion report dropped");
            return;
        }
        module.AddCallBack(0f, _ => callback(isComplete));
    }
}
