using Ostrel;

namespace Tessel;

// The modules the game entry registers whose content belongs to the save, screens and online
// services: each holds its place in the drive and initialisation orders, with the members the
// start-up calls. Constructed with no arguments and without side effects.

/// <summary>The task module: its logics are the tasks; the launch sequence initialises them once.</summary>
public class MTaskModule : VModule
{
    /// <summary>Runs <see cref="MTask.DoInitTask"/> of every registered task, in registration order; a task already initialised does nothing.</summary>
    public void DoInitAllTask()
    {
        foreach (var logic in allLogicList.ToArray())
            if (logic is MTask { IsInited: false } task) task.DoInitTask();
    }

    /// <summary>The registered task of type T, initialised on first access; null with an error when none is registered.</summary>
    public T? GetTask<T>() where T : MTask
    {
        var task = GetLogic<T>();
        if (task is null)
        {
            Engine.Log.Error("无法获取未注册的任务类");
            return null;
        }
        if (!task.IsInited) task.DoInitTask();
        return task;
    }
}

/// <summary>A task the task module holds; initialised once, after the tables are loaded.</summary>
public abstract class MTask : VLogic
{
    private bool _isInited;

    /// <summary>Whether the task was initialised.</summary>
    public bool IsInited => _isInited;

    /// <summary>Once: collects the task's rows and progress. Overrides call the base first.</summary>
    public virtual void DoInitTask() => _isInited = true;
}

/// <summary>The online-options module.</summary>
public class MCorvaneModule : VModule
{
}

/// <summary>The time module: a free-video flag.</summary>
public class MTimeModule : VModule
{
    /// <summary>Whether a free video is offered now.</summary>
    public bool isFreeVideo;
}

/// <summary>The timed-promotion module.</summary>
public class MPromotionModule : VModule
{
    private bool _isInited;

    /// <summary>Whether the promotions are initialised.</summary>
    public bool isInited => _isInited;

    /// <summary>Initialises the promotions once their table is loaded; a second call changes nothing.</summary>
    public void InitModule()
    {
        if (_isInited) return;
        _isInited = V.Pool<VSheetDataPool>()?.GetSheet<PromotionSheetData>() is not null;
    }

    /// <summary>Whether the module is initialised; a level promotion adds nothing else.</summary>
    public bool Try2AddLevelTypePromotion(int passLevel) => _isInited;
}

/// <summary>The UI unlock-condition module.</summary>
public class MConditionModule : VModule
{
}

/// <summary>The gift-bag module.</summary>
public class GiftbagControlModule : VModule
{
}

/// <summary>The player-tag and segment module.</summary>
public class MPlayerLevelModule : VModule
{
}
