using Tessel.Harness;
using Tessel.Play;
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

    private static List<(int row, int column, int number)> Board(BaseBlockMgr board) =>
        board.allBlocksEntityList.Where(b => b.isAlive).Select(b => (board.BoardRowOf(b), b.column, b.number)).Order().ToList();

    [Fact]
    public void Past_fifty_levels_the_whole_game_builds_the_level_with_the_numbers_the_checker_proves_it_with()
    {
        const int level = 150;
        List<(int, int, int)> checker;
        using (var play = new Autoplay(seed: 1) { ThroughPointer = true, AsReachingPlayer = true })
        {
            play.Start(level);
            Assert.True(play.UntilReady());
            checker = Board(play.Game.Board);
        }
        List<(int, int, int)>? game = null;
        var replay = StartUpReplay.Play(HeadlessGame.FindPackage(), level, new[] { 90f }, LineSearch.StartDice, scene => game = Board(scene.blockMgr!));

        Assert.NotNull(game);
        Assert.Equal(checker, game);
        // The tables as read build it otherwise: the segment's factor is what makes the two agree.
        using (var asRead = new Autoplay(seed: 1))
        {
            asRead.Start(level);
            Assert.True(asRead.UntilReady());
            Assert.NotEqual(checker, Board(asRead.Game.Board));
        }
        Assert.False(replay.won);
    }
}
