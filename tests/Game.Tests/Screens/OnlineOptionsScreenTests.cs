/*
 * Drives the home screen with online parameters that each test writes into _params, then checks
 * what the options module shows, opens, pays and stores. Start copies those parameters into a new
 * scripted Android side and builds a new runtime around it, so calling it again acts as another
 * launch of the app. The preference store and the URL recorder belong to the test instance and
 * outlive each Start, which lets a test see what one launch remembers from the last. Parameters
 * must therefore be set before Start. The bridge, the SDK and the URL handler are static state,
 * which Dispose puts back.
 */
using Engine;
using Engine.Storage;
using Engine.Web;
using Engine.UI.Testing;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>
/// The online options on screen: the upgrade tip at the end of the daily pass, the home icon and its
/// click, and the share address, with the online parameters from a scripted Android side.
/// </summary>
public sealed class OnlineOptionsScreenTests : IDisposable
{
    private readonly RecordingUrlHandler _urls = new();
    private readonly IUrlHandler _oldUrls;
    /// <summary>
    /// A folder of its own per test instance keeps one test's saved version out of another, while
    /// every Start within a test reads the same store.
    /// </summary>
    private readonly PrefStore _prefs = new(Path.Combine(Path.GetTempPath(), "online-screen-tests", Guid.NewGuid().ToString("N")));
    private readonly Dictionary<string, string> _params = new();
    private ScreenFixture? _f;
    private ScriptedJavaBridge? _side;

    /// <summary>
    /// SetHandler hands back the handler it replaces; it is kept so that Dispose can reinstall it.
    /// </summary>
    public OnlineOptionsScreenTests() => _oldUrls = UrlOpener.SetHandler(_urls);

    // A returning player with today's bonus taken, up to an open home, with the options module over the given groups.
    private ScreenFixture Start()
    {
        // On a second call the previous side and runtime go before the static bridge and SDK are
        // reset; on the first call both are null.
        _side?.Dispose();
        _f?.Dispose();
        JavaBridge.ResetForTests();
        PavexSdk.ResetForTests();
        var f = new ScreenFixture(beforeStart: a =>
        {
            a.GameCoin = 500;
            a.DailyBonusGiven = true;
            a.DailyLoginDate = new DateTime(2026, 12, 26, 8, 0, 0, DateTimeKind.Local);
        });
        _side = new ScriptedJavaBridge(f.Runtime);
        // The entries are copied, so changing _params afterwards has no effect on a running home
        // until Start is called again.
        foreach (var (k, v) in _params) _side.OnlineParams[k] = v;
        JavaBridge.Current = _side;
        PavexSdk.RebindForTests();
        // A fixed draw of 0 takes chance out of the options: with icon_show_rate=50 the icon then
        // shows in every run.
        var module = new MCorvaneModule(() => f.Archive, () => _prefs) { drawPercent = () => 0 };
        // The module has to be registered before the launch values are applied and the scene is
        // entered, so that it is present during the daily pass.
        f.Entry.registry.AddModule(module);
        f.Flow.ApplyLaunchValues();
        f.Flow.OnSceneEntered();
        f.UntilOpened<MHomePanel>();
        // Waiting for the pass gives the "tip is not open" checks their meaning: asserted earlier,
        // they would hold merely because the pass had not run yet.
        Assert.True(f.Runtime.RunUntil(() => f.Flow.dailyFlowRuns > 0, 60, UiTestDriver.FrameSeconds), "the daily pass never ran");
        _f = f;
        return f;
    }

