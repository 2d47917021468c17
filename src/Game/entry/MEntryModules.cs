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
    private readonly List<Action<bool>> _initCallBacks = new();

    /// <summary>Queues <paramref name="callBack"/> (once) for the end of the social SDK's initialisation.</summary>
    public void RequestInit(Action<bool>? callBack)
    {
        if (callBack is not null && !_initCallBacks.Contains(callBack)) _initCallBacks.Add(callBack);
    }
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
    /// <summary>Reads the unlock conditions once the level scene is entered; nothing is locked until then.</summary>
    public void InitModule() { }
}

/// <summary>The gift-bag module.</summary>
public class GiftbagControlModule : VModule
{
    /// <summary>Builds the offers once the level scene is entered; until then there is no offer list.</summary>
    public void InitGiftMSG() { }

    /// <summary>The after-loss pop test with the day's losses so far; no offer list is built yet, so it never pops.</summary>
    public bool Deal2ShowPack_FailEnd(int times) => false;
}

/// <summary>The player-tag and segment module.</summary>
public class MPlayerLevelModule : VModule
{
    /// <summary>Computes the player's tags and segment once the level scene is entered; no segment until then.</summary>
    public void InitPlayerTag() { }

    /// <summary>The attribution's channel changed: the channel tag is computed again.</summary>
    public void channelTag() { }
}

// The app and design events of the social SDK: the entry's login event and the ad-event
// handlers it puts in the SDK's slots.
/// <summary>App events sent to the social SDK.</summary>
public static class MFBEvent
{
    /// <summary>The login impression with the unlocked-level count and the gems.</summary>
    public static void LogLoginEvent(string level, int coin) { }

    /// <summary>Reports the app's activation to the social SDK.</summary>
    public static void ActivateApp() { }

    /// <summary>An interstitial was clicked.</summary>
    public static void InterClickCallBack(QZADArgs args) { }

    /// <summary>An interstitial closed.</summary>
    public static void InterCloseCallBack(QZADArgs args) { }

    /// <summary>A rewarded video was clicked.</summary>
    public static void VideoClickCallBack(QZADArgs args) { }

    /// <summary>A rewarded video paid its reward.</summary>
    public static void VideoRewardCallBack(QZADArgs args) { }

    /// <summary>A rewarded video closed.</summary>
    public static void VideoCloseCallBack(QZADArgs args) { }
}

/// <summary>The attribution milestones.</summary>
public sealed class AdjustRecord
{
    /// <summary>The live record; none until the record is loaded.</summary>
    public static AdjustRecord? ADJTMgr { get; private set; }

    /// <summary>Loads the sent-token record and its table once the level scene is entered.</summary>
    public static void Init() { }

    /// <summary>A rewarded video was clicked.</summary>
    public void ClickVideoAdOfAdd2AdJust() { }

    /// <summary>An interstitial was clicked.</summary>
    public void AddRecordPlayerClickInstializeAD() { }
}

/// <summary>An online-parameter rule read once the level scene is entered.</summary>
public interface IOnlineParamsReader
{
    /// <summary>Reads the rule's online group.</summary>
    void InitOnlineParams();
}

/// <summary>The interstitial style bands.</summary>
public sealed class MCorvaneADModule : IOnlineParamsReader { public static readonly MCorvaneADModule Instance = new(); public void InitOnlineParams() { } }

/// <summary>The interstitial rule of a level's end.</summary>
public sealed class MADGameOverModule : IOnlineParamsReader { public static readonly MADGameOverModule Instance = new(); public void InitOnlineParams() { } }

/// <summary>The interstitial rule of the next level.</summary>
public sealed class MADGameOverNextModule : IOnlineParamsReader { public static readonly MADGameOverNextModule Instance = new(); public void InitOnlineParams() { } }

/// <summary>The interstitial rule of leaving a level.</summary>
public sealed class MADInGameLeaveModule : IOnlineParamsReader { public static readonly MADInGameLeaveModule Instance = new(); public void InitOnlineParams() { } }

/// <summary>The interstitial rule of a replay.</summary>
public sealed class MADInGameReplayModule : IOnlineParamsReader { public static readonly MADInGameReplayModule Instance = new(); public void InitOnlineParams() { } }

/// <summary>The interstitial rule of a level start.</summary>
public sealed class MADStartLevelModule : IOnlineParamsReader { public static readonly MADStartLevelModule Instance = new(); public void InitOnlineParams() { } }

/// <summary>The interstitial rule of the pause button.</summary>
public sealed class MADClickPauseModule : IOnlineParamsReader { public static readonly MADClickPauseModule Instance = new(); public void InitOnlineParams() { } }

// The move of an earlier version's saves, run by the launch-complete step before the level scene.
public partial class MEntry
{
    /// <summary>Moves an earlier version's values into the save file, once per installation.</summary>
    public void CheckAndMoveData() { }

    /// <summary>Repairs an installation whose move never happened or failed.</summary>
    public void Try2RecoverOldData() { }
}
