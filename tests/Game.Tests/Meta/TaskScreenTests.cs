/*
 * Drives the task screen as a player would: a fixture opens the game at home with a given number
 * of gems, a table of goals is added to its task module, and the tests open the screen and read
 * texts, colours and visibility back from its rows. Rows live for one opening of the panel only,
 * so a row has to be looked up again after each reopening, while the progress itself stays in the
 * tasks. Claims are checked against the saved gems and the resource events, go buttons against the
 * panel and level that come up.
 */
using Engine.UI;
using Game.Tests.Screens;
using Tessel;
using Xunit;

namespace Game.Tests.Meta;

/// <summary>The task screen opened from home: its rows, the receive that pays once, the go destinations and the rebuild on reopening.</summary>
public sealed class TaskScreenTests
{
    /// <summary>
    /// Progress goes in before the screen opens, so the rows are built from it. The fixture is
    /// handed over undisposed, and the caller has to dispose it, which is what the discard-like
    /// using in each test does.
    /// </summary>
    private static (ScreenFixture f, MTaskModule tasks) OpenTasks(Action<MTaskModule>? progress = null)
    {
        var f = ScreenFixture.AtHome(100, a => a.UnlockedStageCount = 3);
        var tasks = MetaSetup.AddTasks(f, MetaSetup.Ladder());
        progress?.Invoke(tasks);
        f.Click<MHomePanel>("bottom_bar/task_button");
        f.UntilOpened<MTaskPanel>();
        return (f, tasks);
    }

    /// <summary>
    /// Single makes a missing or doubled row fail the test right here.
    /// </summary>
    private static MTaskComp Row(ScreenFixture f, MTask task) => f.Panel<MTaskPanel>().rows.Single(r => r.task == task);

    private static Text RowText(MTaskComp row, string name) => row.gameobject!.Transform.Find(name)!.GetComponent<Text>()!;

    [Fact]
    public void Home_opens_one_row_per_task_in_order_with_uncapped_progress_and_the_right_action()
    {
        var (f, tasks) = OpenTasks(t => t.GetBreakBlockTask()!.AddTaskProcess(12));
        using var _ = f;
        var panel = f.Panel<MTaskPanel>();
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, panel.rows.Select(r => r.task.taskType));
        Assert.Equal("Daily tasks", f.Widget<MTaskPanel, Text>("top_bar/title_text")!.Content);

        var blocks = Row(f, tasks.GetBreakBlockTask()!);
        Assert.Equal("12/10", RowText(blocks, "bar_slider/pro_text").Content);
        Assert.Equal(12, tasks.GetBreakBlockTask()!.GetReadOnlyTaskInfo().preValue);
        // 12 of 10 would be 1.2; the text shows the true count but the bar stops at 1.
        Assert.Equal(1f, blocks.gameobject!.Transform.Find("bar_slider")!.GetComponent<Slider>()!.Value);
        Assert.Equal("Claim", RowText(blocks, "act_button/act_text").Content);
        Assert.Equal(MTaskComp.ReceiveColor, blocks.gameobject.Transform.Find("act_button")!.GetComponent<Image>()!.Color);
        Assert.Equal("+ 20", RowText(blocks, "num_text").Content);
        Assert.Equal("Break 10 blocks", RowText(blocks, "content_text").Content);

        var stars = Row(f, tasks.GetAddStarsTask()!);
        Assert.Equal("Go", RowText(stars, "act_button/act_text").Content);
        Assert.Equal(MTaskComp.GoColor, stars.gameobject!.Transform.Find("act_button")!.GetComponent<Image>()!.Color);
        Assert.Equal("0/3", RowText(stars, "bar_slider/pro_text").Content);

