using Tessel.Harness;
using Xunit;

namespace Game.Tests.Play;

/// <summary>
/// A line the level checker proves on the level scene alone wins again in the whole game: a first launch,
/// the level unlocked in the save, a returning start through home, level select and the start pop-up, each
/// a press on the screen, and the volleys as drags on the board.
/// </summary>
public sealed class StartUpReplayTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_proven_line_wins_again_from_the_launcher_through_a_players_presses_and_drags(int level)
    {
        LineSearch.Result proof;
        using (var search = new LineSearch(() => new Autoplay(seed: 1) { ThroughPointer = true, AsReachingPlayer = true }))
            proof = search.Search(level);
        Assert.True(proof.proven, proof.note);

        var replay = StartUpReplay.Play(HeadlessGame.FindPackage(), level, proof.line, LineSearch.StartDice);
        Assert.True(replay.won, replay.note);
        Assert.Equal(proof.line.Length, replay.volleys);
        Assert.Equal(proof.stars, replay.stars);

        // One volley short, the level is still in play: the win is the line's own, not the replay's.
        var shortOne = StartUpReplay.Play(HeadlessGame.FindPackage(), level, proof.line[..^1], LineSearch.StartDice);
        Assert.False(shortOne.won);
        Assert.Contains("did not win", shortOne.note);
    }
}
