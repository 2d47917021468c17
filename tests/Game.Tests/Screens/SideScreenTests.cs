/*
 * Opens the side screens from home or directly, and checks what they show, what they save and
 * which address they ask to open. xUnit creates the class anew for each test case, so the
 * recording URL handler, the daily screens and the preference folder belong to one case. The
 * constructor installs the handler and Dispose puts the previous one back. Sound tests register an
 * audio module over that folder before the settings screen opens.
 */
using Engine;
using Engine.Storage;
using Engine.UI;
using Engine.UI.Testing;
using Engine.Web;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The player, settings, rating and thanks screens, and the results screen's rating prompt.</summary>
public sealed class SideScreenTests : IDisposable
{
    private readonly DailyScreens _daily = new();
    private readonly RecordingUrlHandler _urls = new();
    private readonly IUrlHandler _previousUrls;
    /// <summary>
    /// The new Guid keeps the volumes saved by one test case out of the next.
    /// </summary>
    private readonly string _prefsFolder = Path.Combine(Path.GetTempPath(), "side-screen-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// SetHandler returns the handler it replaces, which is kept so that Dispose can restore it.
    /// </summary>
    public SideScreenTests() => _previousUrls = UrlOpener.SetHandler(_urls);

    public void Dispose()
    {
        UrlOpener.SetHandler(_previousUrls);
        _daily.Dispose();
        // Tests that never save a volume may leave no folder; the DirectoryNotFoundException this
        // raises is an IOException and is passed over.
        try { Directory.Delete(_prefsFolder, true); } catch (IOException) { }
    }

    // An audio module over a preference file of this test, as the game keeps the volumes.
    private VAudioModule Audio(ScreenFixture f)
    {
        var audio = new VAudioModule(new PrefStore(_prefsFolder));
        f.Entry.registry.AddModule(audio);
        return audio;
    }

    [Fact]
    public void The_player_screen_shows_the_saved_counts_and_asks_to_sign_in_at_every_opening()
    {
        using var f = ScreenFixture.AtHome(1234, a =>
        {
            a.UnlockedStageCount = 35;
            // Twenty levels at 3 stars and one at 1 make 20 * 3 + 1 = 61, the star count expected
            // below.
            for (uint level = 1; level <= 20; level++) a.SetStageStarsByIndexToJson(level, 3);
            a.SetStageStarsByIndexToJson(21, 1);
            a.UnlockedBalls = new[] { 10001, 10002, 10003 };
        });
        var levels = f.Context.levels.Count;
        for (var opening = 1; opening <= 2; opening++)
        {
            f.Click<MHomePanel>("top_bar/player_button");
            f.UntilOpened<MPlayerPanel>();
            // The first four letters name the row: msg11 is read from msg1_row/msg11_text.
            string Row(string name) => f.Widget<MPlayerPanel, Text>("scroll_scrollrect/content/" + name.Substring(0, 4) + "_row/" + name + "_text")!.Content;
            Assert.Equal("35/" + levels, Row("msg11"));
            Assert.Equal("61/" + 3 * levels, Row("msg21"));
            Assert.Equal("0/" + f.DataAsset.StageSplitList.Count, Row("msg31"));
            Assert.Equal("3/" + f.Context.sheets.Ball!.rows.Count, Row("msg41"));
            Assert.Equal("1234", Row("msg51"));
            Assert.Equal("Sign in", f.Widget<MPlayerPanel, Text>("login_button/login_text")!.Content);
            Assert.Equal("Guest", f.Widget<MPlayerPanel, Text>("player_text")!.Content);
            // One more event with each opening, so the second round shows that the question is not
            // asked only once.
            Assert.Equal(opening, f.Services.Design.Count(e => e == "FBLogin"));
            f.Click<MPlayerPanel>("top_bar/back_button");
            f.UntilClosed<MPlayerPanel>();
        }
    }

    [Fact]
    public void The_sound_switch_turns_effects_off_and_on_keeps_music_off_and_both_survive_a_restart()
    {
        // The block disposes the first fixture before a second module reads the same folder, as a
        // restart would.
        using (var f = ScreenFixture.AtHome(0))
        {
            var audio = Audio(f);
            audio.effect_volume = 1f;
            audio.music_volume = 1f;
            f.Click<MHomePanel>("top_bar/setting_button");
            f.UntilOpened<MSettingpanel>();
            var settings = f.Panel<MSettingpanel>();
            Assert.True(settings.soundShownOn);
            f.Click<MSettingpanel>("sound_row/sound_button");
            Assert.Equal((0f, 0f), (audio.effect_volume, audio.music_volume));
            Assert.False(settings.soundShownOn);
            f.Click<MSettingpanel>("sound_row/sound_button");
            // Switching back on restores the effects alone; music stays at 0 although it began at
            // 1.
            Assert.Equal((1f, 0f), (audio.effect_volume, audio.music_volume));
            // Leaves the sound off, so the restart has to read a saved 0 instead of the 1 set at
            // the start.
            f.Click<MSettingpanel>("sound_row/sound_button");
        }
        // A new run reads what the last one left.
        var restarted = new VAudioModule(new PrefStore(_prefsFolder));
        Assert.Equal((0f, 0f), (restarted.effect_volume, restarted.music_volume));
        using var g = ScreenFixture.AtHome(0);
        g.Entry.registry.AddModule(restarted);
        g.Ui.OpenPanel<MSettingpanel>(true, null, null);
        g.UntilOpened<MSettingpanel>();
        Assert.False(g.Panel<MSettingpanel>().soundShownOn);
    }

    // The store address set, what the opener received.
    [Theory]
    [InlineData("https://store.example", "https://store.example/store/apps/details?id=com.tessel.dropsaga")]
    [InlineData("", null)]
    public void Rating_from_the_settings_marks_it_done_opens_the_store_page_and_thanks_once_the_prompt_has_closed(string store, string? opened)
    {
        // An empty address opens nothing and logs one warning, yet the rating still counts as
        // done.
        MSdkSettings.StoreAddress = store;
        using var f = ScreenFixture.AtHome(0);
        f.Ui.OpenPanel<MSettingpanel>(true, null, null);
        f.UntilOpened<MSettingpanel>();
        f.Click<MSettingpanel>("rate_button");
        f.UntilOpened<MRatePanel>();
        f.Click<MRatePanel>("card/rate_button");
        Assert.True(f.Archive.IsRate);
        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, _urls.Opened);
        Assert.Equal(opened is null ? 1 : 0, f.Logs.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("store page")));
        // Checked before any further frames are run by the test: the thanks may not start while
        // the prompt is still closing.
        Assert.False(f.Panel<MThankPanel>().isOpened || f.Panel<MThankPanel>().isOpening);
        f.UntilClosed<MRatePanel>();
        Assert.True(f.Runtime.RunUntil(() => f.Panel<MThankPanel>().isOpened, 300, UiTestDriver.FrameSeconds));
        f.Click<MThankPanel>("card/close_button");
        f.UntilClosed<MThankPanel>();
    }

    // Level, unlocked count after the result, stars, whether the prompt opens.
    [Theory]
    [InlineData(19, 20, 2, true)]
    [InlineData(30, 31, 1, true)]
    [InlineData(52, 53, 3, true)]
    [InlineData(19, 25, 3, false)] // a replay of a level cleared before
    [InlineData(19, 19, 0, false)] // a loss
    [InlineData(20, 21, 3, false)]
    public void The_results_screen_asks_for_a_rating_on_the_first_clear_of_levels_19_30_and_52(int level, int unlocked, int stars, bool prompts)
    {
        using var f = ScreenFixture.AtHome(0, a => a.UnlockedStageCount = unlocked);
        // A first clear has stars and leaves the unlocked count one above the level: 19 with 20
        // prompts, 19 with 25 is a replay. Level 20 meets both conditions but is not one of the
        // three levels.
        MOverPanel.Show(100, stars, false, level);
        f.UntilOpened<MOverPanel>();
        f.Runtime.RunFrames(5, UiTestDriver.FrameSeconds);
        Assert.Equal(prompts, f.Panel<MRatePanel>().isOpened || f.Panel<MRatePanel>().isOpening);
        // Showing the prompt is enough to set IsRate; no button is tapped here.
        Assert.Equal(prompts, f.Archive.IsRate);
        Assert.Equal(prompts ? 1 : 0, f.Archive.IsShowRateBoard);
    }
}
