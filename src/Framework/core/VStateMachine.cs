using Engine;

namespace Ostrel;

/// <summary>
/// A module whose registered logics are its states: at most one trunk state and any number of
/// branch states run, entered and left by type. Listeners hear of every enter and leave at the
/// machine's next update; completion callbacks run from the callback module's next sweep. A trunk
/// state that reaches Complete or Break is left at the next update.
/// </summary>
public class VStateMachine : VModule
{
    private const string UnregisteredMessage = "进入一个未注册的状态!";

    private readonly List<Type> _changeStateList = new();
    private readonly List<bool> _stateMarkList = new();
    private VState? _trunkState;
    private readonly List<VState> _branchStates = new();

    /// <summary>Told, at the machine's next update, of each state entered (its exact type).</summary>
    public event Action<Type>? onEnterState;

    /// <summary>Told, at the machine's next update, of each state left.</summary>
    public event Action<Type>? onLeaveState;

    /// <summary>The running trunk state, or null.</summary>
    public VState? trunkState => _trunkState;

    /// <summary>The running branch states, in order of entry.</summary>
    public IReadOnlyList<VState> branchStates => _branchStates;

    /// <summary>Registers a state; one whose class derives from a registered state's class replaces it.</summary>
    public bool RegistState(VState? targetState) => AddLogic(targetState, true);

    /// <summary>The registered state of <paramref name="targetType"/> or of its earliest registered subtype.</summary>
    public VState? GetState(Type? targetType) => GetLogic(targetType) as VState;

    /// <summary><see cref="GetState(Type)"/> of T.</summary>
    public T? GetState<T>() where T : VState => GetLogic<T>();

    /// <summary>Enters the state of T; see <see cref="Enter(Type, VStateArgs)"/>.</summary>
    public virtual bool Enter<T>(VStateArgs? stateArgs) where T : VState => Enter(typeof(T), stateArgs);

    /// <summary>
    /// Enters a state by type. A trunk state replaces the running one (which must accept to leave);
    /// false, with the callback told false later, for an unregistered type or a refusal.
    /// </summary>
    public virtual bool Enter(Type targetType, VStateArgs? stateArgs)
    {
        var state = GetState(targetType);
        if (state is null)
        {
            Log.Warning(UnregisteredMessage);
            VState.ReportLater(stateArgs, false);
            return false;
        }
        return state.level == 0 ? EnterTrunk(state, stateArgs) : EnterBranch(state, stateArgs);
    }

    /// <summary>Leaves the state of T or a subtype; see <see cref="Leave(Type)"/>.</summary>
    public virtual bool Leave<T>() where T : VState => Leave(typeof(T));

