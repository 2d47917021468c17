using System.Numerics;
using Ostrel;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Entry;

/// <summary>Ends the real level in play as the game does when its last block breaks.</summary>
public static class LevelEnd
{
    /// <summary>
    /// Scores <paramref name="shareOfThreeStars"/> of the level's three-star score and finishes it as
    /// a win; the results screen opens in a later frame. Returns the score and the stars it earned.
    /// </summary>
    public static (int score, int stars) Win(float shareOfThreeStars)
    {
        var scene = Assert.IsType<GamingScene>(V.SceneMudule()!.currentScene);
        Assert.True(scene.isReady, "the level is not ready");
        var blocks = Assert.IsType<BaseStageBlockMgr>(scene.blockMgr);
        var score = (int)MathF.Ceiling(blocks.GetCurrentStage3StarScore() * shareOfThreeStars);
        blocks.RefleshCalculateData();
        blocks.CalculateCrashedScore(score, Vector3.Zero, false);
        Assert.Equal(score, blocks.presentScore);
        scene.Deal2FinishedGame();
        return (score, blocks.lastStars);
    }
}
