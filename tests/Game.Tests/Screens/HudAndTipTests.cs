using Engine;
using Engine.UI;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The HUD's shoot state, prop re-enabling and stars, and the reward tip's groups and timing.</summary>
public sealed class HudAndTipTests
{
    private static ScreenFixture InLevel(Action<MArchiveModule>? setup = null)
    {
        var f = ScreenFixture.AtHome(1000, setup);
        f.PlayFromHome();
        return f;
    }

    private static bool TakesInput(ScreenFixture f, string group) => f.Widget<MGamePanel, CanvasGroup>("downarea_recttransform/" + group)!.Interactable;

    [Fact]
    public void A_volley_locks_the_idle_props_until_a_second_after_every_ball_is_back()
    {
        using var f = InLevel();
        var hud = f.Panel<MGamePanel>();
        var recall = f.Widget<MGamePanel, Button>("downarea_recttransform/downBall_button")!;
        Assert.True(TakesInput(f, "idel_recttransform"));
        Assert.False(TakesInput(f, "shooting_recttransform"));
        Assert.False(recall.Interactable);

        f.Scene.ballMgr!.ShootBall(80f, f.Scene.ballMgr.aimStrategy);
        f.Runtime.RunFrames(3, 1f / 60f);
        Assert.False(TakesInput(f, "idel_recttransform"));
        Assert.True(TakesInput(f, "shooting_recttransform"));
        Assert.True(recall.Interactable);
        Assert.True(hud.propButtons[MPropBtnUtil.KEYOnBackStep].interactable);

        f.Driver.Click(MGamePanel.PrefabName + "_canvas/" + MGamePanel.PrefabName + "/downarea_recttransform/downBall_button");
        Assert.Contains(MGamePanel.RecallSound, f.Services.Sounds);
        Assert.True(f.Runtime.RunUntil(() => f.Logs.Lines.Any(l => l.Message == "回收完毕"), 3000, 1f / 60f), "the balls never came back");
        Assert.False(TakesInput(f, "idel_recttransform"));
        f.Runtime.RunFrames(62, 1f / 60f);
        Assert.True(TakesInput(f, "idel_recttransform"));
    }

    [Fact]
    public void A_prop_with_use_time_zero_takes_taps_again_after_a_third_of_a_second_of_real_time()
    {
        using var f = InLevel();
        var hud = f.Panel<MGamePanel>();
        var change = hud.propButtons[MPropBtnUtil.KEYOnChangeBlocks];
        Assert.Equal(0, change.row.useTime);
        Time.TimeScale = 4f;
        change.refleshCompByUseTime();
        Assert.False(change.interactable);
        f.Runtime.RunFrames(15, 1f / 60f);
        Assert.False(change.interactable);
        f.Runtime.RunFrames(5, 1f / 60f);
        Assert.True(change.interactable);

        var back = hud.propButtons[MPropBtnUtil.KEYOnBackStep];
        Assert.NotEqual(0, back.row.useTime);
        back.refleshCompByUseTime();
        f.Runtime.RunFrames(60, 1f / 60f);
        Assert.False(back.interactable);
    }

    [Fact]
    public void Stars_only_light_and_a_new_opening_puts_them_out()
    {
        using var f = InLevel();
        var hud = f.Panel<MGamePanel>();
        hud.OnChangeScore(50, 1f);
        Assert.Equal(new[] { true, true, true }, hud.starsLit);
        hud.OnChangeScore(60, 0.2f);
        Assert.Equal(new[] { true, true, true }, hud.starsLit);
        Assert.Equal(0.2f, f.Widget<MGamePanel, Image>("toparea_recttransform/progress_back/progress_image")!.FillAmount, 3);
        hud.OnChangeScore(-1, 0.9f);
        Assert.Equal(0.2f, f.Widget<MGamePanel, Image>("toparea_recttransform/progress_back/progress_image")!.FillAmount, 3);
        f.Ui.ClosePanel<MGamePanel>(true, null);
        f.UntilClosed<MGamePanel>();
        f.Ui.OpenPanel<MGamePanel>(true, null, null);
        f.UntilOpened<MGamePanel>();
        Assert.False(hud.starsLit[1]);
        Assert.False(hud.starsLit[2]);
    }

