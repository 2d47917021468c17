using System.Globalization;
using Engine;
using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// The game's first screen and daily flow, run by the entry once the level scene is entered: the
/// first-launch values, which screen opens first (the level in play, level 1 for a new player, or
/// home), and the once-a-day resets and bonus. The day is the engine's local clock (<see cref="Time.Now"/>),
/// which tests replace. Main thread, after the scene has entered.
/// </summary>
public sealed partial class MGameFlow
{
    /// <summary>Gems of a new player.</summary>
    public const int FirstLaunchGems = 200;

    /// <summary>Of each prop, given to a new player.</summary>
    public const uint FirstLaunchProps = 1;

    /// <summary>The first level a new player plays (LevelInfo key).</summary>
    public const int FirstLevelKey = 10001;

    /// <summary>Gems of the daily bonus.</summary>
    public const int DailyBonusGems = 500;

    /// <summary>Of each prop, given by the daily bonus.</summary>
    public const uint DailyBonusProps = 6;

    /// <summary>Videos a player may watch for rewards each day.</summary>
    public const int DailyAdVideos = 10;

    /// <summary>Login days whose attribution token is sent.</summary>
    public const int AttributedLoginDays = 30;

    /// <summary>Adjustids key of login day 0 (day n is this plus n).</summary>
    public const int LoginDayRowBase = 10000;

    /// <summary>Title and body texts of the daily bonus tip.</summary>
    public const int DailyBonusTitle = 120017, DailyBonusContent = 120018;

    /// <summary>Title and body texts of an offer-task reward tip.</summary>
    public const int TaskRewardTitle = 110001, TaskRewardContent = 110002;

    /// <summary>The only currency an offer task may pay in.</summary>
    public const string TaskRewardCurrency = "diamonds";

    /// <summary>Largest offer-task reward accepted at once, in gems.</summary>
    public const int MaxTaskReward = 100000;

    /// <summary>Design event of a new day, followed by the player's segment key.</summary>
    public const string PlayersortEvent = "Playersort";

    private readonly MScreenContext _ctx;

    /// <summary>A flow over the screens' context.</summary>
    public MGameFlow(MScreenContext ctx) => _ctx = ctx;

    /// <summary>Times the daily flow ran (each first screen runs it once).</summary>
    public int dailyFlowRuns { get; private set; }

    /// <summary>
    /// A new player (no gems saved yet) gets music off, 200 gems, one of each prop, point aiming, no
    /// play time, the two first-time flags and the first login time; a returning one has both flags cleared.
    /// True for a new player.
    /// </summary>
    public bool ApplyLaunchValues()
    {
        var archive = _ctx.archive;
        if (archive.HasData(MTag.CoinsNumber))
        {
            archive.MFirstEntryLevel_01 = false;
            archive.MFirstShootBall = false;
            return false;
        }
        if (V.AudioModule() is { } audio) audio.music_volume = 0f;
        archive.GameCoin = FirstLaunchGems;
        archive.AddAllPropCount(FirstLaunchProps);
        archive.BallMgrCtrl = 0;
        archive.MPlayGameTime = 0;
        archive.MFirstEntryLevel_01 = true;
        archive.MFirstShootBall = true;
        archive.FirstLoginTime = Time.Now;
        _ctx.resourceSource?.Invoke(MPropStrategy.Currency, FirstLaunchGems, "first", "first");
        return true;
    }

    /// <summary>
    /// The level scene has entered: the first screen (see <see cref="AutoOpenValidPanel"/>), and for a
    /// new player level 1 at once with the head-up display over it. Each opened screen runs the daily flow.
    /// </summary>
    public void OnSceneEntered()
    {
        // The first level waits for the first screen to be up, so that screen's opening cannot cancel it.
        AutoOpenValidPanel(_ctx.archive.MFirstEntryLevel_01 ? StartFirstLevel : null);
    }

    private void StartFirstLevel()
    {
        if (_ctx.scene is { } scene && scene.StartGame(BlockMgrType.stageBlockMgr, FirstLevelKey)) OpenLevelScreen(DealForNewDayLogin);
        else EndStartUp();
    }

    // A start-up that shows no level screen: its pace and its compile record end at once.
    private static void EndStartUp()
    {
        VEntry.EndStartUpPace();
        StartUpProfile.End();
    }

