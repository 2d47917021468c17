/*
 * Pushes a live block's collider into the fail line on level 3 and checks that the scene is not
 * ready again until the revive callback runs.
 */
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>Aiming waits while the revive question is open.</summary>
public sealed class FailingAimTests : IDisposable
{
    private readonly GamingFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void No_shot_can_start_while_the_revive_question_is_open()
    {
        _f.StartLevel(3);
        _f.UntilReady();
        _f.Scene.EntityContactFailLine(_f.Board.allBlocksEntityList.First(b => b.isAlive && b.collider2D is not null).collider2D!);
        Assert.NotNull(_f.Services.PendingRevive);
        // The balls themselves stay ready, so only the scene's own flag shows the wait.
        Assert.True(_f.Balls.isReady);
        Assert.False(_f.Scene.isReady);
        _f.Services.PendingRevive!();
        Assert.True(_f.Scene.isReady);
    }
}
