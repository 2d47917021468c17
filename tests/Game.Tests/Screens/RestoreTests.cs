/*
 * Checks that a level left in play can be picked up again from its saved record. WithPlayedTurn
 * plays one real shot so that the game itself writes the record, and the two facts then leave the
 * level and return through AutoOpenValidPanel or home's play button. Continue_check skips the play
 * and feeds hand-made records straight to the decision behind home's button.
 */
using Engine.UI;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>A level left in play: resumed by the first screen and offered by home's continue.</summary>
public sealed class RestoreTests
{
    /// <summary>
    /// Starts home's play on the given level by setting the unlocked count to it, then shoots and
    /// confirms that the record names that level. The caller owns the returned fixture and must
    /// dispose it.
    /// </summary>
    private static ScreenFixture WithPlayedTurn(int level)
    {
        var f = ScreenFixture.AtHome(50, a => a.UnlockedStageCount = level);
        f.PlayFromHome();
        f.Scene.ballMgr!.ShootBall(80f, f.Scene.ballMgr.aimStrategy);
        // The scene is still ready from before the shot, so the wait for readiness means something
        // only after it has first turned unready.
        f.Runtime.RunUntil(() => !f.Scene.isReady, 60, 1f / 60f);
        f.UntilReady();
        Assert.Equal(level, f.Archive.GetStageMessageFromJsonUtility()!._sortIndex);
        return f;
    }

    [Fact]
    public void The_first_screen_restores_the_saved_level_and_restarts_one_whose_key_no_longer_matches()
    {
        using var f = WithPlayedTurn(3);
        var score = f.Archive.GetStageMessageFromJsonUtility()!._presentScore;
        f.Ui.ClosePanel<MGamePanel>(true, null);
        f.UntilClosed<MGamePanel>();
        f.Flow.AutoOpenValidPanel();
        f.UntilOpened<MGamePanel>();
        Assert.Contains(f.Logs.Lines, l => l.Message.StartsWith("存档信息顺序与key值正确", StringComparison.Ordinal));
        Assert.Equal(f.Context.levels[2].key, f.Scene.blockMgr!.stageKey);
        Assert.Equal(score, f.Archive.GetStageMessageFromJsonUtility()!._presentScore);

        var record = f.Archive.GetStageMessageFromJsonUtility()!;
        // Shifts only the key: the sort index still says 3, so the level is found at levels[2] and
        // started with the table's key, not the record's.
        record._key += 1;
        f.Archive.SaveStageBlockMessageFromJsonUtility(record);
        f.Ui.ClosePanel<MGamePanel>(true, null);
        f.UntilClosed<MGamePanel>();
        f.Flow.AutoOpenValidPanel();
        f.UntilOpened<MGamePanel>();
        Assert.Contains(f.Logs.Lines, l => l.Message.StartsWith("存档信息顺序与key值错乱", StringComparison.Ordinal));
        Assert.Equal(f.Context.levels[2].key, f.Scene.blockMgr!.stageKey);
    }

    [Fact]
    public void Home_offers_to_continue_the_saved_level_and_play_restores_it()
    {
        using var f = WithPlayedTurn(2);
        f.Ui.ClosePanel<MGamePanel>(true, null);
        f.Ui.OpenPanel<MHomePanel>(true, null, null);
        f.UntilOpened<MHomePanel>();
        Assert.True(f.Panel<MHomePanel>().continues);
        Assert.Equal("Continue", f.Widget<MHomePanel, Text>("play_button/continue_text")!.Content);
        Assert.Equal("Level 2", f.Widget<MHomePanel, Text>("play_button/level_text")!.Content);
        f.Click<MHomePanel>("play_button");
        f.UntilOpened<MGamePanel>();
        Assert.Equal(f.Context.levels[1].key, f.Scene.blockMgr!.stageKey);
    }

    /// <summary>
    /// With 7 levels unlocked, a missing record or a negative index shows level 7. Index 2 shows
    /// level 2 even when its key is off by one, but only a matching key continues.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 7)]
    [InlineData(2, 0, true, 2)]
    [InlineData(2, 1, false, 2)]
    [InlineData(-3, 0, false, 7)]
    public void Continue_check(int sortIndex, int keyShift, bool continues, int shownLevel)
    {
        using var f = new ScreenFixture();
        var levels = f.Context.levels;
        var record = sortIndex == 0 ? null : new StageBlocksMessage("", "", 0, 0, 0, 1, sortIndex, (sortIndex > 0 ? levels[sortIndex - 1].key : 0) + keyShift, "");
        Assert.Equal(continues, MHomePanel.CanContinue(record, 7, levels, out var level));
        Assert.Equal(shownLevel, level);
        // A saved run of the last level is not offered by home (the first screen still resumes it).
        var last = new StageBlocksMessage("", "", 0, 0, 0, 1, levels.Count, levels[^1].key, "");
        Assert.False(MHomePanel.CanContinue(last, levels.Count, levels, out _));
    }
}
