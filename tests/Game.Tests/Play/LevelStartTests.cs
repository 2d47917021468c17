using Engine.Physics;
using Tessel.Harness;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>
/// A level start is the same game every time: started again after other levels, restarted, or restored
/// from its start's record in one long game, a level's volleys take every ball along the same path, to the
/// bit, as in a fresh game.
/// </summary>
public sealed class LevelStartTests
{
    private static readonly float[] Line = { 70f, 118f, 95f, 40f, 140f };

    /// <summary>Every live ball's position after every frame of the game's own length, as bits; a -1 ends each volley.</summary>
    private static List<long> Paths(Autoplay play, IReadOnlyList<float> line)
    {
        var bits = new List<long>();
        foreach (float angle in line)
        {
            Assert.True(play.UntilReady());
            Assert.True(play.Game.Balls.ShootBall(angle, play.Game.Balls.aimStrategy));
            for (int f = 0; f < Autoplay.MaxFramesPerTurn && !play.Game.Scene.isReady && !play.Ended; f++)
            {
                play.Game.Runtime.Frame(HeadlessGame.Dt);
                foreach (var ball in play.Game.Balls.allBallEntityList)
                {
                    if (ball.isDestroyed || ball.isParked) continue;
                    var p = ball.worldPosition;
                    bits.Add(((long)BitConverter.SingleToInt32Bits(p.X) << 32) | (uint)BitConverter.SingleToInt32Bits(p.Y));
                }
            }
            bits.Add(-1);
            if (play.Ended) break;
        }
        return bits;
    }

    private static void Begin(Autoplay play, Action start)
    {
        start();
        Assert.True(play.UntilReady());
        // The dice are the game's to roll; a level start is compared with the same roll.
        play.Game.RandomState = LineSearch.StartDice;
    }

    private static void PlayOther(Autoplay play, int level, int turns)
    {
        play.Start(level);
        for (int t = 0; t < turns && play.UntilReady(); t++)
            if (play.PlayTurn(play.ChooseAngle()) != TurnEnd.Next) break;
    }

    public static TheoryData<PhysicsSolverKind, int> Cases => new()
    {
        // Seen to differ on the rigid-body solver once the solver carried other levels' bodies.
        { PhysicsSolverKind.RigidBody, 22 },
        { PhysicsSolverKind.RigidBody, 28 },
        { PhysicsSolverKind.BallSweep, 22 },
        // Seen to differ in the last bits of one ball's path while balls were reused from a pool.
        { PhysicsSolverKind.RigidBody, 40 },
        { PhysicsSolverKind.RigidBody, 52 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_ball_takes_the_same_path_at_every_start_restart_restore_and_retry(PhysicsSolverKind solver, int level)
    {
        List<long> fresh;
        using (var first = new Autoplay(seed: 1, solver: solver))
        {
            Begin(first, () => first.Start(level));
            fresh = Paths(first, Line);
        }
        Assert.Contains(-1L, fresh);

        using var play = new Autoplay(seed: 1, solver: solver);
        var tries = new List<(string how, Action start)>
        {
            ("a retry after level 14", () => { PlayOther(play, 14, 3); play.Start(level); }),
            ("a retry after levels 3 and 21", () => { PlayOther(play, 3, 2); PlayOther(play, 21, 4); play.Start(level); }),
            ("a restart mid-level", () => { play.Start(level); play.PlayTurn(60f); play.Game.Scene.RestartGame(); }),
        };
        MemoryPlayArchive.StageRecord? atStart = null;
        tries.Add(("the level's start resumed after level 31", () =>
        {
            play.Start(level);
            Assert.True(play.UntilReady());
            atStart = play.Game.Archive.Snapshot();
            PlayOther(play, 31, 3);
            play.Resume(level, atStart!);
        }));
        foreach (var (how, start) in tries)
        {
            Begin(play, start);
            var again = Paths(play, Line);
            Assert.True(fresh.SequenceEqual(again), $"{how}: {Differ(fresh, again)}");
        }
    }

    private static string Differ(List<long> a, List<long> b)
    {
        int i = 0;
        while (i < a.Count && i < b.Count && a[i] == b[i]) i++;
        return $"{a.Count} against {b.Count} positions, the first difference at {i}";
    }
}
