using Ostrel;

namespace Tessel;

// The modules the game entry registers whose content belongs to the save, screens and online
// services: each holds its place in the drive and initialisation orders, with the members the
// start-up calls. Constructed with no arguments and without side effects.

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

/// <summary>The gift-bag module.</summary>
public class GiftbagControlModule : VModule
{
    /// <summary>Builds the offers once the level scene is entered; until then there is no offer list.</summary>
    public void InitGiftMSG() { }

    /// <summary>The after-loss pop test with the day's losses so far; no offer list is built yet, so it never pops.</summary>
    public bool Deal2ShowPack_FailEnd(int times) => false;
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
