/*
 * Checks the loading panel's marker position and its closing animation. The animation test opens
 * the panel on a home-screen fixture, makes it follow a state machine whose progress the test sets
 * by hand, and steps frames while watching whether the OK strip overlaps its clipping window.
 * Progress is held at 0.3 first, then set to 1 so that the bar fills and the end movement runs.
 */
using Engine.UI;
using Engine.UI.Testing;
using Game.Tests.Screens;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Entry;

/// <summary>The decorated first loading panel: its marker, and the end that slides the OK strip into view.</summary>
public sealed class FirstLoadingPanelTests
{
    [Theory]
    [InlineData(0f, -220f)]
    [InlineData(0.11f, -220f)]
    [InlineData(0.12f, -215f)]
    [InlineData(0.55f, 0f)]
    [InlineData(1f, 225f)]
    public void The_marker_rests_until_the_bar_passes_011_and_ends_at_225(float bar, float x) =>
        Assert.Equal(x, MFirstLoadingPanel.MarkerX(bar), 3);

    /// <summary>
    /// Replaces the machine the panel follows with one the test supplies, so no real start-up has
    /// to run.
    /// </summary>
    private sealed class FollowingPanel : MFirstLoadingPanel
    {
        public VGameMachine? followed;
        protected override VGameMachine? followedMachine => followed;
    }

    private sealed class ScriptedState : VGameState
    {
        public float value;
        public ScriptedState(VStateMachine m) : base(m) { }
        public override float progress => value;
    }

    // The start-up closes the screen as soon as the level is in, mostly before the bar is full; here it is left to end.
    [Theory]
    [InlineData(ELanguage.English, "OK")]
    [InlineData(ELanguage.ChineseSimplified, "完成")]
    public void The_OK_strip_stays_clipped_until_the_bar_is_full_then_slides_in_in_the_players_language(ELanguage language, string words)
    {
        using var f = ScreenFixture.AtHome(0);
        f.Entry.config.currentLanguage = language;
        MFirstLoadingTemplate.Register();
        var machine = new VGameMachine();
        var state = new ScriptedState(machine) { value = 0.3f };
        machine.RegistState(state);
        machine.Enter<ScriptedState>(null);
        var panel = new FollowingPanel { followed = machine };
        f.Ui.AddLogic(panel, true);
        Assert.True(f.Ui.OpenPanel<VFirstLoadingPanel>(true, null, null));
        Assert.True(f.Runtime.RunUntil(() => panel.isOpened, 30, UiTestDriver.FrameSeconds));
        var view = panel.GetView<MFirstLoadingView>()!;
        var ok = view.okRect!;
        // The strip's parent serves as the window: the strip counts as visible once their screen
        // rectangles overlap.
        var window = (RectTransform)ok.Transform.Parent!;

        bool OkShows()
        {
            // Positions must be laid out anew before screen rectangles are read, or they could
            // describe an earlier frame.
            foreach (var canvas in EventSystem.Current.Canvases) canvas.UpdateLayout();
            return ok.ScreenRect.Overlaps(window.ScreenRect);
        }

        f.Runtime.RunFrames(40, UiTestDriver.FrameSeconds);
        Assert.Equal("30", view.numText!.Content);
        Assert.False(OkShows());
        state.value = 1f;
        // The frame limit keeps a stuck bar from looping forever; the assertion after the loop
        // then fails.
        var frames = 0;
        while (!panel.isLoadingEnd && frames++ < 200)
        {
            Assert.False(OkShows(), "the OK strip showed at " + panel.showRate);
            f.Runtime.RunFrames(1, UiTestDriver.FrameSeconds);
        }
        Assert.True(panel.isLoadingEnd);
        // Runs twice the movement's duration at 60 frames a second, plus ten spare frames, so the
        // strip has come to rest before its exact end position is compared.
        f.Runtime.RunFrames((int)(MFirstLoadingPanel.EndMoveSeconds * 2 * 60) + 10, UiTestDriver.FrameSeconds);
        Assert.True(OkShows());
        Assert.Equal(MFirstLoadingPanel.OkEnd, ok.AnchoredPosition);
        Assert.Equal(MFirstLoadingPanel.ImageEnd, view.image!.AnchoredPosition);
        Assert.Equal(words, ok.Find(MFirstLoadingPanel.OkLabelName)!.GameObject.GetComponent<Text>()!.Content);
        Assert.Equal("100", view.numText.Content);
    }
}
