/*
 * Tests MCorvaneModule, which turns online option groups into decisions: show the icon, pay its
 * reward, open an address, announce an upgrade. The constructor sets up a scripted Android side
 * plus an archive and a preference store in a temporary folder. A test writes a group into
 * _side.OnlineParams, builds the module with Module and asks it. Counters and versions live in the
 * stores, while options already read are kept in the module, so tests about repeated reading must
 * mind whether they reuse a module or build a new one.
 */
using Engine;
using Engine.Storage;
using Tessel;
using Xunit;

namespace Game.Tests.Services;

/// <summary>The online options: the home icon's test, its first-click reward, the share address and the upgrade tip.</summary>
public sealed class OnlineOptionsTests : SdkFixture
{
    private readonly ScriptedJavaBridge _side;
    /// <summary>
    /// xUnit builds the class anew for each test, and the new Guid gives each instance its own
    /// folder. No saved preference can then leak into a test that expects none.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "options-tests", Guid.NewGuid().ToString("N"));
    private readonly MArchiveModule _archive;
    private readonly PrefStore _prefs;

    /// <summary>
    /// The folder is made before the stores that work in it, and the archive shares the preference
    /// store that the tests read.
    /// </summary>
    public OnlineOptionsTests()
    {
        _side = UseScripted();
        Directory.CreateDirectory(_folder);
        _prefs = new PrefStore(_folder);
        _archive = new MArchiveModule(new SaveFileStore(_folder), _prefs);
    }

    /// <summary>
    /// Each call gives a module that has read nothing yet, on the same archive and preferences. The
    /// fixed draw replaces chance; the default of 50 passes a rate of 100.
    /// </summary>
    private MCorvaneModule Module(int draw = 50) => new(() => _archive, () => _prefs) { drawPercent = () => draw };

    /// <summary>
    /// Counts how often a group was asked for, which shows whether the module used what it had
    /// kept. The cast to string makes the comparison go by text and not by reference.
    /// </summary>
    private int Reads(string group) => _side.AgentCalls("getOnlineParam").Count(c => c.Args.Count > 0 && (string?)c.Args[0] == group);

    // Options, saved icon version and counters, the draw; then whether the icon shows and the counters after.
    public static TheoryData<string, string, int, int, int, bool, int, int> IconCases => new()
    {
        // A new campaign version starts both counters again.
        { "{icon_show_rate=100}{icon_click_max=1}{icon_show_max=5}{icon_ver=2}", "1", 3, 4, 99, true, 0, 0 },
        { "{icon_show_rate=100}{icon_click_max=1}{icon_show_max=5}{icon_ver=2}", "2", 0, 5, 0, false, 0, 5 },
        { "{icon_show_rate=100}{icon_click_max=1}{icon_show_max=5}{icon_ver=2}", "2", 1, 0, 0, false, 1, 0 },
        // The rate is compared with a draw of 0..99: 0 still shows on a draw of 0.
        { "{icon_show_rate=0}{icon_click_max=1}{icon_show_max=5}{icon_ver=2}", "2", 0, 0, 0, true, 0, 0 },
        { "{icon_show_rate=30}{icon_click_max=1}{icon_show_max=5}{icon_ver=2}", "2", 0, 0, 31, false, 0, 0 },
        // A limit that is not a whole number stays unread (-1), which every counter has reached.
        { "{icon_show_rate=100}{icon_click_max=one}{icon_show_max=5}{icon_ver=2}", "2", 0, 0, 0, false, 0, 0 },
        { "", "2", 0, 0, 0, false, 0, 0 },
    };

    /// <summary>
    /// A limit is reached when the counter equals it: 5 shows of 5 refuse, and so does 1 click of
    /// 1. The test itself counts nothing, so after a new version has reset the counters and the
    /// icon shows, both are still 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(IconCases))]
    public void The_icon_shows_under_its_limits_and_rate(string options, string savedVersion, int clicks, int shows, int draw, bool expected, int clicksAfter, int showsAfter)
    {
        // The row without options leaves the group unset, which also leaves the saved counters
        // alone.
        if (options.Length > 0) _side.OnlineParams["in_game_opts"] = options;
        _archive.ClickIconVerson = savedVersion;
        _archive.ClickIconTrack = clicks;
        _archive.ShowIconTrack = shows;
        Assert.Equal(expected, Module(draw).IsNeed2ShowIcon());
        Assert.Equal((clicksAfter, showsAfter), (_archive.ClickIconTrack, _archive.ShowIconTrack));
    }

