/*
 * Exercises two stages of the online parameters: splitting the file text into groups by key, and
 * fetching one group with timed retries. The parsing tests call OnlineParamsFile directly and
 * judge it by the returned groups and the lines the fixture's log recorded. The fetch tests start
 * a MOnlineParamFetch, run frames so that its retries fall due, then check its counters and the
 * text handed to the callback. Where a scripted side is used, it is installed before Start and
 * also records the time of each read.
 */
using Engine;
using Tessel;
using Xunit;

namespace Game.Tests.Services;

/// <summary>The packaged online-parameter file and the reading of a group with its retries.</summary>
public sealed class OnlineParamsTests : SdkFixture
{
    [Fact]
    public void The_file_gives_one_group_per_line_and_skips_comments_and_bad_lines()
    {
        // Three lines are rejected, {a=1}, the one without an equals sign and the one with an
        // empty key, which matches the three errors. That leaves the repeated in_app_opts for the
        // single warning; its later value wins. The spaces around user_range and its value are
        // trimmed.
        const string text = "// comment\r\n\r\nin_app_opts={rate_pop=19}{guide_icon_swt=1}\r\n" +
                            "{a=1}\nno equals here\n=empty key\n user_range = {range01=20} \nin_app_opts={rate_pop=5}\n";
        var groups = OnlineParamsFile.Parse(text);
        Assert.Equal(new[] { "in_app_opts", "user_range" }, groups.Keys.Order());
        Assert.Equal("{rate_pop=5}", groups["in_app_opts"]);
        Assert.Equal("{range01=20}", groups["user_range"]);
        Assert.Equal(3, Lines(LogLevel.Error).Length);
        Assert.Single(Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_windows_line_end_stays_out_of_the_last_value()
    {
        // The block asked for is the last one on the line, so a carriage return left behind by the
        // split would sit right next to it.
        var groups = OnlineParamsFile.Parse("in_app_ad_opts={banner_start=3}{ad_banner=2}\r\n");
        Assert.Equal("2", PavexSDKUtil.ParseUMengOnlineConfig(groups["in_app_ad_opts"], "ad_banner"));
    }

    [Fact]
    public void A_missing_file_reads_every_group_empty()
    {
        // A new GUID as folder name makes sure the path does not exist.
        var groups = OnlineParamsFile.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), OnlineParamsFile.FileName));
        Assert.Empty(groups);
        Assert.Single(Lines(LogLevel.Warning));
    }

    [Fact]
    public void The_packaged_file_parses_cleanly_and_holds_the_groups_the_game_reads()
    {
        // This reads the real packaged file, so an edit that adds a bad line, drops a listed group
        // or changes the banner start fails here.
        var groups = OnlineParamsFile.Load(OnlineParamsFile.PackagePath);
        Assert.Empty(Lines(LogLevel.Error));
        Assert.Empty(Lines(LogLevel.Warning));
        foreach (var key in new[] { PavexSDKUtil.IN_APP_OPTS, PavexSDKUtil.IN_APP_AD_OPTS, "user_range", "intestitial_start_level",
                     "interstitial_pause", "interstitial_gameover", "interstitial_gameover_next", "interstitial_pause_exit", "interstitial_pause_replay" })
            Assert.True(groups.ContainsKey(key), key + " is missing");
        Assert.Equal("3", PavexSDKUtil.ParseUMengOnlineConfig(groups[PavexSDKUtil.IN_APP_AD_OPTS], PavexSDKUtil.BANNER_START));
    }

    [Fact]
    public void An_empty_group_is_read_ten_times_five_unscaled_seconds_apart_then_given_up()
    {
        var side = UseScripted();
        var got = new List<string>();
        var fetch = new MOnlineParamFetch("user_range", got.Add);
        // With scaled time stopped, retries can only come due if the wait counts unscaled time.
        Time.TimeScale = 0;
        Step();
        fetch.Start();
        // 3600 frames are 60 s. Ten reads have nine gaps of 5 s, about 45 s, so the rest would
        // expose an eleventh read.
        Runtime.RunFrames(60 * 60, 1f / 60f);
        Assert.Equal(MOnlineParamFetch.MaxReads, side.OnlineParamReadTimes.Count);
        Assert.Equal(MOnlineParamFetch.MaxReads, fetch.Reads);
        var gaps = side.OnlineParamReadTimes.Zip(side.OnlineParamReadTimes.Skip(1), (a, b) => b - a).ToArray();
        // A retry can only happen on a frame, so it may come up to one frame late; the extra half
        // frame absorbs rounding.
        Assert.All(gaps, gap => Assert.InRange(gap, MOnlineParamFetch.RetrySeconds, MOnlineParamFetch.RetrySeconds + 1.5 / 60));
        Assert.True(fetch.GaveUp);
        Assert.False(fetch.IsWaiting);
        Assert.Empty(got);
        Assert.Single(Lines(LogLevel.Info), l => l == "初始化失败，不再重复");
        Assert.Equal(MOnlineParamFetch.MaxReads, Lines(LogLevel.Info).Count(l => l == "Corvane后台参数为空，运营接锅~"));
    }

    [Fact]
    public void A_group_that_arrives_on_a_retry_is_handed_over_once_and_reading_stops()
    {
        var side = UseScripted();
        var got = new List<string>();
        var fetch = new MOnlineParamFetch("interstitial_pause", got.Add);
        fetch.Start();
        Assert.True(Runtime.RunUntil(() => side.OnlineParamReadTimes.Count == 2, 60 * 12));
        // The group appears only after two empty reads, so the third read is the one that finds
        // it.
        side.OnlineParams["interstitial_pause"] = "{open=1}";
        Runtime.RunFrames(60 * 30, 1f / 60f);
        Assert.Equal(3, fetch.Reads);
        Assert.Equal(new[] { "{open=1}" }, got);
        Assert.True(fetch.Succeeded);
        // Starting again after success is refused with a log line, and the side sees no fourth
        // read.
        fetch.Start();
        Assert.Equal(3, side.OnlineParamReadTimes.Count);
        Assert.Contains("不要重复初始化", Lines(LogLevel.Info));
    }

    [Fact]
    public void A_group_present_at_once_is_read_once()
    {
        var side = UseScripted();
        side.OnlineParams["user_range"] = "{range01=20}";
        var got = new List<string>();
        var fetch = new MOnlineParamFetch("user_range", got.Add);
        fetch.Start();
        // 12 s is longer than two retry delays, so a needless second read would show.
        Runtime.RunFrames(60 * 12, 1f / 60f);
        Assert.Single(side.OnlineParamReadTimes);
        Assert.Equal(new[] { "{range01=20}" }, got);
    }

    [Fact]
    public void Without_an_Android_side_a_fetch_reads_ten_times_and_gives_up()
    {
        // No side is installed here, so the reads are counted by the fetch itself; each one counts
        // as empty and the usual limit applies.
        var got = new List<string>();
        var fetch = new MOnlineParamFetch("user_range", got.Add);
        fetch.Start();
        Runtime.RunFrames(60 * 60, 1f / 60f);
        Assert.Equal(MOnlineParamFetch.MaxReads, fetch.Reads);
        Assert.True(fetch.GaveUp);
    }
}
