/*
 * Drives VMultBatchLoader sequences and checks what each update does to their steps and to the
 * overall progress. Most tests call DoUpdate by hand, so every update can be examined alone; the
 * scene test needs real engine frames and uses a LoaderDriver component instead. Steps are added
 * first, then Enter starts the sequence and closes it to further steps. JournalStep writes its
 * hooks into the shared journal, which Run reads after each update.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.Startup;

/// <summary>Loading sequences: step timing, the 0.99-then-1 finish, refusals, weight normalisation, failures.</summary>
public sealed class LoadingSequenceTests : StartupFixture
{
    private readonly List<string> _journal = new();

    /// <summary>
    /// Produces one text per update in the form number:hooks@progress. The journal is emptied
    /// before each update, so an entry holds only the hooks that fired in it, and progress is read
    /// after the update has finished.
    /// </summary>
    private List<string> Run(VMultBatchLoader loader, int updates)
    {
        var seen = new List<string>();
        for (var i = 1; i <= updates; i++)
        {
            _journal.Clear();
            loader.DoUpdate();
            seen.Add(i + ":" + string.Join(",", _journal) + "@" + loader.progress.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        }
        return seen;
    }

    [Fact]
    public void Steps_without_bundles_init_then_complete_then_hand_over_and_the_sequence_completes_in_the_update_its_last_step_does()
    {
        var loader = new VMultBatchLoader();
        Assert.True(loader.AddBatchLoader(new JournalStep("a", 0.5f, _journal)));
        Assert.True(loader.AddBatchLoader(new JournalStep("b", 0.5f, _journal)));
        Assert.True(loader.Enter());
        var seen = Run(loader, 8);
        // Each step takes three updates: action, init, complete. Progress counts a step's weight
        // from its init on, so a gives 0.50 at update 2 and b would give 1.00 at update 5. Updates
        // 7 and 8 show that a finished sequence fires nothing more.
        Assert.Equal(new[]
        {
            "1:a.action@0.00",     // the first step starts inside the sequence's update
            "2:a.init@0.50",       // its load progress reaches 1: InitAsset
            "3:a.complete@0.50",   // initProgress 1: LoadComplete
            "4:b.action@0.50",     // the next step starts on the update after
            "5:b.init@0.99",       // full weight, but a step still runs: held below 1, for this one update
            "6:b.complete@1.00",   // the last step completes: exactly 1 in the same update, back to Waiting
            "7:@1.00",
            "8:@1.00",
        }, seen);
        Assert.Equal(EWMultBatchLoaderState.Waiting, loader.currentState);
        Assert.Empty(loader.allBatchLoader);
    }

    public static IEnumerable<object[]> Refusals() => new[]
    {
        new object[] { "fifth launch step", "总进度大于1,当前不可追加下载任务!" },
        new object[] { "duplicate action", "重复的加载需求!" },
        new object[] { "add while loading", "Loading 状态下不能再追加加载请求," },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_steps_log_their_message_and_add_nothing(string caseName, string message)
    {
        VMultBatchLoader loader;
        VBatchLoader extra;
        switch (caseName)
        {
            case "fifth launch step":
                // Nothing is added here before the extra step, yet a weight of 0.1 is already too
                // much: the launch loader comes with its total weight used up.
                loader = new VLaunchLoader();
                extra = new VBatchLoader(0.1f, () => { });
                break;
            case "duplicate action":
                loader = new VMultBatchLoader();
                // Both steps hold the same delegate instance, which is what makes them duplicates.
                // Their weights total only 0.4, so the weight limit cannot be the cause of the
                // refusal.
                Action shared = () => { };
                loader.AddBatchLoader(new VBatchLoader(0.2f, shared));
                extra = new VBatchLoader(0.2f, shared);
                break;
            default:
                loader = new VMultBatchLoader();
                loader.AddBatchLoader(new VBatchLoader(0.5f, () => { }));
                Assert.True(loader.Enter());
                // Enter also refuses a second start while the sequence is loading. The weights
                // stay at 0.7 in total, so only the loading state can block the extra step.
                Assert.False(loader.Enter());
                extra = new VBatchLoader(0.2f, () => { });
                break;
        }
        // Counted after the setup above, so the comparison covers the refused step alone.
        var before = loader.allBatchLoader.Count;
        Assert.False(loader.AddBatchLoader(extra));
        Assert.Equal(before, loader.allBatchLoader.Count);
        Assert.Contains(Lines(LogLevel.Error), l => l.StartsWith(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Weights_that_do_not_add_up_to_1_are_scaled_and_logged_and_the_sequence_completes()
    {
        var loader = new VMultBatchLoader();
        loader.AddBatchLoader(new JournalStep("a", 0.3f, _journal));
        loader.AddBatchLoader(new JournalStep("b", 0.3f, _journal));
        Assert.True(loader.Enter());
        // Each weight is divided by the sum: 0.3 / 0.6 = 0.5. Enter does this, so the weights must
        // be read after it.
        Assert.All(loader.allBatchLoader, s => Assert.Equal(0.5f, s.totalProgress, 5));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("scaled to 1"));
        // Two steps of three updates each need six; the seventh is slack.
        Run(loader, 7);
        Assert.Equal(1f, loader.progress);
    }

    [Fact]
    public void A_bundle_asked_for_outside_the_action_is_logged_and_not_waited_for()
    {
        var step = new VBatchLoader(1f, () => { });
        // The step has not been started, so this call comes from outside its action and takes the
        // logging branch.
        step.AddBundle(null);
        Assert.Contains("逻辑异常……", Lines(LogLevel.Error));
    }

    [Fact]
    public void A_failing_step_still_ends_the_sequence_at_1_with_the_failure_kept()
    {
        var loader = new VMultBatchLoader();
        // The step reports the failure from inside its own action, during the first update. The
        // sequence must still run to its end, so whoever waits for progress 1 is not left hanging
        // and reads failed and failure afterwards.
        loader.AddBatchLoader(new VBatchLoader(1f, () => loader.Fail("manifest missing")));
        loader.Enter();
        for (var i = 0; i < 6; i++) loader.DoUpdate();
        Assert.Equal(1f, loader.progress);
        Assert.True(loader.failed);
        Assert.Equal("manifest missing", loader.failure);
    }

    [Fact]
    public void The_transit_step_switches_to_the_empty_scene_before_it_completes()
    {
        Runtime.Scenes.Register("Level", _ => new GameObject("level object"));
        Runtime.Scenes.LoadImmediate("Level");
        var loader = new VMultBatchLoader();
        var transit = new VEmptySceneBatchLoader(1f);
        loader.AddBatchLoader(transit);
        loader.Enter();
        var driver = new GameObject("driver").AddComponent<LoaderDriver>();
        // Without this the driver would go away with the Level scene during the switch, and
        // nothing would update the loader any more.
        EngineObject.DontDestroyOnLoad(driver.GameObject);
        driver.loader = loader;
        Step(12);
        Assert.True(VEmptySceneBatchLoader.IsTransitScene(Runtime.Scenes.Active));
        Assert.Null(GameObject.Find("level object"));
        Assert.Equal(1f, loader.progress);
    }

    private sealed class LoaderDriver : Component
    {
        public VMultBatchLoader? loader;
        protected override void Update() => loader?.DoUpdate();
    }
}