    [Fact]
    public void Pause_counts_and_does_not_fail_without_a_pause_screen_and_the_HUD_needs_a_level_scene()
    {
        using var f = InLevel();
        f.Click<MGamePanel>("toparea_recttransform/pause_button");
        Assert.Equal(1, f.Archive.MADInGamePause);
        Assert.Contains("Pause", f.Services.Design);
        Assert.Contains(MScreenContext.ClickSound, f.Services.Sounds);
        Assert.True(f.Panel<MGamePanel>().isOpened);

        f.Ui.ClosePanel<MGamePanel>(true, null);
        f.UntilClosed<MGamePanel>();
        MScreenContext.Current = new MScreenContext(f.Archive, f.Context.sheets, f.Context.propbtn, f.DataAsset, f.Services, () => null);
        f.Ui.OpenPanel<MGamePanel>(true, null, null);
        f.Runtime.RunFrames(5, 1f / 60f);
        Assert.Contains("获取gamingscene失败！", f.Errors);
        Assert.False(f.Panel<MGamePanel>().isOpened);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(EGiftType.Coin, 0, 50, "gift_recttransform", "card/gift_recttransform/num_text", "+50")]
    [InlineData(EGiftType.Prop, 10003, 1, "Prop_recttransform", "card/Prop_recttransform/PropCount_text", "x 1")]
    public void A_tip_shows_only_the_group_of_its_reward(EGiftType type, int key, int count, string group, string label, string text)
    {
        using var f = new ScreenFixture();
        f.Ui.OpenPanel<MGiftTipsPanel>(false, null, new object[] { new GiftTipsArgs(type, key, count, "T", "C") });
        f.UntilOpened<MGiftTipsPanel>();
        foreach (var g in new[] { "gift_recttransform", "ball_recttransform", "Prop_recttransform" })
            Assert.Equal(g == group, f.Widget<MGiftTipsPanel, RectTransform>("card/" + g)!.GameObject.ActiveSelf);
        Assert.Equal(text, f.Widget<MGiftTipsPanel, Text>(label)!.Content);
        Assert.Equal("T", f.Widget<MGiftTipsPanel, Text>("card/title_text")!.Content);
    }

    [Fact]
    public void A_tip_for_an_unknown_skin_logs_and_still_closes_after_ten_seconds_of_game_time()
    {
        using var f = new ScreenFixture();
        f.Ui.OpenPanel<MGiftTipsPanel>(false, null, new object[] { new GiftTipsArgs(EGiftType.Ball, 99999, 1, "T", "C") });
        f.UntilOpened<MGiftTipsPanel>();
        Assert.Contains("奖励皮肤的key ：99999不存在！", f.Errors);
        Time.TimeScale = 0f;
        f.Runtime.RunFrames(900, 1f / 60f);
        Assert.True(f.Panel<MGiftTipsPanel>().isOpened, "a paused game keeps the tip");
        Time.TimeScale = 1f;
        f.Runtime.RunFrames(620, 1f / 60f);
        Assert.False(f.Panel<MGiftTipsPanel>().isOpened);
    }

    [Fact]
    public void Tip_timing_without_arguments_with_wrong_ones_and_after_a_button_close()
    {
        using var f = new ScreenFixture();
        var tip = f.Panel<MGiftTipsPanel>();
        var states = new List<Ostrel.EPanelState>();
        tip.onPanelStateChange += (_, s) => states.Add(s);
        Assert.True(f.Ui.OpenPanel<MGiftTipsPanel>(false, null, null));
        Assert.True(f.Runtime.RunUntil(() => states.Contains(Ostrel.EPanelState.Closed), 30, 1f / 60f), "a tip without arguments closes at once");
        Assert.Contains(Ostrel.EPanelState.Opening, states);

        f.Ui.OpenPanel<MGiftTipsPanel>(false, null, new object[] { "wrong" });
        f.UntilOpened<MGiftTipsPanel>();
        Assert.False(tip.closeDue);
        f.Runtime.RunFrames(700, 1f / 60f);
        Assert.True(tip.isOpened);
        f.Click<MGiftTipsPanel>("card/share_button");
        f.UntilClosed<MGiftTipsPanel>();
        Assert.False(tip.closeDue);
    }
}
