using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The task module: its logics are the five daily tasks, registered at initialisation in the order
/// stars, pass level, props, skins, blocks. The launch sequence reads their rows once the tables are
/// in; gameplay, the shop, the task screen and the new-day handling reach them through the getters.
/// No per-frame work. Main thread.
/// </summary>
public class MTaskModule : VModule
{
    private readonly Func<TaskSheetData?> _sheet;
    private MAddStarsTask? _mAddStarsTask;
    private MPassLevelTask? _mPassLevelTask;
    private MUsePropTask? _mUsePropTask;
    private MUnlockSkinTask? _mUnlockSkinTask;
    private MBreakBlockTask? _mBreakBlockTask;

    /// <summary>A module whose tasks read the Task table from the sheet pool.</summary>
    public MTaskModule() : this(null) { }

    /// <summary>A module whose tasks read the Task table from <paramref name="sheet"/> (the sheet pool when null).</summary>
    public MTaskModule(Func<TaskSheetData?>? sheet) => _sheet = sheet ?? (static () => V.Pool<VSheetDataPool>()?.GetSheet<TaskSheetData>());

    /// <summary>The Task table now; null while it is not loaded.</summary>
    public TaskSheetData? TaskSheet() => _sheet();

    /// <summary>Creates and registers the five tasks, not yet initialised.</summary>
    public override void Initialize()
    {
        base.Initialize();
        Register(new MAddStarsTask());
        Register(new MPassLevelTask());
        Register(new MUsePropTask());
        Register(new MUnlockSkinTask());
        Register(new MBreakBlockTask());
    }

    private void Register(MTask task)
    {
        task.module = this;
        AddLogic(task, true);
    }

    /// <summary>Runs <see cref="MTask.DoInitTask"/> of every registered task, in registration order; a task already initialised does nothing.</summary>
    public void DoInitAllTask()
    {
        foreach (var task in Tasks()) task.DoInitTask();
    }

    /// <summary>The registered tasks in registration order.</summary>
    public IEnumerable<MTask> Tasks()
    {
        foreach (var logic in allLogicList.ToArray())
            if (logic is MTask task) yield return task;
    }

    /// <summary>A new day: every task initialised when it is not yet, then cleared to its first goal.</summary>
    public void ClearAllTasks()
    {
        foreach (var task in Tasks())
        {
            if (!task.IsInited) task.DoInitTask();
            task.ClearTaskInfo();
        }
    }

    /// <summary>Whether every task has claimed all its goals today (the home screen hides its badge then).</summary>
    public bool AllFinished()
    {
        foreach (var task in Tasks())
            if (!task.IsAllFinished()) return false;
        return true;
    }

    /// <summary>The registered task of type T, initialised on first access; null with an error when none is registered.</summary>
    public T? GetTask<T>() where T : MTask
    {
        var task = GetLogic<T>();
        if (task is null)
        {
            Log.Error("无法获取未注册的任务类");
            return null;
        }
        if (!task.IsInited) task.DoInitTask();
        return task;
    }

    /// <summary>Initialises the registered T.</summary>
    public void DoInitTask<T>() where T : MTask => GetLogic<T>()?.DoInitTask();

    /// <summary>The stars task, or null.</summary>
    public MAddStarsTask? GetAddStarsTask() => Cached(ref _mAddStarsTask);

    /// <summary>The pass-level task, or null.</summary>
    public MPassLevelTask? GetPassLevelTask() => Cached(ref _mPassLevelTask);

    /// <summary>The props task, or null.</summary>
    public MUsePropTask? GetUsePropTask() => Cached(ref _mUsePropTask);

    /// <summary>The skins task, or null.</summary>
    public MUnlockSkinTask? GetUnlockSkinTask() => Cached(ref _mUnlockSkinTask);

    /// <summary>The blocks task, or null.</summary>
    public MBreakBlockTask? GetBreakBlockTask() => Cached(ref _mBreakBlockTask);

    private T? Cached<T>(ref T? field) where T : MTask
    {
        if (field is { isDestroyed: false }) return field;
        field = GetTask<T>();
        return field;
    }
}
