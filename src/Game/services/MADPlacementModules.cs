using static Tessel.MCorvaneADModule;

namespace Tessel;

// The six moments of play an interstitial may follow, each with its own online group. The screens
// advance the saved counters at these moments; the rules answer whether an interstitial is due.

/// <summary>A level started from home or level select; counter <c>MADStartLevel</c>. The group's name lacks an "r".</summary>
public static class MADStartLevelModule
{
    public const string intestitial_start_level = "intestitial_start_level";

    public static readonly MADPlacementRule Rule = new(intestitial_start_level, "startlevelCount", 0, new[] { 0, 0, 0, 0 }, 0, new[] { 0, 0, 0, 0 },
        openMissingName: "start_level");

    public static void InitOnlineParams() => Rule.InitOnlineParams();
    public static bool AutoShowStartLevelAD(ADplayerStyle style, int startlevelCount) => Rule.AutoShow(style, startlevelCount);
}

/// <summary>The pause screen opened; counter <c>MADInGamePause</c>.</summary>
public static class MADClickPauseModule
{
    public const string interstitial_pause = "interstitial_pause";

    public static readonly MADPlacementRule Rule = new(interstitial_pause, "gameoverCount", 0, new[] { 0, 0, 0, 0 }, 1, new[] { 0, 0, 0, 0 });

    public static void InitOnlineParams() => Rule.InitOnlineParams();
    public static bool AutoShowPauseAD(ADplayerStyle style, int gameoverCount) => Rule.AutoShow(style, gameoverCount);
}

/// <summary>The result screen opened; counter <c>MADGameOver</c>; the segment offset widens the interval.</summary>
public static class MADGameOverModule
{
    public const string interstitial_gameover = "interstitial_gameover";

    public static readonly MADPlacementRule Rule = new(interstitial_gameover, "gameoverCount", 0, new[] { 0, 0, 0, 0 }, 1, new[] { 0, 0, 0, 0 },
        usesSegment: true);

    public static void InitOnlineParams() => Rule.InitOnlineParams();
    public static bool AutoShowGameOverAD(ADplayerStyle style, int gameoverCount, int segmentIndex) => Rule.AutoShow(style, gameoverCount, segmentIndex);
}

/// <summary>Next or replay on the result screen; counter <c>MADGameOverNext</c>.</summary>
public static class MADGameOverNextModule
{
    public const string interstitial_gameover_next = "interstitial_gameover_next";

    public static readonly MADPlacementRule Rule = new(interstitial_gameover_next, "gameovernextCount", 1, new[] { 0, 2, 1, 1 }, 0, new[] { 0, 2, 1, 0 });

    public static void InitOnlineParams() => Rule.InitOnlineParams();
    public static bool AutoShowGameOverNextAD(ADplayerStyle style, int gameovernextCount) => Rule.AutoShow(style, gameovernextCount);
}

/// <summary>Home from the result or the pause screen; counter <c>MADInGameLeave</c>.</summary>
public static class MADInGameLeaveModule
{
    public const string interstitial_pause_exit = "interstitial_pause_exit";

    public static readonly MADPlacementRule Rule = new(interstitial_pause_exit, "ingameLeaveCount", 1, new[] { 0, 2, 1, 1 }, 0, new[] { 0, 2, 1, 0 });

    public static void InitOnlineParams() => Rule.InitOnlineParams();
    public static bool AutoShowInGameLeaveAD(ADplayerStyle style, int ingameLeaveCount) => Rule.AutoShow(style, ingameLeaveCount);
}

/// <summary>Restart from the pause screen; counter <c>MADInGameReplay</c>; the segment offset widens the interval.</summary>
public static class MADInGameReplayModule
{
    public const string interstitial_pause_replay = "interstitial_pause_replay";

    public static readonly MADPlacementRule Rule = new(interstitial_pause_replay, "ingamereplayCount", 1, new[] { 2, 2, 1, 1 }, 0, new[] { 2, 2, 1, 0 },
        usesSegment: true, closedLog: "暂定重玩界面广告已关闭！！！");

    public static void InitOnlineParams() => Rule.InitOnlineParams();
    public static bool AutoShowInGameReplayAD(ADplayerStyle style, int ingamereplayCount, int segmentIndex) => Rule.AutoShow(style, ingamereplayCount, segmentIndex);
}

/// <summary>The readers the entry runs once the level scene has loaded.</summary>
public static class MADPlacementRules
{
    /// <summary>The bands, then the six rules, in the entry's order.</summary>
    public static void InitAllOnlineParams()
    {
        MCorvaneADModule.InitOnlineParams();
        MADGameOverModule.InitOnlineParams();
        MADGameOverNextModule.InitOnlineParams();
        MADInGameLeaveModule.InitOnlineParams();
        MADInGameReplayModule.InitOnlineParams();
        MADStartLevelModule.InitOnlineParams();
        MADClickPauseModule.InitOnlineParams();
    }

    /// <summary>Every rule back to process start. Tests only.</summary>
    internal static void ResetForTests()
    {
        MCorvaneADModule.ResetForTests();
        MADStartLevelModule.Rule.ResetForTests();
        MADClickPauseModule.Rule.ResetForTests();
        MADGameOverModule.Rule.ResetForTests();
        MADGameOverNextModule.Rule.ResetForTests();
        MADInGameLeaveModule.Rule.ResetForTests();
        MADInGameReplayModule.Rule.ResetForTests();
    }
}

/// <summary>The class-wide state of the online rules, options' stand-ins and events.</summary>
public static class MOnlineServices
{
    /// <summary>Every rule, event and stand-in back to process start. Tests only.</summary>
    internal static void ResetForTests()
    {
        MADPlacementRules.ResetForTests();
        MFBEvent.ResetForTests();
        MAttribution.ResetForTests();
        MSocialAppEvents.ResetForTests();
        MGameAnalytics.Recorder.Clear();
        MGameAnalytics.ResetForTests();
        AdjustRecord.ResetForTests();
    }
}
