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

/// <summary>
/// The UI unlock-condition module: the interface keys and prop rows still locked. Both collections
/// start empty and nothing adds to them, so every element shows and no unlock is ever asked.
/// </summary>
public class MConditionModule : VModule
{
    /// <summary>Keys of the interface elements still locked; none until the conditions are read.</summary>
    public List<int>? uIConditionRowDatas { get; protected set; }

    /// <summary>Prop rows still locked, by their unlock id.</summary>
    public Dictionary<int, PropbtnRowData> LockedPropbtnRowDatas { get; } = new();

    /// <summary>Whether the element of <paramref name="uiKey"/> shows: yes unless it is held as locked.</summary>
    public bool isShow(int uiKey) => uIConditionRowDatas is not { Count: > 0 } list || !list.Contains(uiKey);

    /// <summary>Unlocks <paramref name="uiKey"/> once the player has unlocked enough levels; false when not reached or not locked.</summary>
    public bool Try2UnLock(int uiKey)
    {
        var row = MScreenContext.Table<UIConditionSheetData>()?.GetRowData(uiKey, tryGet: true);
        var unlocked = V.ArchiveModule<MArchiveModule>()?.UnlockedStageCount ?? MScreenContext.Current?.archive.UnlockedStageCount ?? 1;
        if (row is { unlockCondition.Count: > 0 } && unlocked < row.unlockCondition[0])
        {
            Engine.Log.Info("未达成解锁条件");
            return false;
        }
        if (uIConditionRowDatas is { } list && list.Remove(uiKey)) return true;
        Engine.Log.Error("不要重复解锁");
        return false;
    }
}

/// <summary>The gift-bag module.</summary>
public class GiftbagControlModule : VModule
{
    /// <summary>The bags on offer; none until the offer list is built.</summary>
    public List<ProductRowData>? AllGiftData { get; protected set; }

    /// <summary>Every how many restarts from the pause screen the offer pops.</summary>
    public int Frequency_pause { get; protected set; } = 3;

    /// <summary>Whether a bag is on offer.</summary>
    public bool haveGiftbag() => AllGiftData is { Count: > 0 };

    /// <summary>The pop test of a restart from the pause screen, given the day's restarts before this one.</summary>
    public bool Deal2ShowPack_Pause(int times)
    {
        if (times == 0) return haveGiftbag();
        if (times < 0 || !haveGiftbag() || Frequency_pause == 0) return false;
        return times % Frequency_pause == 0;
    }
}

/// <summary>The player-tag and segment module.</summary>
public class MPlayerLevelModule : VModule
{
    /// <summary>Value of a segment parameter the segment does not list.</summary>
    public const int MissingSegmentValue = 10;

    /// <summary>The segment's prop-video times (0: usable seconds, 1: cool-down seconds); no segment is computed, so every position is missing.</summary>
    public virtual int getPropVideoLogic(int index) => MissingSegmentValue;

    /// <summary>End-of-level chest value of a segment that lists none.</summary>
    public const int MissingEndChestValue = 3;

    /// <summary>The segment's end-of-level chest values (0: levels unlocked before the chest is offered); every position is missing.</summary>
    public virtual int getEndChestLogic(int index) => MissingEndChestValue;
}
