using Tessel.Harness;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>
/// A line the level checker proves on the level scene alone wins again in the whole game: a first launch,
/// the level unlocked in the save, a returning start through home, level select and the start pop-up, each
/// a press on the screen, and the volleys as drags on the board; every ball takes the path it took in the
/// checker's game.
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

        var checker = new List<long>();
        using (var play = new Autoplay(seed: 1) { ThroughPointer = true, AsReachingPlayer = true })
        {
            play.Start(level);
            Assert.True(play.UntilReady());
            play.Game.RandomState = LineSearch.StartDice;
            var stop = play.Game.Runtime.AddSystem(Engine.FramePhase.EndOfFrame, () => Positions(play.Game.Balls, checker), 100);
            foreach (float angle in proof.line)
                if (play.PlayTurn(angle) != TurnEnd.Next) break;
            stop();
        }
        var game = new List<long>();
        var replay = StartUpReplay.Play(HeadlessGame.FindPackage(), level, proof.line, LineSearch.StartDice,
            scene => Engine.Runtime.Current.AddSystem(Engine.FramePhase.EndOfFrame, () => Positions(scene.ballMgr!, game), 100));
        Assert.True(replay.won, replay.note);
        Assert.Equal(proof.line.Length, replay.volleys);
        Assert.Equal(proof.stars, replay.stars);
        // Every ball takes the path it took where the line was proven, to the bit.
        Assert.NotEmpty(checker);
        Assert.True(checker.SequenceEqual(game), $"{checker.Count} positions in the checker's game, {game.Count} in the whole game");

        // One volley short, the level is still in play: the win is the line's own, not the replay's.
        var shortOne = StartUpReplay.Play(HeadlessGame.FindPackage(), level, proof.line[..^1], LineSearch.StartDice);
        Assert.False(shortOne.won);
        Assert.Contains("did not win", shortOne.note);
    }

    /// <summary>Every live ball's position after a frame, as bits.</summary>
    private static void Positions(BallMgr balls, List<long> into)
    {
        foreach (var ball in balls.allBallEntityList)
        {
            if (ball.isDestroyed || ball.isParked) continue;
            var p = ball.worldPosition;
            into.Add(((long)BitConverter.SingleToInt32Bits(p.X) << 32) | (uint)BitConverter.SingleToInt32Bits(p.Y));
        }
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
