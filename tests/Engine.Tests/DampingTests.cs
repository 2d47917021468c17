/*
 * Steps Damping.SmoothDamp at a sixtieth of a second, once over many frames and once with a speed
 * far too high for the distance.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>The critically damped approach used by scrolling: it settles on the target without passing it.</summary>
public sealed class DampingTests
{
    [Theory]
    [InlineData(0f, 100f, 0.1f)]
    [InlineData(100f, -40f, 0.3f)]
    [InlineData(5f, 6f, 0f)]
    public void Approaches_the_target_from_one_side_and_settles(float start, float target, float smoothTime)
    {
        // SmoothDamp updates the speed by reference, so the same variable has to go into every
        // step.
        var velocity = 0f;
        var p = start;
        // 600 frames are ten seconds, long beside the largest smoothing time of 0.3.
        for (var frame = 0; frame < 600; frame++)
        {
            var next = Damping.SmoothDamp(p, target, ref velocity, smoothTime, 1f / 60f);
            Assert.True(MathF.Abs(target - next) <= MathF.Abs(target - p), "moved away at frame " + frame);
            Assert.True(start < target ? next <= target : next >= target, "passed the target at frame " + frame);
            p = next;
        }
        Assert.Equal(target, p, 0.01f);
    }

    [Fact]
    public void A_step_that_would_pass_the_target_lands_on_it_and_stops()
    {
        // Undamped, this speed would cover about 167 units in one step, and the target is 1 away.
        var velocity = 10_000f;
        var p = Damping.SmoothDamp(0f, 1f, ref velocity, 0.1f, 1f / 60f);
        Assert.Equal(1f, p);
        Assert.Equal(0f, velocity);
    }
}
