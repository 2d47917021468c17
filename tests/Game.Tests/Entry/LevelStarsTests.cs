/*
 * Plays level 1 twice through the real screens, then starts the game again on the same files and
 * compares the records. Launch brings up the level scene, WinLevel ends the level through LevelEnd
 * and waits for the results, and ResultsToLevelSelect clicks the way to the star total. The
 * helpers work on _runtime and _driver, which Relaunch replaces, so objects fetched before a
 * relaunch belong to the old run.
 */
using Engine;
using Engine.UI;
using Engine.UI.Testing;
using Ostrel;
using Tessel.Harness;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Entry;

/// <summary>
/// Stars through the whole game, headless: level 1 won from the first launch, replayed from level
/// select and won again with fewer stars, the totals read on level select, then a second start on
/// the same data folder reading the same records back.
/// </summary>
public sealed class LevelStarsTests : StartupFixture
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Not readonly, because Relaunch swaps it; steps go through this field so that they drive the
    /// current run.
    /// </summary>
    private Runtime _runtime;
    private UiTestDriver _driver;

    public LevelStarsTests()
    {
        MGameWiring.Install();
        _runtime = Runtime;
        _driver = new UiTestDriver(_runtime);
    }

    /// <summary>
    /// Looked up on each use, since the module of the first run is not the one the second run
    /// creates.
    /// </summary>
    private MUIModule Ui => (MUIModule)V.UIModule()!;

    private T Panel<T>() where T : VPanel => Ui.GetPanel<T>()!;

    /// <summary>
    /// A timeout fails with the awaited event and the last three logged errors, which often name
    /// the cause.
    /// </summary>
    private void Until(Func<bool> condition, string what, int maxFrames = 3000) =>
        Assert.True(_runtime.RunUntil(condition, maxFrames, Dt), what + "; last errors: " +
            string.Join(" | ", Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).TakeLast(3)));

    /// <summary>
    /// Builds the full path from the panel's prefab name: for a prefab named p and the path
    /// "stage_button" it is "p_canvas/p/stage_button".
    /// </summary>
    private void Click<T>(string path) where T : VPanel
    {
        var full = Panel<T>().prefabName + "_canvas/" + Panel<T>().prefabName + "/" + path;
        Assert.True(_driver.Click(full), "could not click " + full);
    }

    private string StarsText() =>
        UiQuery.Find<Text>(MChallengePanel.PrefabName + "_canvas/" + MChallengePanel.PrefabName + "/top_bar/stars_text")!.Content;

    private MEntry Launch()
    {
        MLauncher.Start(_runtime);
        Until(() => VEntry.instance is MEntry { gamingSceneEntered: true } || VEntry.instance?.gameMachine?.lastFailure is not null,
            "the level scene was never entered", 30000);
        var entry = (MEntry)VEntry.instance!;
        Assert.True(entry.gamingSceneEntered, entry.gameMachine?.lastFailure);
        // The scene can be entered while the save is still warming up, so the records are not read
        // before this wait ends.
        Until(() => !V.ArchiveModule()!.IsWarmingUp, "the save never warmed up");
        return entry;
    }

    // A new process on the same data folder: fresh statics and engine, the same files.
    private void Relaunch()
    {
        // The order matters: the new process has fresh statics, so the wiring is installed after
        // it, and the driver is built on the new runtime.
        _runtime = NewProcess(_runtime);
        _driver = new UiTestDriver(_runtime);
        MGameWiring.Install();
    }

    private static GamingScene Scene() => Assert.IsType<GamingScene>(V.SceneMudule()!.currentScene);

    // The level in play ends as a win at the given share of its three-star score.
    private (int score, int stars) WinLevel(float shareOfThreeStars)
    {
        var scene = Scene();
        Until(() => scene.isReady, "the level never became ready");
        var won = LevelEnd.Win(shareOfThreeStars);
        Until(() => Panel<MOverPanel>().isOpened, "the results never opened");
        return won;
    }

    private void ResultsToLevelSelect()
    {
        Click<MOverPanel>("top_bar/back_button");
        Until(() => Panel<MHomePanel>().isOpened, "home never opened");
        Click<MHomePanel>("stage_button");
        Until(() => Panel<MChallengePanel>().isOpened, "level select never opened");
    }

    [Fact]
    public void Stars_of_a_replayed_level_count_once_keep_the_best_and_survive_a_restart()
    {
        var archive = (MArchiveModule)Launch().GetModule<VArchiveModule>()!;
        Until(() => Scene().blockMgr is { stageLevel: 1 }, "the first launch did not start level 1");
        Until(() => Panel<MGamePanel>().isOpened, "the HUD never opened");

        // A share of 1 gives exactly the three-star score, rounded up to a whole number.
        var (best, stars) = WinLevel(1f);
        Assert.Equal(3, stars);
        Assert.Equal(3, archive.GetStageStarsByIndexFormJson(1));
        ResultsToLevelSelect();
        Assert.Equal("3/9000", StarsText());

        Click<MChallengePanel>("scroll_scrollrect/content/item_chall_comp_0/play_button");
        Until(() => Panel<MGamePanel>().isOpened, "the replay never opened the HUD");
        // With a three-star score of 1000, a share of 0.75 would give 750: fewer stars and a lower
        // score than the first win, so the best of both has to stay.
        var (second, fewer) = WinLevel(0.75f);
        Assert.True(second < best);
        Assert.Equal(2, fewer);
        ResultsToLevelSelect();
        Assert.Equal("3/9000", StarsText());
        Assert.Equal(3, archive.GetStageStarsByIndexFormJson(1));
        Assert.Equal(best, archive.GetStageScoreByIndexFormJson(1));
        // Both wins count as plays, although the second one improved nothing.
        Assert.Equal(2, archive.GetStageCountByIndexFromJson(1));

        Relaunch();
        var again = (MArchiveModule)Launch().GetModule<VArchiveModule>()!;
        // A different object shows that the values below were loaded by the second run and not
        // left in memory.
        Assert.NotSame(archive, again);
        Assert.Equal(3, again.GetStageStarsByIndexFormJson(1));
        Assert.Equal(best, again.GetStageScoreByIndexFormJson(1));
        Assert.Equal(2, again.GetStageCountByIndexFromJson(1));
        // The total is 3 and not 3 + 2 = 5, because a level counts with its best result.
        Assert.Equal(3, again.GetAllStarsCount());
        // Unlike the first launch, which goes straight into level 1, a start with records opens
        // home.
        Until(() => Panel<MHomePanel>().isOpened, "the second start did not land on home");
        Click<MHomePanel>("stage_button");
        Until(() => Panel<MChallengePanel>().isOpened, "level select never opened after the restart");
        Assert.Equal("3/9000", StarsText());
    }
}
