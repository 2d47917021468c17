using Engine;
using Tessel;
using Xunit;
using static Tessel.MCorvaneADModule;

namespace Game.Tests.Services;

/// <summary>The ad style bands and the six interstitial rules read from the online parameters.</summary>
public sealed class PlacementRuleTests : SdkFixture
{
    private readonly ScriptedJavaBridge _side;

    public PlacementRuleTests() => _side = UseScripted();

    private static MADPlacementRule RuleNamed(string name) => name switch
    {
        "start" => MADStartLevelModule.Rule,
        "pause" => MADClickPauseModule.Rule,
        "over" => MADGameOverModule.Rule,
        "next" => MADGameOverNextModule.Rule,
        "leave" => MADInGameLeaveModule.Rule,
        _ => MADInGameReplayModule.Rule,
    };

    // Rule, its group text, unlocked levels, segment offset, then the counts that show and the counts that do not.
    // Bands stay 20/49/50: 10 levels is band 1, 30 band 2, 50 band 3, 51 band 4.
    public static TheoryData<string, string, int, int, int[], int[]> ShowCases => new()
    {
        { "pause", "{open=1}{range01_pop=3}", 10, 0, new[] { 3, 6, 9, 0 }, new[] { 1, 4, 5 } },
        // The segment offset widens the interval: 3 + 2 = 5.
        { "over", "{open=1}{range01_pop=3}", 10, 2, new[] { 5, 10 }, new[] { 3, 6 } },
        // 3 - 3 = 0: only a count of 0 is a multiple, with no division by zero.
        { "over", "{open=1}{range01_pop=3}", 10, -3, new[] { 0 }, new[] { 1, 3, 7, int.MaxValue } },
        // A negative divisor matches the multiples of its size, int.MinValue included.
        { "replay", "{open=1}{range02_pop=2}", 30, -5, new[] { 3, -3, 9, int.MinValue + 2 }, new[] { 4, 5 } },
        { "pause", "{open=0}{range01_pop=1}", 10, 0, Array.Empty<int>(), new[] { 1, 2, 3 } },
        { "next", "{range03_pop=4}", 50, 0, new[] { 4, 8 }, new[] { 2, 6 } },
        { "next", "{range04_pop=0}", 51, 0, Array.Empty<int>(), new[] { 0, 1, 2 } },
        // The start values: the replay rule shows every second count in band 1 without any group.
        { "replay", "", 1, 0, new[] { 2, 4 }, new[] { 1, 3 } },
        { "start", "", 60, 0, Array.Empty<int>(), new[] { 1, 2 } },
        // A group of no blocks keeps every start value; a value that is not a whole number takes the fallback.
        { "leave", "not a rule", 30, 0, new[] { 2, 4 }, new[] { 1, 3 } },
        { "leave", "{open=yes}{range02_pop=x}", 30, 0, Array.Empty<int>(), new[] { 2, 4 } },
        { "pause", "{open=yes}{range01_pop=2}", 10, 0, new[] { 2, 4 }, new[] { 3 } },
    };

    [Theory]
    [MemberData(nameof(ShowCases))]
    public void A_rule_shows_at_the_multiples_of_its_interval_for_the_players_band(string rule, string group, int level, int segment, int[] shows, int[] doesNot)
    {
        var r = RuleNamed(rule);
        if (group.Length > 0) _side.OnlineParams[r.GroupKey] = group;
        MADPlacementRules.InitAllOnlineParams();
        var style = GetPlayerStyle(level);
        foreach (var count in shows) Assert.True(r.AutoShow(style, count, segment), rule + " count " + count);
        foreach (var count in doesNot) Assert.False(r.AutoShow(style, count, segment), rule + " count " + count);
        Step(2);
        Assert.Equal(shows.Length, _side.AgentCalls("showInterstitial").Count());
    }

    [Fact]
    public void Style_None_never_shows()
    {
        _side.OnlineParams["interstitial_pause"] = "{open=1}{range01_pop=1}{range02_pop=1}{range03_pop=1}{range04_pop=1}";
        MADClickPauseModule.InitOnlineParams();
        foreach (var count in new[] { 0, 1, 2, 10 }) Assert.False(MADClickPauseModule.AutoShowPauseAD(ADplayerStyle.None, count));
    }

