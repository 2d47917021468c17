/*
 * Launches the game against a scripted Java bridge and checks which online parameters it asks for
 * and what it does with the answers. The constructor fills in the answers and installs the bridge
 * before the launch, the test reads the recorded calls, and Dispose clears the static state again.
 */
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Entry;

/// <summary>What the entry asks of the online rules and the attribution when it enters the level scene, through the real launch.</summary>
public sealed class OnlineEntryTests : StartupFixture
{
    private readonly ScriptedJavaBridge _side;

    public OnlineEntryTests()
    {
        MGameWiring.Install();
        // The SDK state is static, so leftovers of an earlier test are cleared before the scripted
        // bridge takes its place.
        JavaBridge.ResetForTests();
        PavexSdk.ResetForTests();
        _side = new ScriptedJavaBridge(Runtime);
        _side.OnlineParams["user_range"] = "{range01=3}{range02=6}{range03=9}";
        _side.OnlineParams["interstitial_pause"] = "{open=1}{range01_pop=1}";
        JavaBridge.Current = _side;
    }

    [Fact]
    public void Entering_the_level_scene_starts_attribution_and_reads_every_placement_group_once()
    {
        MLauncher.Start(Runtime);
        StepUntil(() => VEntry.instance is MEntry { gamingSceneEntered: true } || VEntry.instance?.gameMachine?.lastFailure is not null);
        // Ten more frames, so that a repeated read shortly after entry would show in the counts.
        Step(10);
        var reads = _side.AgentCalls("getOnlineParam").Select(c => (string)c.Args[0]!).ToList();
        foreach (var group in new[] { "user_range", "interstitial_gameover", "interstitial_gameover_next", "interstitial_pause_exit",
                     "interstitial_pause_replay", "intestitial_start_level", "interstitial_pause" })
            Assert.Contains(group, reads);
        Assert.Equal(1, reads.Count(g => g == "user_range"));
        Assert.Equal(1, reads.Count(g => g == "interstitial_pause"));
        Assert.True(MADClickPauseModule.Rule.initSucceed);
        // The scripted user_range gives range01 the value 3, so this shows the answer was parsed
        // and not just requested.
        Assert.Equal(3, MCorvaneADModule.Urange01);
        Assert.True(MAttribution.IsStarted);
        Assert.NotNull(AdjustRecord.Instance?.ADJTMgr);
        // The first launch's daily pass, once level 1 is up, counts login day 1 and sends its token.
        StepUntil(() => MAttribution.TrackedTokens().Contains("lgn001"), 3000);
        Assert.DoesNotContain(_side.Calls, c => c.Method == "showInterstitial");
    }

    public override void Dispose()
    {
        // The bridge and the static state go first, while the fixture's runtime still exists; the
        // base tears that down last.
        _side.Dispose();
        JavaBridge.ResetForTests();
        PavexSdk.ResetForTests();
        base.Dispose();
    }
}
