using Engine;
using Engine.UI.Testing;
using Game.Tests.Entry;
using Ostrel;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Meta;

/// <summary>
/// The whole game headless on an injected clock: level 1 of a first launch played with a prop until
/// it is won, the tasks counted by the real level events, a claim on the task screen, then a start
/// on the same day that keeps the progress and a start a day later that clears it.
/// </summary>
public sealed class TaskCountingTests : StartupFixture
{
    private const float Dt = 1f / 60f;
    private static readonly DateTime Day1 = new(2026, 12, 26, 20, 0, 0, DateTimeKind.Local);
    private Runtime _runtime;
    private UiTestDriver _driver;
    private DateTime _now = Day1;

    public TaskCountingTests()
    {
        MGameWiring.Install();
        _runtime = Runtime;
        _runtime.Time.Now = () => _now;
        _driver = new UiTestDriver(_runtime);
    }

    private MUIModule Ui => (MUIModule)V.UIModule()!;
    private T Panel<T>() where T : VPanel => Ui.GetPanel<T>()!;
    private static MTaskModule Tasks => V.Module<MTaskModule>()!;
    private static MArchiveModule Archive => V.ArchiveModule<MArchiveModule>()!;
    private static GamingScene Scene() => Assert.IsType<GamingScene>(V.SceneMudule()!.currentScene);

    private void Until(Func<bool> condition, string what, int maxFrames = 3000) =>
        Assert.True(_runtime.RunUntil(condition, maxFrames, Dt), what + "; last errors: " +
            string.Join(" | ", Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).TakeLast(3)));

    private void Launch()
    {
        MLauncher.Start(_runtime);
        Until(() => VEntry.instance is MEntry { gamingSceneEntered: true } || VEntry.instance?.gameMachine?.lastFailure is not null,
            "the level scene was never entered", 30000);
        Until(() => !V.ArchiveModule()!.IsWarmingUp, "the save never warmed up");
    }

    // A new process on the same data folder at another time: fresh statics and engine, the same files.
    private void Relaunch(DateTime at)
    {
        _runtime = NewProcess(_runtime);
        _now = at;
        _runtime.Time.Now = () => _now;
        _driver = new UiTestDriver(_runtime);
        MGameWiring.Install();
        Launch();
    }

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (Transform? x = t; x is not null; x = x.Parent) names.Add(x.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private int[] Saved(string kind) => (int[])Archive.GetTaskProgress(kind, new int[3]).Clone();

    [Fact]
    public void Stars_props_blocks_and_the_passed_level_count_from_a_played_level_pay_once_and_reset_the_next_day()
    {
        Launch();
        Until(() => Scene().isReady && Panel<MGamePanel>().isOpened, "level 1 never came up with the HUD");
        var blocks = Scene().blockMgr!;
        var onBoard = blocks.allBlocksEntityList.Count(e => e is BaseBlock);
        Until(() => Panel<MGiftTipsPanel>().isOpened, "the daily bonus tip never showed");
        Panel<MGiftTipsPanel>().CloseSelfPanel(true);
        _runtime.RunFrames(3, Dt);
        _driver.WaitOutHeldPresses();
        Assert.True(onBoard > 0);

        // The clear-all prop, tapped on the HUD, breaks every block on the board and wins the short first level.
        var clearAll = Panel<MGamePanel>().propButtons[MPropBtnUtil.KEYOnClickClearAll];
        Assert.True(_driver.Click(PathOf(clearAll.gameObject.Transform.Find("use_button")!)), "the prop button could not be tapped: " + string.Join(" | ", Logs.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).TakeLast(3)));
        Until(() => Panel<MOverPanel>().isOpened, "the level was never won");
        Assert.Equal(3, Assert.IsType<BaseStageBlockMgr>(blocks).lastStars);

        Assert.Equal(new[] { 3, 0, 0 }, Saved(MTask.KindStars));
        Assert.Equal(new[] { 1, 0, 1 }, Saved(MTask.KindPassLevel));
        Assert.Equal(new[] { 1, 0, 0 }, Saved(MTask.KindUseProp));
        Assert.Equal(new[] { onBoard, 0, 0 }, Saved(MTask.KindBreakBlock));
        Assert.Equal(new[] { 0, 0, 0 }, Saved(MTask.KindUnlockSkin));

        // Home, then the task screen: the stars goal (3 of the shipped 3) pays 20 gems on the first tap only.
        var over = Panel<MOverPanel>().prefabName;
        Assert.True(_driver.Click(over + "_canvas/" + over + "/top_bar/back_button"));
        Until(() => Panel<MHomePanel>().isOpened, "home never opened");
        Assert.True(_driver.Click("home_panel_canvas/home_panel/bottom_bar/task_button"));
        Until(() => Panel<MTaskPanel>().isOpened, "the task screen never opened");
        var starsRow = Panel<MTaskPanel>().rows[0];
        Assert.Equal("3/3", starsRow.gameobject!.Transform.Find("bar_slider/pro_text")!.GetComponent<Engine.UI.Text>()!.Content);
        var gems = Archive.GameCoin;
        var button = PathOf(starsRow.gameobject.Transform.Find("act_button")!);
        Assert.True(_driver.Click(button));
        _driver.Click(button);
        Assert.Equal(gems + 20, Archive.GameCoin);

        // The progress map is written 180 late updates after its last change; a start the same day keeps it.
        _runtime.RunFrames(MArchiveModule.TaskSaveDelayFrames + 5, Dt);
        var loginDays = PlayerBaseData.Instance!.GetLoginDaysInDisk().Length;
        Relaunch(Day1.AddHours(2));
        Assert.Equal(new[] { 3, 1, 0 }, Saved(MTask.KindStars));
        Assert.Equal(new[] { onBoard, 0, 0 }, Saved(MTask.KindBreakBlock));
        Assert.Equal(6, Tasks.GetAddStarsTask()!.GetReadOnlyTaskInfo().animValue);
        var loginTimes = Archive.MLogInTimess;

        // A day later every task is back at its first goal, the daily counters reset and the day counted.
        Archive.MDailyWinTimes = 4;
        _runtime.RunFrames(MArchiveModule.TaskSaveDelayFrames + 5, Dt);
        Relaunch(Day1.AddDays(1));
        Until(() => Panel<MHomePanel>().isOpened, "home never opened on the next day");
        foreach (var kind in new[] { "1", "3", "4", "5" }) Assert.Equal(new[] { 0, 0, 0 }, Saved(kind));
        Assert.Equal(new[] { 0, 0, Archive.UnlockedStageCount }, Saved(MTask.KindPassLevel));
        Assert.Equal(0, Archive.MDailyWinTimes);
        Assert.Equal(loginTimes + 1, Archive.MLogInTimess);
        _runtime.RunFrames(2, Dt);
        Assert.Equal(loginDays + 1, PlayerBaseData.Instance!.GetLoginDaysInDisk().Length);
        Assert.True(Logged("Playersort10001"));
        Assert.True(Logged("玩家所属分群是10001"));
    }
}
