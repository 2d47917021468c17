using System.Numerics;
using Tessel.Play;

namespace Tessel.Harness;

/// <summary>How one volley ended.</summary>
public enum TurnEnd { Next, Won, Lost, Stalled }

/// <summary>
/// Plays levels headless through the real scene and physics. The simple bot tries a fan of angles with the
/// preview's cast and keeps the one whose path meets the most blocks; <see cref="PlayTurn"/> is the volley
/// step the level checker's search also uses.
/// </summary>
public sealed class Autoplay : IDisposable
{
    /// <summary>The longest frame the engine takes (s): quick plays that need not match the game's own frames.</summary>
    public const float LongFrame = 0.1f;

    /// <summary>Frame length (s); the game's own 1/60 s unless a quick play asks for <see cref="LongFrame"/>.</summary>
    public float FrameSeconds { get; init; } = HeadlessGame.Dt;

    /// <summary>Volleys are aimed as a player aims: the pointer pressed, held and lifted through the backend's input, for the scene's own aim to shoot.</summary>
    public bool ThroughPointer { get; init; }

    /// <summary>Each level is built with the block factors of the player segment a player reaching it is in (else as the tables read).</summary>
    public bool AsReachingPlayer { get; init; }

    /// <summary>Frames the pointer is held still before it is lifted (the point aim settles over a few).</summary>
    public const int HoldFrames = 8;

    /// <summary>Frames a turn may take before it counts as stalled (10 minutes of game time).</summary>
    public const int MaxFramesPerTurn = 6000;

    /// <summary>Turns after which a level counts as stuck.</summary>
    public const int MaxTurns = 400;

    private readonly Random _random;
    private readonly List<TrajectoryCast.PathPoint> _points = new();
    private int _endsBefore, _unlocksBefore;

    public Autoplay(int seed, string? packageFolder = null, Engine.Physics.PhysicsSolverKind? solver = null)
    {
        Game = new HeadlessGame(seed, packageFolder, solver);
        _random = new Random(seed);
    }

    public HeadlessGame Game { get; }

    /// <summary>A failing level takes the revive when one is offered (a video is ready).</summary>
    public bool TakeRevive
    {
        get => Game.Services.VideoReady;
        set => Game.Services.VideoReady = value;
    }

    /// <summary>What one level came to.</summary>
    public sealed record Outcome(int level, bool won, int turns, int longestTurnFrames, bool stalled, int stars);

    /// <summary>Starts level <paramref name="level"/> afresh; the following turns count towards its end.</summary>
    public void Start(int level)
    {
        _endsBefore = Game.Services.OverPanels.Count;
        _unlocksBefore = Game.Archive.UnlockCalls.Count;
        if (AsReachingPlayer) Game.Services.Segment = ReachingPlayer.For(Game.PackageFolder, level);
        Game.StartLevel(level);
    }

    /// <summary>The level in play ended (won or lost) since it was started or restored.</summary>
    public bool Ended => Game.Services.OverPanels.Count > _endsBefore;

    /// <summary>The level in play was won since it was started or restored.</summary>
    public bool Won => Game.Archive.UnlockCalls.Count > _unlocksBefore;

    /// <summary>Stars of the level's end, or 0 while it has not ended.</summary>
    public int EndStars => Ended ? Game.Services.OverPanels[^1].stars : 0;

    /// <summary>Restores the board from a record as the game resumes a saved level.</summary>
    public void Restore(MemoryPlayArchive.StageRecord record, ulong randomState)
    {
        _endsBefore = Game.Services.OverPanels.Count;
        _unlocksBefore = Game.Archive.UnlockCalls.Count;
        Game.Restore(record, randomState);
    }

    /// <summary>Resumes level <paramref name="level"/> from a record as the game resumes a level left half played.</summary>
    public void Resume(int level, MemoryPlayArchive.StageRecord record)
    {
        _endsBefore = Game.Services.OverPanels.Count;
        _unlocksBefore = Game.Archive.UnlockCalls.Count;
        Game.Resume(level, record);
    }

    /// <summary>Runs frames until the scene can aim, or the level ended; false when it never got there.</summary>
    public bool UntilReady() => Game.Runtime.RunUntil(() => Game.Scene.isReady || Ended, MaxFramesPerTurn, FrameSeconds) && !Ended;

    /// <summary>Launches the volley at <paramref name="angle"/> (the scene must be ready) and runs it to its end.</summary>
    public TurnEnd PlayTurn(float angle, bool recall = false) => PlayTurn(angle, recall, out _);

