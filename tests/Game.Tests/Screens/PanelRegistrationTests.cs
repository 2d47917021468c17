/*
 * Checks that each listed panel can be found by name, is registered with the UI and reaches its
 * opened state, then follows the star-rating prompt in detail. The list test uses MetaFixture,
 * which adds the shop tables and the gift-bag, promotion and task modules, while the prompt tests
 * need only a plain ScreenFixture from OpenStarRate. The prompt tests step frames by hand at 1/60
 * s, so their frame counts are real durations to be weighed against the prompt's 0.8 s delay.
 */
using Engine;
using Engine.UI;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The UI module's panels: each one registered and able to open; the five-star prompt on its own.</summary>
public sealed class PanelRegistrationTests
{
    /// <summary>
    /// Names must match the type names exactly, including case, as in MSettingpanel and
    /// MaddBallTipPanel. A new panel is covered only once its name is added here.
    /// </summary>
    public static TheoryData<string> Panels => new()
    {
        "MHomePanel", "MGamePanel", "MPausePanel", "MRevivePanel", "MOverPanel", "MRatePanel", "MStarRatePanel",
        "MThankPanel", "MShopPanel", "MChallengePanel", "MGotFBRewardPanel", "MErrorTipPanel", "MGiftTipsPanel", "MDailyGiftPanel",
        "MPropTipsPanel", "MPlayerPanel", "MTaskPanel", "MContrastPanel", "MWaitingPanel", "MConfirmPanel", "MPromotionPanel",
        "MGameStartPanel", "MFreegemPanel", "MAdPrizePanel", "MAdPropPrizePanel", "MSettingpanel", "MaddBallTipPanel",
        "MGivePropPanel", "MChestPanel", "MGiftBagPopPanel", "MSpecialFestivalRewardPanel", "MOldToNewPanel", "MDataErrorPanel",
        "MCorvaneVersonPanel",
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_panel_of_the_registration_list_is_registered_and_opens(string name)
    {
        using var f = MetaFixture.AtHome(100);
        // The search ignores namespaces: a missing name gives null and the message below, while
        // two types of the same name make SingleOrDefault throw.
        var type = typeof(MPanel).Assembly.GetTypes().SingleOrDefault(t => t.Name == name);
        Assert.True(type is not null, name + " does not exist");
        var panel = f.Screens.Ui.GetPanel(type);
        Assert.True(panel is not null, name + " is not registered");
        // A screen may close itself as soon as it is open (a chest with nothing to draw): its opened state is what counts.
        var opened = panel!.isOpened;
        // The flag only ever turns on, so a panel that opens and closes between two polls still
        // counts. It starts from isOpened because a panel such as home is open already, and then
        // no open call is made.
        panel.onPanelStateChange += (_, state) => opened |= state == EPanelState.Opened;
        if (!opened) f.Screens.Ui.OpenPanel(type, true, null, null);
        // The message is put together after the run, so the last four log lines above Info level
        // include those the failed opening wrote.
        Assert.True(f.Screens.Runtime.RunUntil(() => opened, 300, 1f / 60f),
            name + " never opened: " + string.Join(" | ", f.Screens.Logs.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).TakeLast(4)));
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it; both tests do so through a using
    /// declaration.
    /// </summary>
    private static (ScreenFixture f, MStarRatePanel panel) OpenStarRate()
    {
        var f = ScreenFixture.AtHome(100);
        f.Ui.OpenPanel<MStarRatePanel>(false, null, null);
        f.UntilOpened<MStarRatePanel>();
        return (f, f.Panel<MStarRatePanel>());
    }

    private static bool[] Shown(MStarRatePanel p) => p.starImages.Select(s => s.GameObject.ActiveSelf).ToArray();

    /// <summary>
    /// Four stars is the threshold for a saved rating. The fifth star is expected to light only
    /// four images: star 5 gives true, true, true, true, false.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(3, 3, false)]
    [InlineData(4, 4, true)]
    [InlineData(5, 4, true)]
    public void A_tapped_star_fills_the_stars_then_the_prompt_closes_on_real_time_and_thanks(int star, int filled, bool rated)
    {
        var (f, panel) = OpenStarRate();
        using var _ = f;
        Assert.Equal(5, panel.starImages.Count);
        Assert.All(Shown(panel), Assert.False);
        Assert.Equal(MScreenContext.Text(MStarRatePanel.TitleText), f.Widget<MStarRatePanel, Text>("card/title_text")!.Content);
        var sounds = f.Services.Sounds.Count;
        f.Click<MStarRatePanel>("card/gstar" + star + "_button");
        Assert.Equal(Enumerable.Range(1, 5).Select(i => i <= filled).ToArray(), Shown(panel));
        Assert.Equal(sounds + 1, f.Services.Sounds.Count);
        Assert.False(panel.canvasGroup!.Interactable, "the prompt still takes taps");

        // Game time stands still: the close waits on real time only.
        Time.TimeScale = 0f;
        // 30 frames make 0.5 s and the next 25 bring it to about 0.92 s, so the two checks stand
        // on either side of the 0.8 s delay.
        f.Runtime.RunFrames(30, 1f / 60f);
        Assert.Equal(1f, panel.starImages[0].Transform.LocalScale.X, 3);
        Assert.True(panel.isOpened, "closed before 0.8 s");
        f.Runtime.RunFrames(25, 1f / 60f);
        Assert.False(panel.isOpened, "still open after 0.8 s");
        f.UntilClosed<MStarRatePanel>();
        f.UntilOpened<MThankPanel>();
        Assert.Equal(rated, f.Archive.IsRate);
        Assert.All(Shown(panel), Assert.False);
        // TimeScale is static, so it goes back to 1 before the prompt is opened again and before
        // later tests run.
        Time.TimeScale = 1f;

        // It opens again, ready for taps.
        f.Ui.ClosePanel<MThankPanel>(true, null);
        f.Ui.OpenPanel<MStarRatePanel>(true, null, null);
        f.UntilOpened<MStarRatePanel>();
        Assert.True(panel.canvasGroup!.Interactable);
        Assert.All(Shown(panel), Assert.False);
    }

    [Fact]
    public void The_back_key_closes_with_a_click_and_thanks_nobody()
    {
        var (f, panel) = OpenStarRate();
        using var _ = f;
        var sounds = f.Services.Sounds.Count;
        panel.OnPressBack();
        f.UntilClosed<MStarRatePanel>();
        // 60 frames are one second, longer than the delay after a tapped star, so a thank-you
        // panel that was merely late would be caught. The check below includes isOpening for the
        // same reason.
        f.Runtime.RunFrames(60, 1f / 60f);
        Assert.Equal(sounds + 1, f.Services.Sounds.Count);
        Assert.False(f.Panel<MThankPanel>().isOpened || f.Panel<MThankPanel>().isOpening);
        Assert.False(f.Archive.IsRate);
    }
}
