/*
 * Follows Ball objects from one volley to the next to prove that they are reused. A ball that
 * comes home is parked first, hidden and with its body suspended, and a later frame moves it from
 * the manager's ball list to the spares. Launches and pick-ups then draw on those spares. A skin
 * change or the scene's end destroys them instead. The tests compare object identity, so they
 * collect the balls while these are still listed.
 */
using System.Numerics;
using Engine;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>Balls that come home are parked and reused by later launches and pick-ups instead of built again.</summary>
public sealed class BallPoolTests : IDisposable
{
    private readonly GamingFixture _f = new();

    public void Dispose() => _f.Dispose();

    // Plays one volley to the end and returns the balls it launched.
    private List<Ball> Volley(float angle)
    {
        // A set, because the list is read again on every check and the same ball turns up many
        // times.
        var launched = new HashSet<Ball>();
        _f.Shoot(angle);
        Assert.True(_f.Runtime.RunUntil(() =>
        {
            // Collecting inside the condition catches balls that leave the list before the turn
            // ends.
            foreach (var b in _f.Balls.allShootingBallList) launched.Add(b);
            return _f.Scene.isReady;
        }, 6000, GamingFixture.Dt), "the turn never ended");
        // The scene can be ready while the last balls are parked but not yet counted as spares;
        // one more frame completes the move.
        _f.Frames(1);
        return launched.ToList();
    }

    [Fact]
    public void The_next_volley_flies_the_balls_of_the_last_one_shown_and_back_in_the_world()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        _f.Balls.RestartGame(6);
        _f.Balls.prepareNextLine();
        var first = Volley(75f);
        Assert.Equal(6, first.Count);
        Assert.Equal(6, _f.Balls.spareBallCount);
        Assert.DoesNotContain(_f.Balls.allBallEntityList, b => !b.isParked);
        Assert.All(first, b =>
        {
            Assert.True(b.isParked);
            Assert.False(b.isDestroyed);
            Assert.False(b.gameObject.ActiveSelf);
            Assert.True(b.rigidbody2D!.IsSuspended);
        });