    public TurnEnd PlayTurn(float angle, bool recall, out int frames)
    {
        frames = 0;
        if (ThroughPointer)
        {
            if (!AimByPointer(angle, out frames)) return TurnEnd.Stalled;
        }
        else if (!Game.Balls.ShootBall(angle, Game.Balls.aimStrategy)) throw new InvalidOperationException($"the scene refused a shot at {angle}°");
        if (recall) Game.Scene.Deal2RecycleAllBalls();
        while (true)
        {
            while (!Game.Scene.isReady && !Ended && frames < MaxFramesPerTurn && Game.Services.PendingRevive is null)
            {
                Game.Runtime.Frame(FrameSeconds);
                frames++;
            }
            if (frames >= MaxFramesPerTurn) return TurnEnd.Stalled;
            if (Game.Services.PendingRevive is not { } revive) break;
            Game.Services.PendingRevive = null;
            revive();
        }
        if (Ended) return Won ? TurnEnd.Won : TurnEnd.Lost;
        return UntilReady() ? TurnEnd.Next : Ended ? (Won ? TurnEnd.Won : TurnEnd.Lost) : TurnEnd.Stalled;
    }

    /// <summary>
    /// Where a finger aims at <paramref name="angle"/> degrees from the launch point (pixels, y up), or null
    /// when no point of the screen's touch band lies that way: as far out as the screen and the band allow,
    /// so a pixel off moves the angle least.
    /// </summary>
    public Vector2? PointerFor(float angle) => AimPoint(Game.Balls, angle);

    /// <summary>Where a finger aims at <paramref name="angle"/> degrees from the launch point of <paramref name="balls"/>; see <see cref="PointerFor"/>.</summary>
    public static Vector2? AimPoint(BallMgr balls, float angle)
    {
        var from = balls.GetBaseBallWorldPosition();
        float a = angle * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float w = Engine.Platform.ScreenWidth, h = Engine.Platform.ScreenHeight;
        float low = balls.TopRateLimit(), high = balls.DownRateLimit();
        for (float r = 2000f; r >= 40f; r -= 4f)
        {
            var p = new Vector2(from.X, from.Y) + dir * r;
            if (p.X >= 1f && p.X <= w - 1f && p.Y > low + 1f && p.Y < high - 1f) return p;
        }
        return null;
    }

    /// <summary>Presses at the point for <paramref name="angle"/>, holds, lifts, and runs frames until the volley has begun; false when the angle cannot be aimed or no shot left.</summary>
    private bool AimByPointer(float angle, out int frames)
    {
        frames = 0;
        var backend = (Engine.NullBackend)Game.Runtime.Backend;
        if (PointerFor(angle) is not { } p) return false;
        // The backend's pointer has its origin at the top-left.
        backend.NextInput.MousePosition = new Vector2(p.X, Engine.Platform.ScreenHeight - p.Y);
        backend.NextInput.Left = true;
        for (int i = 0; i < HoldFrames; i++, frames++) Game.Runtime.Frame(FrameSeconds);
        backend.NextInput.Left = false;
        int turn = Game.Balls.turnToken;
        for (int i = 0; i < HoldFrames && Game.Scene.isReady; i++, frames++) Game.Runtime.Frame(FrameSeconds);
        return !Game.Scene.isReady || Game.Balls.turnToken != turn;
    }

    /// <summary>Plays level <paramref name="level"/> to its end with the simple bot; <paramref name="hopeless"/> recalls every volley before a ball leaves.</summary>
    public Outcome Play(int level, bool hopeless = false)
    {
        Start(level);
        int turns = 0, longest = 0;
        if (!UntilReady() && !Ended) return new(level, false, 0, MaxFramesPerTurn, true, 0);
        while (turns < MaxTurns && !Ended)
        {
            var end = PlayTurn(hopeless ? 10f : ChooseAngle(), hopeless, out int frames);
            turns++;
            longest = Math.Max(longest, frames);
            if (end == TurnEnd.Stalled) return new(level, false, turns, frames, true, 0);
            if (end != TurnEnd.Next) break;
        }
        return new(level, Won, turns, longest, false, EndStars);
    }

    /// <summary>The fan's best angle: most blocks on the two-cast path, the nearest first block breaking ties, with a little jitter.</summary>
    public float ChooseAngle()
    {
        var origin = Game.Balls.ballCountUIPosition;
        float best = 90f, bestScore = float.MinValue;
        for (float a = 12f; a <= 168f; a += 4f)
        {
            float angle = a + (float)(_random.NextDouble() * 2.0 - 1.0);
            if (ThroughPointer && PointerFor(angle) is null) continue;
            int n = TrajectoryCast.Cast(Game.Scene.physicsWorld, origin, angle, ArrowLine.SuperTrack, _points);
            float score = 0f;
            for (int i = 0; i < n; i++)
            {
                if (_points[i].layer != PlayLayers.LayerBlock) continue;
                score += i == 0 ? 3f : 1f;
            }
            if (n > 0 && _points[0].layer == PlayLayers.LayerBlock) score += 1f / (1f + Vector2.Distance(origin, _points[0].point));
            score += (float)_random.NextDouble() * 0.5f;
            if (score > bestScore)
            {
                bestScore = score;
                best = angle;
            }
        }
        return best;
    }

    public void Dispose() => Game.Dispose();
}
