/*
 * Checks how VTimer counts game time, driving it frame by frame through the kernel fixture. Each
 * test makes its own timer, advances frames, then reads its figures or polls IsExpired, whose
 * argument decides whether an expired timer starts again.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.Core;

public class VTimerTests : KernelFixture
{
    [Fact]
    public void A_timer_made_with_minus_one_does_not_run_until_set()
    {
        var timer = new VTimer(-1);
        Step(60);
        Assert.False(timer.IsExpired(false));
        Assert.Equal(0f, timer.remaindTime);
        Assert.Equal(0f, timer.intervalTime);
        timer.AddTimer(1f);
        Assert.False(timer.IsExpired(true));

        timer.SetTimer(0.5f);
        Step(31);
        Assert.True(timer.IsExpired(false));
    }

    [Theory]
    [InlineData(true, 3)]   // restarted: true about every 2 s over 6.5 s
    [InlineData(false, 271)] // not restarted: true on every poll from the first expiry (frame 120) on
    public void Polled_every_frame_a_two_second_timer_answers_by_its_restart_rule(bool reStart, int expectedTrue)
    {
        var timer = new VTimer(2f);
        var trueCount = 0;
        for (var i = 0; i < 390; i++)
        {
            Step();
            if (timer.IsExpired(reStart)) trueCount++;
        }
        // At 1/60 s a frame the 390 polls cover 6.5 s. Restarts fall near 2, 4 and 6 s; without
        // them polls 120 to 390 answer true, 390 - 120 + 1 = 271. The slack of one absorbs
        // rounding in the summed frame times.
        Assert.InRange(trueCount, expectedTrue - 1, expectedTrue + 1);
    }

    [Fact]
    public void Remaining_and_elapsed_time_follow_game_time()
    {
        var timer = new VTimer(2f);
        Runtime.Frame(0.05f);
        Runtime.Frame(0.05f);
        Assert.Equal(1.9f, timer.remaindTime, 3);
        Assert.Equal(0.1f, timer.lastTime, 3);
        Time.TimeScale = 0f;
        Step(100);
        Assert.Equal(1.9f, timer.remaindTime, 3);
        Time.TimeScale = 1f;
        // 200 frames outlast the 1.9 s left, so both figures stop at their limits.
        Step(200);
        Assert.Equal(0f, timer.remaindTime);
        Assert.Equal(2f, timer.lastTime, 3);
    }

    [Fact]
    public void AddTimer_moves_the_expiry_but_not_the_interval()
    {
        var timer = new VTimer(1f);
        timer.AddTimer(1f);
        Assert.Equal(1f, timer.intervalTime);
        Assert.Equal(2f, timer.remaindTime, 3);
        Runtime.Frame(0.1f);
        for (var i = 0; i < 15; i++) Runtime.Frame(0.1f);
        Assert.False(timer.IsExpired(true));
        for (var i = 0; i < 5; i++) Runtime.Frame(0.1f);
        Assert.True(timer.IsExpired(true));
        // The restart takes the interval of 1 s, not the lengthened 2 s, and counts from this poll
        // at 2.1 s.
        Assert.Equal(1f, timer.remaindTime, 3);
    }
}