    // The start-up's level screen; its first drawn frame and its opening are logged, the opening before what follows it.
    // Frames stay unpaced until that first drawn frame: the frames before it only bring the screen in.
    private static void OpenLevelScreen(Action then)
    {
        if (MScreenContext.ui is not { } ui)
        {
            EndStartUp();
            return;
        }
        var runtime = Runtime.Current;
        // The screen fades in from nothing as it opens: the first drawn frame with any of it on is what a player sees first.
        void OnShown()
        {
            if (ui.GetPanel<MGamePanel>() is not { canvas.Enabled: true } panel) return;
            if (!panel.isOpened && (panel.animator?.GameObject.GetComponent<Engine.UI.CanvasGroup>()?.Alpha ?? 1f) <= 0f) return;
            runtime.FrameShown -= OnShown;
            VEntry.EndStartUpPace();
            Log.Info(LevelScreenShown);
        }
        runtime.FrameShown += OnShown;
        var opening = ui.OpenPanel<MGamePanel>(false, _ =>
        {
            Log.Info(LevelScreenOpen);
            // The start-up's last screen is up: its compiling is all in the record.
            StartUpProfile.End();
            then();
        }, null);
        if (opening) return;
        runtime.FrameShown -= OnShown;
        EndStartUp();
    }

    /// <summary>Logged once the start-up's level screen has opened: what a start is timed to.</summary>
    public const string LevelScreenOpen = "关卡界面已打开";

    /// <summary>Logged at the first drawn frame showing the start-up's level screen, which is then still fading in.</summary>
    public const string LevelScreenShown = "关卡界面已显示";

    /// <summary>Logged once the start-up's home screen has opened.</summary>
    public const string HomeScreenOpen = "首页已打开";

    /// <summary>What the first screen is for a saved board record.</summary>
    public enum FirstScreen { Home, Restore, Restart }

    /// <summary>
    /// The first screen for the saved board: resumable when its level number is at least 1, at most
    /// the unlocked count and within the level list; restored when its key is that level's key,
    /// else that level started afresh; home otherwise. <paramref name="key"/> is the level to play.
    /// </summary>
    public static FirstScreen ChooseFirstScreen(StageBlocksMessage? record, int unlockedStageCount, IReadOnlyList<LevelInfoRowData> levels, out int key)
    {
        key = 0;
        if (record is null || record._sortIndex <= 0 || unlockedStageCount < record._sortIndex || levels.Count < record._sortIndex)
            return FirstScreen.Home;
        key = levels[record._sortIndex - 1].key;
        return record._key == key ? FirstScreen.Restore : FirstScreen.Restart;
    }

    /// <summary>
    /// Opens the first screen: the saved level restored or restarted with the HUD, or home. Once it
    /// is open the daily flow runs, or <paramref name="afterOpened"/> instead, which then runs it.
    /// </summary>
    public void AutoOpenValidPanel(Action? afterOpened = null)
    {
        var ui = MScreenContext.ui;
        var choice = ChooseFirstScreen(_ctx.archive.GetStageMessageFromJsonUtility(), _ctx.archive.UnlockedStageCount, _ctx.levels, out var key);
        var scene = _ctx.scene;
        if (choice != FirstScreen.Home && scene is not null)
        {
            if (choice == FirstScreen.Restore)
            {
                scene.RestoreGame(BlockMgrType.stageBlockMgr, key);
                Log.Info("存档信息顺序与key值正确，从存档打开，打开游戏界面。");
            }
            else
            {
                scene.StartGame(BlockMgrType.stageBlockMgr, key);
                Log.Info("存档信息顺序与key值错乱，重新打开关卡，清楚存档，打开游戏界面。");
            }
            OpenLevelScreen(() => AfterFirstScreen(afterOpened));
            return;
        }
        Log.Info("存档信息不完整，或者存档信息错误，打开首页。");
        // Home alone is paced from here; a new player's level 1 over it ends the pace when it shows.
        if (afterOpened is null || ui is null) VEntry.EndStartUpPace();
        ui?.OpenPanel<MHomePanel>(true, _ =>
        {
            Log.Info(HomeScreenOpen);
            // A new player's level 1 opens over home and ends the record once it is up.
            if (afterOpened is null) StartUpProfile.End();
            AfterFirstScreen(afterOpened);
        }, null);
    }