        // Claimed, the next goal of forty counts on from the twelve.
        blocks.OnReceiveReward();
        Assert.Equal("12/40", RowText(blocks, "bar_slider/pro_text").Content);
    }

    // The shipped first goals of one: the texts read as a person would say them, in either language.
    [Theory]
    [InlineData(Ostrel.ELanguage.English, "Use a prop once", "Unlock a skin with gems", "Earn 3 stars")]
    [InlineData(Ostrel.ELanguage.ChineseSimplified, "使用道具 1 次", "用宝石解锁 1 个皮肤", "获得 3 颗星")]
    public void The_shipped_goals_of_one_read_naturally(Ostrel.ELanguage language, string props, string skins, string stars)
    {
        // No ladder is added here, so the goals come from the shipped table. The language is set
        // before the screen opens, so that the rows are filled in it.
        using var m = MetaFixture.AtHome(0);
        m.Screens.Entry.config.currentLanguage = language;
        m.Screens.Click<MHomePanel>("bottom_bar/task_button");
        m.Screens.UntilOpened<MTaskPanel>();
        Assert.Equal(props, RowText(Row(m.Screens, m.Tasks.GetUsePropTask()!), "content_text").Content);
        Assert.Equal(skins, RowText(Row(m.Screens, m.Tasks.GetUnlockSkinTask()!), "content_text").Content);
        Assert.Equal(stars, RowText(Row(m.Screens, m.Tasks.GetAddStarsTask()!), "content_text").Content);
    }

    [Fact]
    public void Receive_pays_once_moves_to_the_next_goal_and_the_last_goal_turns_into_the_finished_mark()
    {
        var (f, tasks) = OpenTasks(t =>
        {
            // 45 passes both goals of this task, 10 and 40, so two claims are due. The skin goal
            // is reached too but left unclaimed for the check after reopening.
            t.GetBreakBlockTask()!.AddTaskProcess(45);
            t.GetUnlockSkinTask()!.AddTaskProcess(1);
        });
        using var _ = f;
        var blocks = Row(f, tasks.GetBreakBlockTask()!);
        blocks.OnReceiveReward();
        blocks.OnReceiveReward(); // the 40 goal is reached too: the second tap claims it
        blocks.OnReceiveReward(); // nothing left to claim
        // The starting 100, then 20 for the first goal and 30 for the second; the third receive
        // adds nothing.
        Assert.Equal(100 + 20 + 30, f.Archive.GameCoin);
        Assert.Equal(new[] { "diamond:20:task:8", "diamond:30:task:9" }, f.Resources);
        Assert.False(blocks.gameobject!.Transform.Find("act_button")!.GameObject.ActiveSelf);
        Assert.True(blocks.gameobject.Transform.Find("finished_image")!.GameObject.ActiveSelf);
        Assert.True(tasks.GetBreakBlockTask()!.IsAllFinished());
        f.UntilOpened<MGiftTipsPanel>();
        // Two rewards were paid in a row, and the tip on screen is that of the first, 20 and not
        // 30.
        Assert.Equal((EGiftType.Coin, 20), (f.Panel<MGiftTipsPanel>().shownArgs!.giftType, f.Panel<MGiftTipsPanel>().shownArgs!.count));

        // Reopened, the rows are built again from the tasks' state.
        f.Panel<MGiftTipsPanel>().CloseSelfPanel(true);
        f.Click<MTaskPanel>("top_bar/back_button");
        f.UntilClosed<MTaskPanel>();
        f.Runtime.RunFrames(3, 1f / 60f);
        // Closing drops the rows, so the blocks variable above must not be used for the reopened
        // screen.
        Assert.Empty(f.Panel<MTaskPanel>().rows);
        f.Ui.OpenPanel<MTaskPanel>(true, null, null);
        f.UntilOpened<MTaskPanel>();
        Assert.True(Row(f, tasks.GetBreakBlockTask()!).gameobject!.Transform.Find("finished_image")!.GameObject.ActiveSelf);
        Assert.Equal("Claim", RowText(Row(f, tasks.GetUnlockSkinTask()!), "act_button/act_text").Content);
    }

    [Fact]
    public void Go_of_the_pass_level_task_leads_home_and_go_of_the_stars_task_starts_the_highest_unlocked_level()
    {
        var (f, tasks) = OpenTasks();
        using var _ = f;
        Row(f, tasks.GetPassLevelTask()!).OnPlayGame();
        f.UntilClosed<MTaskPanel>();
        // Home may still be in its opening transition when the task screen has closed, so either
        // state counts.
        Assert.True(f.Panel<MHomePanel>().isOpened || f.Panel<MHomePanel>().isOpening);
        Assert.Contains(MTaskComp.GoEvent, f.Services.Design);

        f.Ui.OpenPanel<MTaskPanel>(true, null, null);
        f.UntilOpened<MTaskPanel>();
        Row(f, tasks.GetAddStarsTask()!).OnPlayGame();
        f.UntilOpened<MGamePanel>();
        f.UntilReady();
        // The unlocked count is 3 and levels are indexed from zero, so level 3 is at index 2.
        Assert.Equal(f.Context.levels[2].key, f.Scene.blockMgr!.stageKey);
        Assert.True(f.Panel<MTaskPanel>().isClosed);
    }

    /// <summary>
    /// A shift of 0 leaves the saved key matching, so level 2 goes on; a shift of 1 breaks the
    /// match, so level 5 starts afresh.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 5)]
    public void Go_continues_the_saved_level_when_its_key_matches_and_else_starts_the_highest_unlocked(int keyShift, int level)
    {
        using var f = ScreenFixture.AtHome(50, a => a.UnlockedStageCount = 2);
        var tasks = MetaSetup.AddTasks(f, MetaSetup.Ladder());
        f.PlayFromHome();
        f.Scene.ballMgr!.ShootBall(80f, f.Scene.ballMgr.aimStrategy);
        // The shot has to take the scene out of its ready state first; otherwise UntilReady would
        // return at once, before the round was played.
        f.Runtime.RunUntil(() => !f.Scene.isReady, 60, 1f / 60f);
        f.UntilReady();
        var record = f.Archive.GetStageMessageFromJsonUtility()!;
        record._key += keyShift;
        f.Archive.SaveStageBlockMessageFromJsonUtility(record);
        // Raised only after level 2 was played and saved, so the saved level and the highest
        // unlocked one differ and the level that starts tells which way was taken.
        f.Archive.UnlockedStageCount = 5;
        f.Ui.OpenPanel<MHomePanel>(true, null, null);
        f.UntilOpened<MHomePanel>();
        f.Click<MHomePanel>("bottom_bar/task_button");
        f.UntilOpened<MTaskPanel>();

        Row(f, tasks.GetBreakBlockTask()!).OnPlayGame();
        f.UntilOpened<MGamePanel>();
        f.UntilReady();
        Assert.Equal(f.Context.levels[level - 1].key, f.Scene.blockMgr!.stageKey);
        // The counter is above zero only when the saved round was restored; the freshly started
        // level has it at zero.
        Assert.Equal(keyShift == 0, f.Scene.blockMgr.parentDownCounter > 0);
    }

    [Fact]
    public void Home_shows_the_task_badge_until_every_goal_of_the_day_is_claimed()
    {
        using var f = ScreenFixture.AtHome(100);
        var tasks = MetaSetup.AddTasks(f, MetaSetup.Tasks("1\t117101\t1\t20\t3", "2\t117105\t5\t20\t10"));
        f.Ui.OpenPanel<MHomePanel>(true, null, null);
        f.UntilOpened<MHomePanel>();
        Assert.True(f.Widget<MHomePanel, Engine.UI.RectTransform>("bottom_bar/task_button/taskredpoint_recttransform")!.GameObject.ActiveSelf);
        // The table has two rows, so kinds without any are skipped; they have nothing to claim and
        // must not keep the badge lit. Ten units reach the goal of either row, and one claim
        // finishes it.
        foreach (var task in tasks.Tasks().Where(t => t.rowCount > 0))
        {
            task.AddTaskProcess(10);
            task.PlayerGotReward();
        }
        // The claims went straight to the tasks, so home is closed and opened again to have the
        // badge worked out anew.
        f.Panel<MHomePanel>().CloseSelfPanel(true);
        f.Runtime.RunFrames(3, 1f / 60f);
        f.Ui.OpenPanel<MHomePanel>(true, null, null);
        f.UntilOpened<MHomePanel>();
        Assert.False(f.Widget<MHomePanel, Engine.UI.RectTransform>("bottom_bar/task_button/taskredpoint_recttransform")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_goal_of_zero_fills_the_bar_once_reached_instead_of_dividing_by_zero()
    {
        // As floats, 0 / 0 would give NaN, so a goal of zero is treated as full. Then 5 of 10
        // gives 0.5, and 12 of 10 is held at 1.
        Assert.Equal(1f, MTaskComp.BarValue(new MTaskInfo { animValue = 0, preValue = 0 }));
        Assert.Equal(0.5f, MTaskComp.BarValue(new MTaskInfo { animValue = 10, preValue = 5 }));
        Assert.Equal(1f, MTaskComp.BarValue(new MTaskInfo { animValue = 10, preValue = 12 }));
    }
}