    /// <summary>
    /// Three launches over one preference store: version 7 brings no tip, version 8 brings it, and
    /// the third launch, still at 8, stays quiet because 8 was saved.
    /// </summary>
    [Fact]
    public void The_upgrade_tip_opens_on_the_start_after_a_newer_version_only_and_once()
    {
        MSdkSettings.StoreAddress = "https://store.example";
        _params["upgrade_tips"] = "{version=7}";
        var f = Start();
        Assert.False(f.Panel<MCorvaneVersonPanel>().isOpened);
        _params["upgrade_tips"] = "{version=8}";
        f = Start();
        f.UntilOpened<MCorvaneVersonPanel>();
        Assert.Equal(MScreenContext.Text(MCorvaneVersonPanel.ContentText), f.Widget<MCorvaneVersonPanel, Engine.UI.Text>("card/content_text")!.Content);
        f.Click<MCorvaneVersonPanel>("card/ok_button");
        f.UntilClosed<MCorvaneVersonPanel>();
        Assert.Equal(new[] { "https://store.example/store/apps/details?id=" + MSdkSettings.ApplicationId }, _urls.Opened);
        f.Flow.DealForNewDayLogin();
        f = Start();
        Assert.False(f.Panel<MCorvaneVersonPanel>().isOpened);
        Assert.Equal(8, _prefs.GetInt(MCorvaneModule.CheckUpdatePref));
    }

    // The icon's address, then whether the click opens it, pays and counts.
    [Theory]
    [InlineData("https://games.example/more", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:a@example.com", false)]
    public void The_home_icon_follows_the_options_and_its_click_opens_only_web_addresses(string url, bool opens)
    {
        _params["in_game_opts"] = "{icon_show_rate=50}{icon_click_max=2}{icon_show_max=3}{icon_ver=4}{free_coin_swt=1}";
        _params["in_app_opts"] = "{guide_icon_swt=1}{guide_icon_type=3}";
        _params["in_game_url"] = "{guide_icon_url_home=" + url + "}";
        var f = Start();
        // Showing the icon is counted as soon as home is open, before any click; clicks have their
        // own counter, checked below.
        Assert.Equal(1, f.Archive.ShowIconTrack);
        var button = f.Widget<MHomePanel, Engine.UI.Button>("icon_recttransform/item_icon_component/icon_button");
        Assert.NotNull(button);
        Assert.Equal(System.Numerics.Vector3.Zero, button!.Transform.LocalPosition);
        // Style 3 lights the glow behind the icon.
        Assert.True(f.Widget<MHomePanel, Engine.UI.RectTransform>("icon_recttransform/item_icon_component/icon_button/guang_recttransform")!.GameObject.ActiveSelf);
        // Read after Start, so that only the click's own effect on the balance is measured.
        var gems = f.Archive.GameCoin;
        f.Click<MHomePanel>("icon_recttransform/item_icon_component/icon_button");
        f.Runtime.RunFrames(3, UiTestDriver.FrameSeconds);
        // For the https address the recorder holds that one URL, the balance grows by
        // ClickRewardGems and the click count is 1; for the other two nothing opens, nothing is
        // paid and the count stays 0.
        Assert.Equal(opens ? new[] { url } : Array.Empty<string>(), _urls.Opened);
        Assert.Equal(opens ? gems + MItemIconComponent.ClickRewardGems : gems, f.Archive.GameCoin);
        Assert.Equal(opens ? 1 : 0, f.Archive.ClickIconTrack);
        // The icon is hidden by moving it, and this happens after a refused address as well.
        Assert.Equal(MItemIconComponent.HiddenPosition, button.Transform.LocalPosition);
    }

    [Fact]
    public void The_share_stores_the_address_the_options_give()
    {
        _params["in_game_url"] = "{FB_event_icon_url=https://social.example/event}";
        var f = Start();
        f.Archive.IsClickFacebook = true;
        f.Click<MHomePanel>("top_bar/fb_button");
        f.Runtime.RunFrames(3, UiTestDriver.FrameSeconds);
        Assert.Equal("https://social.example/event", f.Archive.FacebookEventURL);
        // The address is only stored in the archive here; the click must not open it.
        Assert.Empty(_urls.Opened);
    }

    public void Dispose()
    {
        _side?.Dispose();
        _f?.Dispose();
        JavaBridge.ResetForTests();
        PavexSdk.ResetForTests();
        MSdkSettings.ResetForTests();
        UrlOpener.SetHandler(_oldUrls);
    }
}