    /// <summary>
    /// Leaves the trunk state when it is <paramref name="targetType"/> or derives from it, else the
    /// first such branch state that accepts; the leave is told with the type asked for.
    /// </summary>
    public virtual bool Leave(Type targetType)
    {
        if (_trunkState is not null && targetType.IsInstanceOfType(_trunkState))
        {
            var trunk = _trunkState;
            if (!trunk.DoLeave(null)) return false;
            Record(targetType, false);
            RemoveFromDirveList(trunk, false);
            _trunkState = null;
            return true;
        }
        for (var i = 0; i < _branchStates.Count; i++)
        {
            var branch = _branchStates[i];
            if (!targetType.IsInstanceOfType(branch) || !branch.DoLeave(null)) continue;
            Record(targetType, false);
            RemoveFromDirveList(branch, false);
            _branchStates.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the registered state answering for T runs: T itself when registered, else its earliest
    /// registered subtype. A running subtype of a registered T does not count.
    /// </summary>
    public bool isInState<T>() where T : VState
    {
        var wanted = typeof(T);
        Type? registered = null;
        foreach (var type in logicTypeList)
        {
            if (type == wanted) { registered = type; break; }
        }
        if (registered is null)
        {
            foreach (var type in logicTypeList)
            {
                if (!type.IsSubclassOf(wanted)) continue;
                registered = type;
                break;
            }
        }
        if (registered is null) return false;
        if (_trunkState is not null && _trunkState.GetType() == registered) return true;
        foreach (var branch in _branchStates)
            if (branch.GetType() == registered) return true;
        return false;
    }

    /// <summary>Called on every update while no trunk state runs.</summary>
    public virtual void WhileThunkStateIsNull() { }

    /// <summary>
    /// Every frame: tells the recorded changes, leaves a finished trunk state and every branch state
    /// not running, calls <see cref="WhileThunkStateIsNull"/> without a trunk, then drives the running states.
    /// </summary>
    public override void DoUpdate()
    {
        while (_changeStateList.Count > 0)
        {
            var type = _changeStateList[0];
            var entered = _stateMarkList[0];
            _changeStateList.RemoveAt(0);
            _stateMarkList.RemoveAt(0);
            Tell(entered ? onEnterState : onLeaveState, type);
        }

        if (_trunkState is not null && _trunkState.phase is EStatePhase.Complete or EStatePhase.Break)
            Leave(_trunkState.GetType());

        for (var i = 0; i < _branchStates.Count;)
        {
            var branch = _branchStates[i];
            if (branch.phase != EStatePhase.Doing)
            {
                Leave(branch.GetType());
                if (i < _branchStates.Count && ReferenceEquals(_branchStates[i], branch)) i++;
            }
            else i++;
        }

        if (_trunkState is null) WhileThunkStateIsNull();
        base.DoUpdate();
    }

    /// <summary>Leaves and destroys the running states, drops the listeners, then destroys as a module; untold changes are dropped.</summary>
    public override void DoDestroy()
    {
        if (_trunkState is not null)
        {
            var trunk = _trunkState;
            trunk.DoLeave(null);
            if (!trunk.isDestroyed) trunk.DoDestroy();
        }
        _trunkState = null;
        foreach (var branch in _branchStates.ToArray())
        {
            branch.DoLeave(null);
            if (!branch.isDestroyed) branch.DoDestroy();
        }
        _branchStates.Clear();
        onEnterState = null;
        onLeaveState = null;
        _changeStateList.Clear();
        _stateMarkList.Clear();
        base.DoDestroy();
    }

    private bool EnterTrunk(VState state, VStateArgs? stateArgs)
    {
        if (ReferenceEquals(state, _trunkState) && state.DoMerge(stateArgs)) return true;
        var previous = _trunkState;
        if (previous is not null)
        {
            if (!previous.DoLeave(state))
            {
                VState.ReportLater(stateArgs, false);
                return false;
            }
            _trunkState = null;
            RemoveFromDirveList(previous, false);
            Record(previous.GetType(), false);
        }
        if (!state.DoEnter(previous, stateArgs)) return false;
        _trunkState = state;
        AddToDirveList(state);
        Record(state.GetType(), true);
        return true;
    }

    private bool EnterBranch(VState state, VStateArgs? stateArgs)
    {
        var running = _branchStates.Contains(state);
        if (running && state.DoMerge(stateArgs)) return true;
        if (running)
        {
            if (!state.DoLeave(null))
            {
                VState.ReportLater(stateArgs, false);
                return false;
            }
            RemoveFromDirveList(state, false);
            _branchStates.Remove(state);
        }
        if (!state.DoEnter(null, stateArgs)) return false;
        _branchStates.Add(state);
        AddToDirveList(state);
        Record(state.GetType(), true);
        return true;
    }

    private void Record(Type type, bool entered)
    {
        _changeStateList.Add(type);
        _stateMarkList.Add(entered);
    }

    private static void Tell(Action<Type>? listeners, Type type)
    {
        if (listeners is null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try { ((Action<Type>)listener)(type); }
            catch (Exception e) { Log.Error("VStateMachine listener failed for " + type.FullName + ": " + e); }
        }
    }
}