    [Fact]
    public void Complete_options_are_read_once_and_a_missing_key_makes_the_next_test_read_again()
    {
        _side.OnlineParams["in_game_opts"] = "{icon_show_rate=100}{icon_click_max=1}{icon_show_max=5}{icon_ver=2}";
        var module = Module();
        module.IsNeed2ShowIcon();
        module.IsNeed2ShowIcon();
        Assert.Equal(1, Reads("in_game_opts"));
        _side.OnlineParams["in_game_opts"] = "{icon_show_rate=100}{icon_show_max=5}{icon_ver=2}";
        // A new module is needed because the first one holds complete options and would not read
        // the changed group.
        var partial = Module();
        partial.IsNeed2ShowIcon();
        partial.IsNeed2ShowIcon();
        // One read by the first module plus two by the second, which lacks icon_click_max and so
        // asks again at each test.
        Assert.Equal(3, Reads("in_game_opts"));
    }

    [Theory]
    [InlineData("{free_coin_swt=0}", 0, false)]
    [InlineData("{free_coin_swt=1}", 0, true)]
    [InlineData("{free_coin_swt=1}", 1, false)]
    [InlineData("{free_coin_swt=yes}", 0, false)]
    [InlineData("{icon_ver=2}", 0, false)]
    public void Only_the_first_click_pays_and_only_when_the_switch_is_positive(string options, int clicks, bool reward)
    {
        _side.OnlineParams["in_game_opts"] = options;
        // The reward depends on a count of 0, so a caller has to ask before it counts the click.
        _archive.ClickIconTrack = clicks;
        Assert.Equal(reward, Module().IsNeed2GetIconReward());
    }

    [Fact]
    public void The_share_address_is_read_until_found_then_kept()
    {
        var module = Module();
        Assert.Equal("", module.GetFacebookEventURL());
        _side.OnlineParams["in_game_url"] = "{FB_event_icon_url=https://social.example/page}";
        Assert.Equal("https://social.example/page", module.GetFacebookEventURL());
        _side.OnlineParams["in_game_url"] = "{FB_event_icon_url=https://social.example/other}";
        Assert.Equal("https://social.example/page", module.GetFacebookEventURL());
        // The first read found nothing and was not kept, the second found the address, and the
        // last call was answered without reading.
        Assert.Equal(2, Reads("in_game_url"));
    }

    // The announced versions one after the other, then whether each shows the tip and the preference after it (null: absent).
    public static TheoryData<string[], bool[], int?[]> UpgradeCases => new()
    {
        { new[] { "{version=7}", "{version=8}", "{version=8}" }, new[] { false, true, false }, new int?[] { 7, 8, 8 } },
        { new[] { "{version=0}", "{version=-3}", "" }, new[] { false, false, false }, new int?[] { null, null, null } },
        { new[] { "{version=5}", "{version=4}", "{version=6}" }, new[] { false, false, true }, new int?[] { 5, 5, 6 } },
        // A version that is not a whole number counts as none.
        { new[] { "{version=7}", "{version=8.1}", "{version=eight}" }, new[] { false, false, false }, new int?[] { 7, 7, 7 } },
    };

    /// <summary>
    /// The first version seen is stored without a tip. After that a higher one shows the tip and is
    /// stored: 7 then 8 shows once, and the second 8 is quiet. A lower version neither shows nor
    /// replaces the stored 5, and zero or negative versions store nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(UpgradeCases))]
    public void The_upgrade_tip_shows_once_per_newer_version_and_never_at_the_first_sighting(string[] groups, bool[] shows, int?[] stored)
    {
        // One module serves all steps, so the group must be read again at each check for the
        // changed text to count.
        var module = Module();
        for (var i = 0; i < groups.Length; i++)
        {
            _side.OnlineParams["upgrade_tips"] = groups[i];
            Assert.Equal(shows[i], module.CheckAPKVerson());
            // The key is looked for first, so that an absent preference compares as null and not
            // as a default number.
            Assert.Equal(stored[i], _prefs.HasKey(MCorvaneModule.CheckUpdatePref) ? _prefs.GetInt(MCorvaneModule.CheckUpdatePref) : null);
        }
    }

    [Fact]
    public void A_version_that_is_not_a_whole_number_is_logged_once()
    {
        var module = Module();
        _side.OnlineParams["upgrade_tips"] = "{version=v9}";
        module.CheckAPKVerson();
        module.CheckAPKVerson();
        // The second check meets the same bad text and adds no warning. The filter on the group
        // name leaves other warnings out of the count.
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains("upgrade_tips"));
    }

    /// <summary>
    /// The scheme decides. An address without one is refused and not completed to a web address,
    /// and empty text is refused as well.
    /// </summary>
    [Theory]
    [InlineData("https://games.example/next", true)]
    [InlineData("http://games.example/next", true)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("games.example/next", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_from_the_options_may_open(string url, bool opens) =>
        Assert.Equal(opens, MCorvaneModule.IsWebAddress(url));
}
