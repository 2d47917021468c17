/*
 * Plays small keyframe clips on a panel and checks the resulting scale, group alpha, state name
 * and completion events. PanelController builds the states and Animator attaches them to a fresh
 * element; the tests then call Play or CrossFade and step the runtime by fixed frame times, so
 * progress can be worked out by hand. The last test evaluates a single track without an animator.
 */
using System.Numerics;
using Engine.UI;
using Xunit;
using Engine.Tweening;

namespace Engine.Tests.UI;

public class UIAnimatorTests
{
    private readonly UiFixture _ui = new();

    /// <summary>The panel controller shape: a 0.2 s opening (scale and fade in), a 0.2 s closing, and instant rest states.</summary>
    private static UiAnimatorController PanelController()
    {
        var opening = new UiClip("opening", 0.2f);
        // The ease given with a key shapes the stretch that leads up to that key, so OutQuad
        // governs the whole way from 0.5 to 1.
        opening.Track(UiProperty.Scale).Key(0, 0.5f).Key(0.2f, 1f, Ease.OutQuad);
        opening.Track(UiProperty.GroupAlpha).Key(0, 0).Key(0.2f, 1);
        var closing = new UiClip("closing", 0.2f);
        closing.Track(UiProperty.Scale).Key(0, 1).Key(0.2f, 0.5f);
        closing.Track(UiProperty.GroupAlpha).Key(0, 1).Key(0.2f, 0);
        var opened = new UiClip("opened", 0);
        opened.Track(UiProperty.Scale).Key(0, 1);
        return new UiAnimatorController("panel").AddState(opening).AddState(closing).AddState(opened).AddState(new UiClip("closed", 0));
    }

    private UIAnimator Animator(out RectTransform rt)
    {
        var canvas = _ui.Canvas();
        rt = UiFixture.Element("panel", canvas.Transform, Vector2.Zero, new(400, 400));
        var a = rt.GameObject.AddComponent<UIAnimator>();
        a.Controller = PanelController();
        return a;
    }

    [Fact]
    public void A_state_completes_on_unscaled_time_while_the_game_is_paused()
    {
        var a = Animator(out var rt);
        var done = new List<string>();
        a.StateCompleted += done.Add;
        Time.TimeScale = 0;
        Assert.True(a.Play("opening"));
        // Play applies the first keys at once, before a frame has run, so the panel does not flash
        // at its old pose.
        Assert.Equal(0.5f, rt.LocalScale.X, 3);
        // Animator adds no CanvasGroup to the panel, so the one read here has to be created for
        // the GroupAlpha track.
        Assert.Equal(0f, rt.GameObject.GetComponent<CanvasGroup>()!.Alpha, 3);

        _ui.Runtime.RunFrames(5, 0.02f);
        Assert.Equal("opening", a.CurrentStateName);
        // Five frames of 0.02 s are 0.1 s, half of the 0.2 s clip. UpdateMode is left at its
        // default, which therefore has to ignore the zero time scale.
        Assert.InRange(a.NormalizedTime, 0.45f, 0.55f);
        Assert.Empty(done);

        // Eleven frames make 0.22 s, one frame beyond the clip's end, so rounding in the summed
        // time cannot leave it just short.
        _ui.Runtime.RunFrames(6, 0.02f);
        Assert.True(a.NormalizedTime >= 1f);
        Assert.Equal(new[] { "opening" }, done);
        Assert.Equal(1f, rt.LocalScale.X, 3);
        Assert.Equal(1f, rt.GameObject.GetComponent<CanvasGroup>()!.Alpha, 3);

        _ui.Runtime.RunFrames(5, 0.02f);
        // A finished state stays current but reports its completion only once.
        Assert.Single(done);
    }

    [Fact]
    public void On_game_time_a_paused_animator_holds_its_pose()
    {
        var a = Animator(out var rt);
        a.UpdateMode = UiAnimatorUpdateMode.Normal;
        Time.TimeScale = 0;
        a.Play("closing");
        _ui.Runtime.RunFrames(30, 0.02f);
        // The 0.6 s spent paused count for nothing: the clip stays on its first key until the time
        // scale returns to 1, and 12 frames (0.24 s) then finish it.
        Assert.Equal(0f, a.NormalizedTime);
        Assert.Equal(1f, rt.LocalScale.X, 3);
        Time.TimeScale = 1;
        _ui.Runtime.RunFrames(12, 0.02f);
        Assert.True(a.NormalizedTime >= 1f);
        Assert.Equal(0.5f, rt.LocalScale.X, 3);
    }

    [Fact]
    public void Zero_length_states_complete_on_the_next_update_and_unknown_states_are_refused()
    {
        var a = Animator(out _);
        Assert.True(a.HasState(0, "closed"));
        Assert.False(a.HasState(1, "closed"));
        Assert.False(a.HasState("missing"));
        Assert.True(a.Play("closed"));
        Assert.Equal(0f, a.NormalizedTime);
        _ui.Frames();
        // A clip of length 0 has no duration to divide by, yet it reads 0 until an update has
        // passed and 1 after it.
        Assert.Equal(1f, a.NormalizedTime);
        Assert.False(a.Play("missing"));
        // A refused Play leaves the running state in place.
        Assert.Equal("closed", a.CurrentStateName);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_current_pose()
    {
        var a = Animator(out var rt);
        rt.LocalScale = new Vector3(2, 2, 1);
        a.CrossFade("opened", 0.1f);
        Assert.Equal(2f, rt.LocalScale.X, 3);
        _ui.Runtime.RunFrames(1, 0.05f);
        // After 0.05 s of a 0.1 s fade the pose is halfway from 2 to the clip's 1. Two more frames
        // pass the end of the fade, leaving the clip's own value.
        Assert.Equal(1.5f, rt.LocalScale.X, 2);
        _ui.Runtime.RunFrames(2, 0.05f);
        Assert.Equal(1f, rt.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Step, 0.99f, 0f)]
    public void Tracks_ease_between_keys_and_hold_outside_them(Ease ease, float t, float expected)
    {
        var track = new UiTrack("", UiProperty.PositionX).Key(1, 10).Key(2, 20, ease);
        // The keys are 1 s apart and 10 units apart, so InQuad at the middle gives 10 + 10 * 0.25
        // = 12.5. Step stays at 10 even at 0.99 and jumps only on reaching the next key.
        Assert.Equal(10 + 10 * expected, track.Evaluate(1 + t), 3);
        Assert.Equal(10f, track.Evaluate(0));
        Assert.Equal(20f, track.Evaluate(5));
    }
}
