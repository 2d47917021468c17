using System.Numerics;
using Ostrel;
using Tessel.Play;

namespace Tessel.Harness;

/// <summary>Ends the real level in play as the game does when its last block breaks.</summary>
public static class LevelEnd
{
    /// <summary>The level scene in play, when it can take a shot or be ended.</summary>
    public static GamingScene? ReadyScene() =>
        V.SceneMudule()?.currentScene is GamingScene { isReady: true, blockMgr: BaseStageBlockMgr } scene ? scene : null;

    /// <summary>
    /// Brings the level's score up to <paramref name="shareOfThreeStars"/> of its three-star score (a
    /// score above it stays) and finishes it as a win; the results screen opens in a later frame.
    /// Returns the score and the stars it earned.
    /// </summary>
    public static (int score, int stars) Win(float shareOfThreeStars)
    {
        var scene = ReadyScene() ?? throw new InvalidOperationException("no level is ready to be ended");
        var blocks = (BaseStageBlockMgr)scene.blockMgr!;
        var target = (int)MathF.Ceiling(blocks.GetCurrentStage3StarScore() * shareOfThreeStars);
        blocks.RefleshCalculateData();
        if (target > blocks.presentScore) blocks.CalculateCrashedScore(target - blocks.presentScore, Vector3.Zero, false);
        scene.Deal2FinishedGame();
        return (blocks.presentScore, blocks.lastStars);
    }
}