        var seenFlying = new HashSet<Ball>();
        // The highest body id of the first volley, used below to tell a body that went back into
        // the world from one that never left it.
        int idsBefore = first.Max(b => b.rigidbody2D!.Id);
        _f.Shoot(105f);
        Assert.True(_f.Runtime.RunUntil(() =>
        {
            foreach (var b in _f.Balls.allShootingBallList)
            {
                // Skips balls that are going home, waiting for launch or hardly moving, since the
                // checks below hold for balls in free flight.
                if (b.isDownBall || b.needToShoot || b.velocity.LengthSquared() < 1f) continue;
                seenFlying.Add(b);
                Assert.False(b.isParked);
                Assert.True(b.gameObject.ActiveInHierarchy);
                Assert.False(b.rigidbody2D!.IsSuspended);
                // The Ball object is the same, but its body gets a higher id on returning to the
                // world, so code must not keep body ids across volleys.
                Assert.True(b.rigidbody2D.Id > idsBefore);
                Assert.Equal(PlayLayers.LayerBall, b.rigidbody2D.Layer);
            }
            return _f.Scene.isReady;
        }, 6000, GamingFixture.Dt));
        // Equal sets prove two things: no ball was built anew, and none of the six was left
        // behind.
        Assert.Equal(first.ToHashSet(), seenFlying);
        _f.Frames(1);
        Assert.Equal(6, _f.Balls.spareBallCount);
        Assert.All(first, b => Assert.True(b.isParked && b.rigidbody2D!.IsSuspended));
    }

    [Fact]
    public void A_pick_up_ball_reuses_a_spare_and_falls_from_where_it_was_picked()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        _f.Balls.RestartGame(2);
        _f.Balls.prepareNextLine();
        var first = Volley(80f);

        _f.Shoot(80f);
        _f.Frames(1);
        // Counted after the launch frame, because launches take from the same spares as the
        // pick-up.
        int spares = _f.Balls.spareBallCount;
        _f.Balls.AddNewBall(new Vector3(0.5f, 1f, 0f));
        var spawned = _f.Balls.additionalBallList[^1];
        Assert.Contains(spawned, first);
        Assert.Equal(spares - 1, _f.Balls.spareBallCount);
        Assert.True(spawned.isNewBall);
        Assert.Equal(new Vector2(0.5f, 1f), spawned.worldPosition);
        Assert.True(spawned.velocity.Y < 0f);
        Assert.True(spawned.gameObject.ActiveSelf);
        _f.UntilReady(6000);
        // The two owned balls plus the picked-up one, which joins the count for the next turn.
        Assert.Equal(3, _f.Balls.ballsCount);
    }

    [Fact]
    public void A_skin_switch_destroys_the_spares_and_balls_of_the_old_skin_home_later()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        _f.Balls.RestartGame(3);
        _f.Balls.prepareNextLine();
        var oldSkin = Volley(70f);

        // Mid-volley: the spares go at once, the flying balls when they come home.
        _f.Shoot(70f);
        // Waits until the whole volley is out, so that no launch can take a spare during the
        // switch.
        Assert.True(_f.Runtime.RunUntil(() => !_f.Balls.isShooting, 600, GamingFixture.Dt));
        // A copy, since the manager's list changes as the balls come home.
        var flying = _f.Balls.allShootingBallList.ToList();
        Assert.NotEmpty(flying);
        _f.Archive.PrecentBallKey = 10002;
        Assert.Equal(0, _f.Balls.spareBallCount);
        // The second volley reuses balls of the first, so those still flying have to be left out;
        // they are destroyed on return.
        Assert.All(oldSkin.Except(flying), b => Assert.True(b.isDestroyed));
        _f.UntilReady(6000);
        _f.Frames(1);
        Assert.All(flying, b => Assert.True(b.isDestroyed));
        Assert.Equal(0, _f.Balls.spareBallCount);

        var newSkin = Volley(70f);
        Assert.Equal(_f.Balls.ballsCount, newSkin.Count);
        Assert.All(newSkin, b => Assert.Equal(10002, b.skinKey));
        Assert.Empty(newSkin.Intersect(oldSkin));
        Assert.Equal(newSkin.Count, _f.Balls.spareBallCount);
    }

    [Fact]
    public void Clearing_mid_volley_parks_every_ball_and_the_scene_end_destroys_the_spares()
    {
        _f.StartLevel(1);
        _f.UntilReady();
        _f.Balls.RestartGame(5);
        _f.Balls.prepareNextLine();
        _f.Shoot(60f);
        // Twelve frames are about 0.2 s, so some of the five balls are out while the volley is
        // still launching.
        _f.Frames(12);
        var flying = _f.Balls.allBallEntityList.ToList();
        Assert.NotEmpty(flying);

        _f.Balls.Deal2ClearAllMsg();
        // Parking happens within the clearing call; moving the balls to the spares waits for the
        // next frame.
        Assert.All(flying, b => Assert.True(b.isParked && b.rigidbody2D!.IsSuspended));
        // A late touch-down report for a parked ball changes nothing.
        int errors = _f.Logs.Lines.Count(l => l.Level >= LogLevel.Warning);
        // The report has to be ignored without a warning: the ball is already parked and must not
        // be marked as coming down.
        _f.Balls.DownBall(flying[0]);
        Assert.False(flying[0].isDownBall);
        Assert.Equal(errors, _f.Logs.Lines.Count(l => l.Level >= LogLevel.Warning));
        _f.Frames(1);
        Assert.Empty(_f.Balls.allBallEntityList);
        Assert.Equal(flying.Count, _f.Balls.spareBallCount);

        // Taken before the manager is destroyed, so the bodies themselves can be checked
        // afterwards.
        var bodies = flying.Select(b => b.rigidbody2D!).ToList();
        _f.Balls.DoDestroy();
        Assert.All(flying, b => Assert.True(b.isDestroyed));
        Assert.All(bodies, b => Assert.True(b.IsDestroyed));
        Assert.Equal(0, _f.Balls.spareBallCount);
    }
}