    // The group text, then the fallback the rules take: open per rule (start, pause, over, next, leave, replay) and the next rule's second pop.
    [Theory]
    [InlineData("{open=yes}", new[] { 0, 1, 1, 0, 0, 0 })]
    [InlineData("{open=1}", new[] { 1, 1, 1, 1, 1, 1 })]
    public void A_bad_open_flag_opens_only_the_pause_and_result_rules(string group, int[] open)
    {
        var names = new[] { "start", "pause", "over", "next", "leave", "replay" };
        foreach (var name in names) _side.OnlineParams[RuleNamed(name).GroupKey] = group;
        MADPlacementRules.InitAllOnlineParams();
        Assert.Equal(open, names.Select(n => RuleNamed(n)._Uopen).ToArray());
    }

    [Fact]
    public void A_negative_interval_takes_the_rules_fallback()
    {
        _side.OnlineParams["interstitial_gameover_next"] = "{range02_pop=-4}{range04_pop=-1}";
        _side.OnlineParams["interstitial_pause"] = "{range02_pop=-4}";
        MADPlacementRules.InitAllOnlineParams();
        Assert.Equal(new[] { 0, 2, 1, 0 }, MADGameOverNextModule.Rule._Urange_pop);
        Assert.Equal(new[] { 0, 0, 0, 0 }, MADClickPauseModule.Rule._Urange_pop);
    }

    // The "user_range" text, then levels and the band each falls in.
    public static TheoryData<string, int[], ADplayerStyle[]> BandCases => new()
    {
        // A missing range02 falls back to 20, not to its start value 49.
        { "{range01=10}{range03=30}", new[] { 10, 15, 25, 31 }, new[] { ADplayerStyle.Range01, ADplayerStyle.Range02, ADplayerStyle.Range03, ADplayerStyle.Range04 } },
        { "{range01=20}{range02=49}{range03=50}", new[] { 20, 21, 49, 50, 51 },
            new[] { ADplayerStyle.Range01, ADplayerStyle.Range02, ADplayerStyle.Range02, ADplayerStyle.Range03, ADplayerStyle.Range04 } },
        { "{range01=0}{range02=abc}{range03=-2}", new[] { 20, 21, 51 }, new[] { ADplayerStyle.Range01, ADplayerStyle.Range03, ADplayerStyle.Range04 } },
    };

    [Theory]
    [MemberData(nameof(BandCases))]
    public void The_bands_come_from_user_range_with_fallbacks(string group, int[] levels, ADplayerStyle[] styles)
    {
        _side.OnlineParams["user_range"] = group;
        MCorvaneADModule.InitOnlineParams();
        Assert.Equal(styles, levels.Select(GetPlayerStyle).ToArray());
    }

    [Fact]
    public void Every_reader_reads_once_after_success_and_an_empty_one_ten_times_five_unscaled_seconds_apart()
    {
        _side.OnlineParams["interstitial_pause"] = "{open=1}";
        Time.TimeScale = 0;
        Step();
        MADPlacementRules.InitAllOnlineParams();
        Runtime.RunFrames(60 * 60, 1f / 60f);
        Assert.Equal(MOnlineParamFetch.MaxReads, MCorvaneADModule.reads);
        MADClickPauseModule.InitOnlineParams();
        Assert.Equal(1, MADClickPauseModule.Rule.reads);
        Assert.Contains("不要重复初始化", Lines(LogLevel.Info));
        Assert.Equal((DefaultUrange01, DefaultUrange02, DefaultUrange03), (Urange01, Urange02, Urange03));
        Assert.Equal(MOnlineParamFetch.MaxReads, Lines(LogLevel.Info).Count(l => l == "Corvane后台参数为空，运营接锅~，5秒后尝试重复初始化"));
        // Five empty groups and the bands each give up once.
        Assert.Equal(6, Lines(LogLevel.Info).Count(l => l == "初始化失败，不再重复"));
    }
}
