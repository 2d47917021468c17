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
        Assert.True(_f.Runtime.RunUntil(() => !_f.Balls.isShooting, 600, GamingFixture.Dt));
        Assert.True(balls == _f.Balls.allShootingBallList.Count, $"balls {balls} shooting {_f.Balls.allShootingBallList.Count} all {_f.Balls.allBallEntityList.Count} logs {string.Join(" / ", _f.Logs.Lines.TakeLast(8).Select(l => l.Message))}");
        _f.UntilReady(6000);
        Assert.Equal(1, homes);
        Assert.Equal(Math.Max(rowsLeft - 1, -1), _f.Board.num2WillShowRow);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(_f.Balls.allShootingBallList);
        Assert.Equal(balls, _f.Balls.ballsCount);
    }
}
