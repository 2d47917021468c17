/*
 * Plays a normal turn from launch to the next row, and checks when a freshly started level may be
 * aimed at. Both tests advance the runtime by fixed steps until a condition holds, with a frame
 * limit so that a hang fails instead of looping forever.
 */
using System.Numerics;
using Engine;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>A whole turn through the real scene and physics.</summary>
public sealed class TurnFlowTests : IDisposable
{
    private readonly GamingFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_turn_launches_every_ball_brings_them_home_and_the_next_row_enters()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        int balls = _f.Balls.ballsCount;
        int rowsLeft = _f.Board.num2WillShowRow;
        int homes = 0;
        _f.Scene.GetBallMgrEventProxy!.onRecycledAllBall += () => homes++;
        _f.Shoot(70f);
        Assert.False(_f.Scene.isReady);
        // Shooting ends once the last ball has left, while all are still in flight, so the list
        // must then hold the full count.
        Assert.True(_f.Runtime.RunUntil(() => !_f.Balls.isShooting, 600, GamingFixture.Dt));
        Assert.True(balls == _f.Balls.allShootingBallList.Count, $"balls {balls} shooting {_f.Balls.allShootingBallList.Count} all {_f.Balls.allBallEntityList.Count} logs {string.Join(" / ", _f.Logs.Lines.TakeLast(8).Select(l => l.Message))}");
        _f.UntilReady(6000);
        Assert.Equal(1, homes);
        // The count stops at -1, meaning no rows wait: 0 becomes -1, and -1 stays there.
        Assert.Equal(Math.Max(rowsLeft - 1, -1), _f.Board.num2WillShowRow);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(_f.Balls.allShootingBallList);
        Assert.Equal(balls, _f.Balls.ballsCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    public void A_level_is_not_ready_to_aim_until_every_entity_has_its_model_and_collider(int level)
    {
        _f.StartLevel(level);
        // Laid out at once, but the models come from the pools on later frames.
        Assert.NotEmpty(_f.Board.allBlocksEntityList);
        Assert.True(_f.Board.modelsLoading);
        Assert.False(_f.Scene.isReady);
        int frames = 0;
        Assert.True(_f.Runtime.RunUntil(() =>
        {
            frames++;
            return _f.Scene.isReady;
        }, 120, GamingFixture.Dt), "the level never became ready");
        // Models arrive on later frames, so readiness on the first frame would mean the wait was
        // skipped.
        Assert.True(frames > 1, "ready before any model could arrive");
        Assert.All(_f.Board.allBlocksEntityList.Where(b => b.isAlive), b => Assert.NotNull(b.collider2D));
        Assert.All(_f.Board.allPropsEntityList.Where(p => !p.isDestroyed), p => Assert.NotNull(p.model?.body));
    }
}
