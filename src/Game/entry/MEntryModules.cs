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

/// <summary>The social-login module.</summary>
public class MFBModule : VModule
{
}

/// <summary>The time module: a free-video flag.</summary>
public class MTimeModule : VModule
{
    /// <summary>Whether a free video is offered now.</summary>
    public bool isFreeVideo;
}

/// <summary>The UI unlock-condition module.</summary>
public class MConditionModule : VModule
{
}

/// <summary>The player-tag and segment module.</summary>
public class MPlayerLevelModule : VModule
{
    /// <summary>The player's segment; null until the segments are computed.</summary>
    public BasePlayerSegment? PlayerSegment { get; protected set; }
}

/// <summary>A player segment and the tuning it gives.</summary>
public class BasePlayerSegment
{
    /// <summary>The gift-bag pop frequency when the segment gives none for a position.</summary>
    public const int DefaultGiftBagLogic = 3;

    /// <summary>Gift-bag pop frequencies: shop, pause, lost level.</summary>
    public List<int> GiftBagPopCD = new();

    /// <summary>The gift-bag pop frequency at <paramref name="popPostion"/>, or 3 beyond the segment's list.</summary>
    public int getGiftBagLogic(int popPostion)
    {
        if (popPostion < 0 || popPostion >= GiftBagPopCD.Count) return DefaultGiftBagLogic;
        var value = GiftBagPopCD[popPostion];
        Engine.Log.Info("礼包弹出获取的点位是:" + popPostion + "返回值是:" + value);
        return value;
    }
}