    // A screen opened over the first one runs the daily flow itself once it is up: its opening closes
    // the screens below it, which would take the bonus tip with them.
    private void AfterFirstScreen(Action? afterOpened)
    {
        if (afterOpened is not null)
        {
            afterOpened();
            return;
        }
        DealForNewDayLogin();
    }

    /// <summary>
    /// After a first screen opened. On a new calendar day: the day is recorded, the daily counters
    /// reset, the tasks cleared, the segment reported, the day's video prizes drawn, the login-day count rises and its attribution token is sent
    /// (the prizes are also drawn on a save that has none yet). Then, once a day, the
    /// bonus: 500 gems and 6 of each prop with its tip. Every run ends with the upgrade check.
    /// </summary>
    public void DealForNewDayLogin()
    {
        dailyFlowRuns++;
        var archive = _ctx.archive;
        if (archive.CheckDailyLogin())
        {
            MM.MTaskModule()?.ClearAllTasks();
            if (V.Module<MPlayerLevelModule>()?.PlayerSegment is { playerSort: > 0 } segment)
                _ctx.Design(PlayersortEvent + segment.playerSort.ToString(CultureInfo.InvariantCulture));
            archive.RefleshDailyLogin();
            archive.WatchADTimesDaily = DailyAdVideos;
            archive.MADVideoCount = 0;
            archive.MADDailyPropKey = MPropBtnUtil.GetAnRandomPropKey(_ctx.propbtn, _ctx.random);
            archive.DailyGiftTrack = 0;
            archive.DailyGiftAdTrack = 0;
            RefleshAdVideoReward();
            archive.DailyBonusGiven = false;
            archive.MDailyFalidTimes = 0;
            archive.MDailyWinTimes = 0;
            archive.MDailyOpenShopTimes = 0;
            archive.MDailyReplayTimes = 0;
            archive.MPopupNewGiftTime = 0;
            archive.MLogInTimess += 1;
            var day = archive.MLogInTimess;
            if (day <= AttributedLoginDays && _ctx.sheets.Adjustids?.GetRowData(LoginDayRowBase + day, tryGet: true) is { } row)
                _ctx.Attribution(row.ids);
        }
        else if (!archive.HasData(MTag.MADVideoTop4Reawrd)) RefleshAdVideoReward();
        if (!archive.DailyBonusGiven)
        {
            archive.AddCoin(DailyBonusGems);
            archive.AddAllPropCount(DailyBonusProps);
            archive.DailyBonusGiven = true;
            MScreenContext.ui?.OpenPanel<MGiftTipsPanel>(false, null, new object[]
            {
                new GiftTipsArgs(EGiftType.Coin, 0, DailyBonusGems, MScreenContext.Text(DailyBonusTitle), MScreenContext.Text(DailyBonusContent)),
            });
        }
        CheckCorvaneUpdateVerson();
    }

    /// <summary>Opens the upgrade tip directly when the online options announce a newer version.</summary>
    public static void CheckCorvaneUpdateVerson()
    {
        if (V.Module<MCorvaneModule>() is { } corvane && corvane.CheckAPKVerson()) MScreenContext.ui?.OpenPanel<MCorvaneVersonPanel>(true, null, null);
    }

    /// <summary>
    /// An offer task paid out: gems only ("diamonds"), a count from 1 to <see cref="MaxTaskReward"/>;
    /// anything else is logged and changes nothing. True when the gems were added.
    /// </summary>
    public bool OnGetSDKTaskReward(string? name, int count)
    {
        Log.Info("获得任务奖励 ： name = " + name + "count = " + count.ToString(CultureInfo.InvariantCulture));
        if (name != TaskRewardCurrency)
        {
            Log.Error("货币类型名称不匹配.");
            return false;
        }
        if (count <= 0 || count > MaxTaskReward)
        {
            Log.Error("task reward count refused: " + count.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        _ctx.archive.AddCoin(count);
        MScreenContext.ui?.OpenPanel<MGiftTipsPanel>(true, null, new object[]
        {
            new GiftTipsArgs(EGiftType.Coin, 0, count, MScreenContext.Text(TaskRewardTitle), MScreenContext.Text(TaskRewardContent)),
        });
        return true;
    }
}
