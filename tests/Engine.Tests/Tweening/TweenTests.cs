/*
 * Runs tweens through a Runtime in fixed steps of 0.05 s and checks the values they set, the
 * callbacks they fire and what they log. Tweens are started through the static Tweens class and
 * move on only while frames run, so a test starts them, lets time pass with Seconds and reads the
 * result. Expected values follow from linear easing and times that are whole numbers of steps,
 * which lets them be worked out by hand. The easing curves are checked directly at the end,
 * without a runtime.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private const float Step = 0.05f;
    private readonly Runtime _rt;
    private readonly RecordingLogSink _log = new();
    /// <summary>
    /// The log sink is process-wide, so the previous one is kept and put back in Dispose.
    /// </summary>
    private readonly ILogSink _oldSink;

    public TweenTests()
    {
        _rt = Runtime.Create();
        _oldSink = Log.SetSink(_log);
    }

    public void Dispose() => Log.SetSink(_oldSink);

    /// <summary>
    /// Rounds because 0.05f is slightly more than 0.05: 1 / Step comes out just under 20, and a
    /// plain cast would run 19 frames.
    /// </summary>
    private void Seconds(double s) => _rt.RunFrames((int)Math.Round(s / Step), Step);

    /// <summary>
    /// One real second passes at scale 0, longer than both the 0.5 s move and the 0.3 s call, so
    /// the unscaled pair finishes and the other hasn't begun to move. Half a second at scale 1 then
    /// finishes the scaled pair, while the unscaled counts must stay at 1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_unscaled_ones(bool unscaled)
    {
        var go = new GameObject("mover");
        var done = 0;
        var called = 0;
        Tweens.MoveLocal(go.Transform, new Vector3(4, 0, 0), 0.5f).SetUnscaled(unscaled).OnComplete(() => done++);
        Tweens.DelayedCall(0.3f, () => called++, unscaled);
        Time.TimeScale = 0;

        Seconds(1);

        Assert.Equal(unscaled ? 1 : 0, done);
        Assert.Equal(unscaled ? 1 : 0, called);
        Assert.Equal(unscaled ? 4f : 0f, go.Transform.LocalPosition.X, 4);

        Time.TimeScale = 1;
        Seconds(0.5);
        Assert.Equal(1, done);
        Assert.Equal(1, called);
        Assert.Equal(4f, go.Transform.LocalPosition.X, 4);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// At scale 2, 0.45 s of real time is 0.9 s of game time, just short of the 1 s delay; another
    /// 0.1 s brings it to 1.1 s.
    /// </summary>
    [Fact]
    public void A_doubled_time_scale_finishes_a_game_time_tween_in_half_the_real_time()
    {
        var done = false;
        Tweens.DelayedCall(1f, () => done = true);
        Time.TimeScale = 2;
        Seconds(0.45);
        Assert.False(done);
        Seconds(0.1);
        Assert.True(done);
    }

    // Linear 0 -> 10 over 1 s; value read at a time for a number of loops and a loop type.
    public static TheoryData<int, LoopType, double, float> LoopCases => new()
    {
        { 1, LoopType.Restart, 0.5, 5f },
        { 1, LoopType.Restart, 3.0, 10f },
        { 3, LoopType.Restart, 1.25, 2.5f },
        { 3, LoopType.Restart, 2.5, 5f },
        { 3, LoopType.Restart, 4.0, 10f },
        { 3, LoopType.Yoyo, 1.25, 7.5f },
        { 3, LoopType.Yoyo, 2.25, 2.5f },
        { 3, LoopType.Yoyo, 5.0, 10f },
        { 4, LoopType.Yoyo, 3.5, 5f },
        { 4, LoopType.Yoyo, 5.0, 0f },
        { -1, LoopType.Yoyo, 7.5, 5f },
        { -1, LoopType.Restart, 7.25, 2.5f },
    };

    /// <summary>
    /// The whole part of the time picks the pass and the rest the place in it. At 1.25 s the second
    /// pass is a quarter done: Restart gives 2.5, while Yoyo runs back from 10 and gives 7.5. Once
    /// finished, the value stays where the last pass ended, so four Yoyo passes end at 0 and three
    /// at 10. A count of -1 goes on without end: at 7.5 s the eighth Yoyo pass is halfway back, at
    /// 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_or_come_back_and_end_where_the_last_pass_ends(int loops, LoopType type, double at, float expected)
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        Seconds(at);
        Assert.Equal(expected, value, 3);
    }

    /// <summary>
    /// A pass lasts two frames. After one the angle is -10, and after four, an even number, it is
    /// back at 10. The extra second shows that the callback doesn't fire again.
    /// </summary>
    [Fact]
    public void A_yoyo_shake_of_four_short_loops_ends_at_its_start_angle_and_completes_once()
    {
        var box = new GameObject("box");
        box.Transform.LocalAngle = 10;
        var done = 0;
        Tweens.RotateLocalZ(box.Transform, -10, 0.1f).SetLoops(4, LoopType.Yoyo).SetUnscaled().OnComplete(() => done++);
        Seconds(0.1);
        Assert.Equal(-10f, box.Transform.LocalAngle, 3);
        Seconds(0.3);
        Assert.Equal(10f, box.Transform.LocalAngle, 3);
        Assert.Equal(1, done);
        Seconds(1);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_delay_holds_the_start_and_start_values_are_read_when_it_ends()
    {
        var go = new GameObject("s");
        var done = false;
        Tweens.Scale(go.Transform, 2f, 0.5f).SetDelay(0.2f).SetEase(Ease.Linear).OnComplete(() => done = true);
        Seconds(0.1);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        // Written during the delay. The tween must start from this 3: at 0.45 s it is 0.25 s into
        // its 0.5 s, halfway from 3 to 2, which is 2.5. A start value read at creation would give
        // 1.5.
        go.Transform.LocalScale = new Vector3(3);
        Seconds(0.35);
        Assert.Equal(2.5f, go.Transform.LocalScale.X, 3);
        Assert.False(done);
        Seconds(0.25);
        Assert.True(done);
        Assert.Equal(new Vector3(2), go.Transform.LocalScale);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_completion_jumps_to_the_end_and_calls_back()
    {
        var a = 0f;
        var b = 0f;
        var calls = new List<string>();
        var ta = Tweens.To(() => a, v => a = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("a"));
        var tb = Tweens.To(() => b, v => b = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("b"));
        Seconds(0.5);

        ta.Kill();
        tb.Kill(complete: true);
        // The second call finds the tween already complete and must not fire the callback again;
        // calls holds a single "b".
        tb.Kill(complete: true);
        Seconds(1);

        Assert.Equal(5f, a, 3);
        Assert.Equal(10f, b, 3);
        Assert.Equal(new[] { "b" }, calls);
        Assert.True(ta.IsKilled);
        Assert.True(tb.IsComplete);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// The move belongs to the panel's transform and the fade to its renderer, and Kill with the
    /// GameObject has to find both, hence the count of 2.
    /// </summary>
    [Fact]
    public void Killing_by_object_stops_the_tweens_of_its_components_and_leaves_others_running()
    {
        var panel = new GameObject("panel");
        var other = new GameObject("other");
        var fadeAlpha = 1f;
        var renderer = panel.AddComponent<SpriteRenderer>();
        Tweens.MoveLocal(panel.Transform, new Vector3(1, 1, 0), 1f);
        // The faded value is a local variable, so the renderer passed as target is the only thing
        // that ties this tween to the panel.
        Tweens.Fade(renderer, () => fadeAlpha, a => fadeAlpha = a, 0f, 1f);
        Tweens.MoveLocal(other.Transform, new Vector3(1, 1, 0), 1f);
        Seconds(0.1);

        Assert.Equal(2, Tweens.Kill(panel));

        Assert.False(Tweens.IsTweening(panel));
        Assert.True(Tweens.IsTweening(other.Transform));
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tween_silently()
    {
        var go = new GameObject("gone");
        var done = 0;
        Tweens.MoveLocal(go.Transform, new Vector3(5, 0, 0), 0.5f).OnComplete(() => done++);
        var held = Tweens.Scale(go.Transform, 2f, 0.5f).OnComplete(() => done++);
        Seconds(0.1);
        EngineObject.DestroyImmediate(go);
        // Completing by hand after the target is gone must neither fire the callback nor log a
        // warning.
        held.Kill(complete: true);
        Seconds(1);
        Assert.Equal(0, done);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.DoesNotContain(_log.Lines, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Starts a zero-delay call from inside its first Update and notes the frame number in which
    /// the call runs. Armed keeps later updates from starting more.
    /// </summary>
    private sealed class CallsLater : Component
    {
        public readonly List<long> CalledIn = new();
        public bool Armed = true;
        protected internal override void Update()
        {
            if (!Armed) return;
            Armed = false;
            Tweens.DelayedCall(0f, () => CalledIn.Add(Time.FrameCount));
        }
    }

    /// <summary>
    /// Even with no delay, a call made during a frame waits for the next one, so a callback that
    /// starts another can't keep a single frame busy. The 1 is the FrameCount seen in the second
    /// frame.
    /// </summary>
    [Fact]
    public void A_zero_delay_call_made_during_a_frame_runs_on_the_next_frame()
    {
        var c = new GameObject("c").AddComponent<CallsLater>();
        _rt.Frame(Step);
        Assert.Empty(c.CalledIn);
        _rt.Frame(Step);
        Assert.Equal(new long[] { 1 }, c.CalledIn);
    }

    /// <summary>
    /// Between frames the call isn't run on the spot either, but the very next frame is soon
    /// enough.
    /// </summary>
    [Fact]
    public void A_zero_delay_call_made_between_frames_runs_on_the_coming_frame()
    {
        var calls = 0;
        Tweens.DelayedCall(0f, () => calls++);
        Assert.Equal(0, calls);
        _rt.Frame(Step);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Both calls fall due in the same frame and the throwing one was added first, so its exception
    /// must be caught before the second can run.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_still_finish()
    {
        var ok = false;
        Tweens.DelayedCall(0.1f, () => throw new InvalidOperationException("boom"));
        Tweens.DelayedCall(0.1f, () => ok = true);
        Seconds(0.2);
        Assert.True(ok);
        Assert.Contains(_log.Lines, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    /// <summary>
    /// The first move fills 0 to 1 s with the scale joined over its first half, the mark falls at 1
    /// s and the second move fills 1 to 2 s.
    /// </summary>
    [Fact]
    public void A_sequence_plays_appended_tweens_in_turn_joined_ones_together_and_callbacks_in_order()
    {
        var go = new GameObject("seq");
        var calls = new List<string>();
        var seq = Tweens.Sequence();
        seq.Append(Tweens.MoveLocal(go.Transform, new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("move")))
            .Join(Tweens.Scale(go.Transform, 3f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add("mark"))
            .Append(Tweens.MoveLocal(go.Transform, new Vector3(2, 4, 0), 1f).SetEase(Ease.Linear))
            .OnComplete(() => calls.Add("done"));
        // The joined tween adds no length, so 1 + 1 gives 2. The children don't count as active on
        // their own, only the sequence does.
        Assert.Equal(2f, seq.Duration);
        Assert.Equal(1, Tweens.ActiveCount);

        Seconds(0.5);
        Assert.Equal(new Vector3(1, 0, 0), go.Transform.LocalPosition);
        Assert.Equal(3f, go.Transform.LocalScale.X, 3);
        Seconds(1);
        // At 1.5 s the move's own callback and the mark, both due at 1 s, have fired in that
        // order, and the second move is halfway up, at Y = 2.
        Assert.Equal(new[] { "move", "mark" }, calls);
        Assert.Equal(2f, go.Transform.LocalPosition.Y, 3);
        Seconds(1);
        Assert.Equal(new Vector3(2, 4, 0), go.Transform.LocalPosition);
        Assert.Equal(new[] { "move", "mark", "done" }, calls);
    }

    /// <summary>
    /// A pass takes 1 s: x goes from 0 to 1, then from 1 to 3. At 0.75 s the second child is
    /// halfway, at 2. At 1.25 s the second pass has its first child halfway, at 0.5, which holds
    /// only if that child starts again from 0 and not from the 3 just reached.
    /// </summary>
    [Fact]
    public void A_restarting_sequence_puts_its_children_back_at_their_start_and_fires_them_each_pass()
    {
        var x = 0f;
        var moves = 0;
        var seq = Tweens.Sequence();
        seq.Append(Tweens.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => moves++))
            .Append(Tweens.To(() => x, v => x = v, 3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2);
        Seconds(0.75);
        Assert.Equal(2f, x, 3);
        Seconds(0.5);
        Assert.Equal(0.5f, x, 3);
        // The first child has finished only once so far; its second finish comes at 1.5 s.
        Assert.Equal(1, moves);
        Seconds(1);
        Assert.Equal(3f, x, 3);
        Assert.Equal(2, moves);
        Assert.True(seq.IsComplete);
    }

    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// The values can be checked by hand: InOutQuad at 0.25 is 2 * 0.25² = 0.125, and InOutCubic at
    /// 0.75 is 1 - 4 * 0.25³ = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    /// <summary>
    /// Samples the curve in steps of 0.01 and keeps the highest value, which should pass 1 by
    /// roughly a tenth.
    /// </summary>
    [Fact]
    public void Out_back_overshoots_before_settling()
    {
        var peak = 0f;
        for (var t = 0f; t <= 1f; t += 0.01f) peak = Math.Max(peak, Easing.Evaluate(Ease.OutBack, t));
        Assert.InRange(peak, 1.05f, 1.15f);
    }

    /// <summary>
    /// From 0.5 to 1 an overshoot of a tenth would reach about 1.05, so the setter must be given
    /// clamped values. The target may be null here, as the getter and setter do all the work.
    /// </summary>
    [Fact]
    public void A_fade_keeps_alpha_within_zero_and_one_even_when_the_ease_overshoots()
    {
        var alpha = 0.5f;
        var seen = new List<float>();
        Tweens.Fade(null, () => alpha, a => { alpha = a; seen.Add(a); }, 1f, 0.5f).SetEase(Ease.OutBack);
        Seconds(0.6);
        Assert.All(seen, a => Assert.InRange(a, 0f, 1f));
        // Compared without tolerance: the last step must set exactly the end value.
        Assert.Equal(1f, alpha);
    }
}
