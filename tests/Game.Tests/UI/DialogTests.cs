/*
 * Opens the game's dialogs in a headless engine and checks their texts, images, timers and button
 * effects. A test calls OpenPanel with an argument array, runs frames until the panel reports
 * itself open, then clicks or lets time pass and follows the state through Closing to closed.
 * Frames last 1/60 s unless a test says otherwise, so 600 frames make ten seconds, which is also
 * the longest StepUntil waits by default. Tests that pause set the global Time.TimeScale, which
 * the fixture puts back to 1 on disposal.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Testing;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The toast, the confirmation, the waiting screen and the notice, driven as a player would.</summary>
public sealed class DialogTests : GameUiFixture
{
    private static readonly Sprite Icon = new("icon", Texture.Create(7, 128, 128, "icons"), new Rect(0, 0, 48, 32));

    private MErrorTipPanel Toast => Ui.GetPanel<MErrorTipPanel>()!;
    private MConfirmPanel Confirm => Ui.GetPanel<MConfirmPanel>()!;
    private MWaitingPanel Waiting => Ui.GetPanel<MWaitingPanel>()!;

    [Fact]
    public void The_game_module_registers_its_dialogs_in_order_as_dynamic_panels()
    {
        // The two save dialogs follow at their fixed depths, then the sign-in picker above the game's screens.
        var saveDialogs = Ui.allLogicList.OfType<VPanel>().Skip(5).ToArray();
        Assert.Equal(new[] { (typeof(MDataErrorPanel), 100, "dataerror_panel"), (typeof(MOldToNewPanel), 1500, "oldtonew_panel"), (typeof(MSocialPickerPanel), MSocialPickerPanel.PickerDepth, "social_picker_panel") },
            saveDialogs.Select(p => (p.GetType(), p.fixDepth, p.prefabName)));
        Assert.Equal(new[] { MPanelType.Middle, MPanelType.Full, MPanelType.Full }, saveDialogs.Select(p => ((MPanel)p).panelType));
        var panels = Ui.allLogicList.OfType<VPanel>().Take(5).ToArray();
        Assert.Equal(new[] { typeof(MErrorTipPanel), typeof(MUploadPanel), typeof(MContrastPanel), typeof(MWaitingPanel), typeof(MConfirmPanel) }, panels.Select(p => p.GetType()));
        Assert.All(panels, p => Assert.Equal(VPanel.DynamicDepth, p.fixDepth));
        Assert.Equal(new[] { "error_tips_panel", "upload_panel", "contrast_panel", "waiting_panel", "confirm_panel" }, panels.Select(p => p.prefabName));
        Assert.Equal(MPanelType.Middle, Toast.panelType);
        Assert.Equal(MPanelType.Full, Confirm.panelType);
    }

    /// <summary>
    /// A zero size asks for the native one: the sprite's own 48 x 32 rectangle, not the 128 x 128
    /// of its texture.
    /// </summary>
    public static TheoryData<Vector2, Vector2> IconSizes => new()
    {
        { new Vector2(85, 85), new Vector2(85, 85) },
        { Vector2.Zero, new Vector2(48, 32) },
    };

    [Theory]
    [MemberData(nameof(IconSizes))]
    public void A_toast_shows_its_text_and_icon_at_the_given_or_native_size(Vector2 size, Vector2 shown)
    {
        Ui.OpenPanel<MErrorTipPanel>(false, null, new object[] { new ErrorTipArgs("No gems left", Icon, size) });
        Assert.True(StepUntil(() => Toast.isOpened));
        var view = Toast.GetView<MErrorTipPanelView>()!;
        Assert.Equal("No gems left", view.content_text!.Content);
        Assert.Same(Icon, view.icon_image!.Sprite);
        Assert.Equal(shown, view.icon_image.RectTransform!.SizeDelta);
    }

    [Fact]
    public void A_second_toast_while_one_is_shown_is_dropped_and_the_first_closes_after_its_own_three_seconds()
    {
        Ui.OpenPanel<MErrorTipPanel>(false, null, new object[] { new ErrorTipArgs("first", null) });
        Assert.True(StepUntil(() => Toast.isOpened));
        var openedAt = Time.GameTime;
        // While a toast is fully open a further request is refused with false, and its arguments
        // must not reach the view.
        Assert.False(Ui.OpenPanel<MErrorTipPanel>(false, null, new object[] { new ErrorTipArgs("second", null) }));
        Assert.True(StepUntil(() => Toast.state == EPanelState.Closing));
        Assert.Equal("first", Toast.GetView<MErrorTipPanelView>()!.content_text!.Content);
        // Time runs from the frame on which the toast was seen open; closing may come up to 0.3 s
        // before ShowSeconds, but not after it.
        Assert.InRange(Time.GameTime - openedAt, MErrorTipPanel.ShowSeconds - 0.3f, MErrorTipPanel.ShowSeconds);
        Assert.True(StepUntil(() => !Toast.gameobject!.ActiveSelf));
    }

    [Fact]
    public void A_toast_asked_for_while_the_previous_one_closes_replaces_it()
    {
        Ui.OpenPanel<MErrorTipPanel>(false, null, new object[] { new ErrorTipArgs("first", null) });
        Assert.True(StepUntil(() => Toast.state == EPanelState.Closing));
        var events = new List<EPanelState>();
        // Subscribed only once the first toast is closing, so the list starts with what the second
        // request causes: the old showing ends as Closed before the new one enters Opening.
        Ui.onPanelStateChange += (p, s) => { if (p == Toast) events.Add(s); };
        // A closing toast accepts the request, whereas a fully open one refuses it.
        Assert.True(Ui.OpenPanel<MErrorTipPanel>(false, null, new object[] { new ErrorTipArgs("second", null) }));
        Assert.True(StepUntil(() => Toast.isOpened));
        Assert.Equal(new[] { EPanelState.Closed, EPanelState.Opening }, events.Take(2));
        Assert.Equal("second", Toast.GetView<MErrorTipPanelView>()!.content_text!.Content);
        Assert.True(Toast.gameobject!.ActiveSelf);
        // The second toast needs a countdown of its own; what was left of the first one's would
        // fall below 2.5 s.
        Assert.InRange(Toast.remainingSeconds, 2.5f, MErrorTipPanel.ShowSeconds);
    }

    [Fact]
    public void A_toast_stays_while_the_game_is_paused_and_closes_once_it_resumes()
    {
        Time.TimeScale = 0f;
        Ui.OpenPanel<MErrorTipPanel>(false, null, new object[] { new ErrorTipArgs("paused", null) });
        // It animates open on real time, then waits: ten seconds of pause change nothing.
        Assert.True(StepUntil(() => Toast.isOpened));
        Step(600);
        Assert.True(Toast.isOpened);
        Time.TimeScale = 1f;
        // 200 frames are about 3.3 s, enough for a whole countdown after the pause.
        Assert.True(StepUntil(() => Toast.state == EPanelState.Closing, 200));
    }

    [Fact]
    public void A_toast_without_its_arguments_logs_and_closes_after_half_a_second()
    {
        // The argument has the wrong type, yet the panel still opens; the error is logged and a
        // short countdown takes the place of the usual one.
        Ui.OpenPanel<MErrorTipPanel>(true, null, new object[] { "not a toast" });
        Assert.True(StepUntil(() => Toast.isOpened));
        Assert.Contains("打开 ErrorTipPanel 的参数有误，无法获取 ErrorTipArgs!", Lines(LogLevel.Error));
        // 40 frames are about 0.67 s, too few for the normal ShowSeconds, so only the shortened
        // countdown passes.
        Assert.True(StepUntil(() => Toast.state == EPanelState.Closing, 40));
    }

    [Fact]
    public void The_toast_close_button_closes_it()
    {
        Ui.OpenPanel<MErrorTipPanel>(false, null, new object[] { new ErrorTipArgs("tap me", null) });
        Assert.True(StepUntil(() => Toast.isOpened));
        Assert.True(Driver.Click("error_tips_panel_canvas/error_tips_panel/card/close_button"));
        Assert.True(StepUntil(() => Toast.isClosed, 30));
        // Closing by hand must also clear the countdown, which would otherwise still hold most of
        // its time.
        Assert.Equal(0f, Toast.remainingSeconds);
    }

    [Theory]
    [InlineData("left_button", "left")]
    [InlineData("right_button", "right")]
    public void Each_confirm_button_runs_its_action_then_closes(string button, string expected)
    {
        var acted = new List<string>();
        var args = new MConfirmArgs(() => acted.Add("left"), () => acted.Add("right"), "Quit level?", "Progress is kept.", "Stay", "Quit");
        Ui.OpenPanel<MConfirmPanel>(false, null, new object[] { args });
        Assert.True(StepUntil(() => Confirm.isOpened));
        var view = Confirm.GetView<MConfirmPanelView>()!;
        Assert.Equal(new[] { "Quit level?", "Progress is kept.", "Stay", "Quit" },
            new[] { view.title_text!.Content, view.content_text!.Content, view.left_text!.Content, view.right_text!.Content });

        Assert.True(Driver.Click("confirm_panel_canvas/confirm_panel/card/" + button));
        // The action has run by the time Click returns; the closing is awaited separately below.
        Assert.Equal(new[] { expected }, acted);
        Assert.True(StepUntil(() => Confirm.isClosed, 30));
        // Runs on after the close, so that a late second call of the action would show up in the
        // list.
        Driver.Wait(5);
        Assert.Single(acted);
    }

    [Fact]
    public void A_confirm_without_an_action_or_arguments_only_closes()
    {
        // The left side has neither action nor label: the null label shows as an empty string and
        // the click just closes the panel.
        Ui.OpenPanel<MConfirmPanel>(true, null, new object[] { new MConfirmArgs(null, () => { }, "t", "c", null, "ok") });
        Assert.True(StepUntil(() => Confirm.isOpened));
        Assert.Equal("", Confirm.GetView<MConfirmPanelView>()!.left_text!.Content);
        Assert.True(Driver.Click("confirm_panel_canvas/confirm_panel/card/left_button"));
        Assert.True(StepUntil(() => Confirm.isClosed, 30));

        // Reopens the same panel with no arguments. The title must then be empty, which proves
        // that the "t" of the first opening was cleared and not left in the view.
        Ui.OpenPanel<MConfirmPanel>(true, null, null);
        Assert.True(StepUntil(() => Confirm.isOpened));
        Assert.Contains("打开 ConfirmPanel 的参数有误，无法获取 MConfirmArgs!", Lines(LogLevel.Error));
        Assert.Equal("", Confirm.GetView<MConfirmPanelView>()!.title_text!.Content);
        Assert.True(Driver.Click("confirm_panel_canvas/confirm_panel/card/right_button"));
        Assert.True(StepUntil(() => Confirm.isClosed, 30));
    }

    [Fact]
    public void The_waiting_screen_closes_itself_after_thirty_seconds_of_real_time_while_paused()
    {
        // With game time stopped, only a timer on real time can close the screen.
        Time.TimeScale = 0f;
        Ui.OpenPanel<MWaitingPanel>(false, null, Array.Empty<object>());
        Assert.True(StepUntil(() => Waiting.isOpened));
        // 29 x 60 frames are 29 s, just short of the limit; the two further seconds allowed below
        // put the closing between 29 and 31 s.
        Step(29 * 60);
        Assert.True(Waiting.isOpened);
        Assert.True(StepUntil(() => Waiting.state == EPanelState.Closing, 2 * 60));
        // Equal bounds make this an exact check: openedTime goes back to -1 as soon as closing
        // starts.
        Assert.InRange(Waiting.openedTime, -1f, -1f);
    }

    [Fact]
    public void The_waiting_screen_does_not_count_stalled_frames_and_stops_when_its_opener_closes_it()
    {
        Ui.OpenPanel<MWaitingPanel>(true, null, Array.Empty<object>());
        Assert.True(StepUntil(() => Waiting.isOpened));
        // Stalls of 1.5 s reach it clipped to the engine's longest frame, never as 60 s of waiting.
        Step(40, 1.5f);
        Assert.True(Waiting.isOpened);
        // The 40 stalled frames add at most MaxUnscaledDelta each; the extra 0.05 s covers the
        // time counted before they began.
        Assert.InRange(Waiting.openedTime, 0f, 40 * TimeState.MaxUnscaledDelta + 0.05f);

        Ui.ClosePanel<MWaitingPanel>(false, null);
        // No frame runs after ClosePanel, so the counter has to be reset within the call itself.
        Assert.Equal(-1f, Waiting.openedTime);
    }

    [Fact]
    public void The_notice_shows_its_texts_and_its_close_button_runs_the_dismiss_action()
    {
        var dismissed = 0;
        Ui.OpenPanel<MUploadPanel>(true, null, new object[] { new MUPanelArgs(Icon, null, "Saved", "Your progress is safe.", () => dismissed++) });
        var notice = Ui.GetPanel<MUploadPanel>()!;
        Assert.True(StepUntil(() => notice.isOpened));
        var view = notice.GetView<MUploadPanelView>()!;
        Assert.Equal("Saved", view.title_text!.Content);
        Assert.True(view.left_image!.Enabled);
        // The second image argument is null, so its slot is switched off instead of showing an
        // empty picture.
        Assert.False(view.right_image!.Enabled);
        Assert.True(Driver.Click("upload_panel_canvas/upload_panel/card/close_button"));
        Assert.Equal(1, dismissed);
        Assert.True(StepUntil(() => notice.isClosed, 30));
    }

    [Fact]
    public void A_game_panel_refreshes_its_texts_on_every_opening_and_hides_its_instance_once_closed()
    {
        var screen = new LanguagePanel();
        // Gives the test's own panel a bare view to be built from, registered under the path
        // derived from its prefab name.
        VUITemplatePool.Register(VUIModule.ShortPathOf(screen.prefabName, EUIAsset.Panel), () => MUIBuild.Root<VUIView>(screen.prefabName));
        Ui.AddLogic(screen, true);
        // The counter i doubles as the expected number of refreshes: 1 after the first opening and
        // 2 after the second, so neither a skipped nor a doubled refresh passes.
        for (var i = 1; i <= 2; i++)
        {
            Ui.OpenPanel<LanguagePanel>(false, null, null);
            Assert.True(StepUntil(() => screen.isOpened));
            Assert.Equal(i, screen.refreshes);
            Assert.True(screen.gameobject!.ActiveSelf);
            screen.CloseSelfPanel(false);
            // The instance stays referenced after closing and is only deactivated, which is why it
            // can still be asked for ActiveSelf.
            Assert.True(StepUntil(() => !screen.gameobject.ActiveSelf));
            Assert.True(screen.isClosed);
        }
    }

    /// <summary>
    /// Replaces the text update with a counter, so the test sees how often the framework calls it.
    /// </summary>
    private sealed class LanguagePanel : MPanel
    {
        public LanguagePanel() : base("language_panel") { }

        public int refreshes;

        public override void UpdateLanguage() => refreshes++;
    }
}
