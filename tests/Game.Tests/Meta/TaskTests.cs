/*
 * Exercises the task objects directly, without opening the task screen: each test loads goals into
 * the task module, adds progress or claims, and compares the task's read-only info with what the
 * archive stores. A claim takes two calls in order, PlayerGotReward and then AutoChangeTaskInfo,
 * which moves on to the next goal and returns false when none is left. A saved entry holds three
 * numbers: the running count, the goals claimed so far, and the level that the pass-level task
 * fixes.
 */
using Game.Tests.Screens;
using Tessel;
using Xunit;

namespace Game.Tests.Meta;

/// <summary>The task ladders over a hand-made Task table and the real save: goals, claims, the new day, saved-entry repair.</summary>
public sealed class TaskTests
{
    [Fact]
    public void Goals_are_the_rows_by_requirement_and_a_running_count_claims_them_in_turn()
    {
        using var f = ScreenFixture.AtHome(100);
        var tasks = MetaSetup.AddTasks(f, MetaSetup.Ladder());
        var props = tasks.GetUsePropTask()!;
        Assert.Equal(5, props.GetReadOnlyTaskInfo().animValue);

        // The goals of this ladder are 5, 10 and 20, so 12 covers the first two and falls short of
        // the third.
        Assert.True(props.AddTaskProcess(12));
        Assert.True(props.IsCanGetReward());
        props.PlayerGotReward();
        Assert.True(props.AutoChangeTaskInfo());
        // Progress counts across the ladder: the 10 goal is claimable at once, the 20 goal is not.
        Assert.Equal((10, 12), (props.GetReadOnlyTaskInfo().animValue, props.GetReadOnlyTaskInfo().preValue));
        Assert.True(props.IsCanGetReward());
        props.PlayerGotReward();
        Assert.True(props.AutoChangeTaskInfo());
        Assert.Equal(20, props.GetReadOnlyTaskInfo().animValue);
        Assert.False(props.IsCanGetReward());
        Assert.False(props.IsAllFinished());

        // 12 + 8 reaches the last goal of 20 exactly. After its claim there is no goal to move to,
        // hence the false.
        props.AddTaskProcess(8);
        props.PlayerGotReward();
        Assert.False(props.AutoChangeTaskInfo());
        Assert.False(props.IsCanGetReward());
        Assert.True(props.IsAllFinished());
        // Counting goes on after the last claim, 20 + 5 = 25, but makes nothing claimable again.
        props.AddTaskProcess(5);
        Assert.Equal(25, props.GetReadOnlyTaskInfo().preValue);
        Assert.False(props.IsCanGetReward());
        Assert.Equal(new[] { 25, 3, 0 }, f.Archive.GetTaskProgress(MTask.KindUseProp, new int[3]));

        // A kind of one row behaves the same after its claim.
        var skins = tasks.GetUnlockSkinTask()!;
        skins.AddTaskProcess(1);
        skins.PlayerGotReward();
        Assert.False(skins.AutoChangeTaskInfo());
        Assert.True(skins.IsAllFinished());
        Assert.False(skins.IsCanGetReward());
    }

    [Fact]
    public void A_new_day_clears_every_kind_and_the_pass_level_task_fixes_the_highest_unlocked_level()
    {
        using var f = ScreenFixture.AtHome(100, a => a.UnlockedStageCount = 4);
        var tasks = MetaSetup.AddTasks(f, MetaSetup.Ladder());
        Assert.Equal(4, tasks.GetPassLevelTask()!.GetReadOnlyTaskInfo().level);
        // Every kind gets both progress and a claim, so the zeros after clearing cannot be left
        // over from an untouched entry.
        foreach (var task in tasks.Tasks())
        {
            task.AddTaskProcess(50);
            task.PlayerGotReward();
            task.AutoChangeTaskInfo();
        }
        // The level was fixed at 4 when the tasks were set up; a later unlock shows only after
        // ClearAllTasks, which takes up the 9.
        f.Archive.UnlockedStageCount = 9;
        Assert.Equal(4, tasks.GetPassLevelTask()!.GetReadOnlyTaskInfo().level);

        tasks.ClearAllTasks();
        foreach (var kind in new[] { "1", "3", "4", "5" }) Assert.Equal(new[] { 0, 0, 0 }, f.Archive.GetTaskProgress(kind, new int[3]));
        Assert.Equal(new[] { 0, 0, 9 }, f.Archive.GetTaskProgress("2", new int[3]));
        Assert.Equal(5, tasks.GetUsePropTask()!.GetReadOnlyTaskInfo().animValue);
        Assert.Equal("Finish level 9 with 3 stars", tasks.GetPassLevelTask()!.describe);
        Assert.Equal("Use props 5 times", tasks.GetUsePropTask()!.describe);
    }

    /// <summary>
    /// Short entries are padded with zeros, long ones cut to three numbers, and an empty one
    /// becomes all zeros.
    /// </summary>
    public static readonly TheoryData<int[], int[]> SavedEntries = new()
    {
        { new[] { 7, 1 }, new[] { 7, 1, 0 } },
        { new[] { 7, 1, 0, 99 }, new[] { 7, 1, 0 } },
        { new int[0], new[] { 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(SavedEntries))]
    public void A_saved_entry_of_another_length_is_repaired_and_stored_again(int[] saved, int[] repaired)
    {
        using var f = ScreenFixture.AtHome(100);
        var tasks = MetaSetup.AddTasks(f, MetaSetup.Ladder());
        var stars = tasks.GetAddStarsTask()!;
        // Written straight to the archive, past the task, so that GetTaskInfo is the one to meet
        // the wrong length; it also stores the repaired entry. SetTaskInfo repairs on the way in.
        f.Archive.SaveTaskProgress(MTask.KindStars, saved);
        Assert.Equal(repaired, stars.GetTaskInfo());
        Assert.Equal(repaired, f.Archive.GetTaskProgress(MTask.KindStars, new int[3]));
        stars.SetTaskInfo(saved);
        Assert.Equal(repaired, f.Archive.GetTaskProgress(MTask.KindStars, new int[3]));
    }

    [Fact]
    public void Without_the_table_or_a_registered_task_nothing_counts_and_nothing_fails()
    {
        using var f = ScreenFixture.AtHome(100);
        // With no table the task stays uninitialized and shows the default goal, which can never
        // be claimed in that state.
        var tasks = MetaSetup.AddTasks(f, null);
        var stars = tasks.GetAddStarsTask()!;
        Assert.False(stars.IsInited);
        Assert.Equal(MTask.DefaultGoal, stars.GetReadOnlyTaskInfo().animValue);
        Assert.False(stars.IsCanGetReward());

        // A module whose stars task went away: the level's services skip it like every other kind.
        tasks.RemoveOneLogic(typeof(MAddStarsTask), true);
        var services = new MGamingServices(() => null);
        // The missing task leads to a logged error instead of an exception, and the call for the
        // next kind still runs.
        services.AddStarsTask(2);
        services.AddBreakBlockTask(1);
        Assert.Contains("无法获取未注册的任务类", f.Errors);
    }
}
