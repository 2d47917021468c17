namespace Tessel.Play;

/// <summary>
/// The physics layers of the level and which of them meet. The entry applies <see cref="ApplyTo"/>
/// once at start-up; every pair not listed passes through.
/// </summary>
public static class PlayLayers
{
    /// <summary>Bare objects (holders, the camera).</summary>
    public const int LayerDefault = 0;

    /// <summary>Panels' canvases; the level camera does not draw it.</summary>
    public const int LayerUI = 5;

    /// <summary>Left, right and top walls.</summary>
    public const int LayerWall = 8;

    /// <summary>The bottom wall: only the aim preview's cast sees it.</summary>
    public const int LayerDownWall = 9;

    /// <summary>The fail line below the board (a trigger).</summary>
    public const int LayerFailCheck = 10;

    /// <summary>Block colliders.</summary>
    public const int LayerBlock = 11;

    /// <summary>Flying balls.</summary>
    public const int LayerBall = 12;

    /// <summary>Balls at rest, gliding home or falling in.</summary>
    public const int LayerBallPre = 13;

    /// <summary>Board pick-ups.</summary>
    public const int LayerBallProp = 14;

    /// <summary>No object lives here; the aim preview's cast uses it to see walls, bottom wall, blocks and pick-ups.</summary>
    public const int LayerBallRebound = 15;

    /// <summary>The pairs that meet; every other pair passes through.</summary>
    public static readonly IReadOnlyList<(int a, int b)> CollidingPairs = new[]
    {
        (LayerWall, LayerBall), (LayerWall, LayerBallRebound),
        (LayerDownWall, LayerBallRebound),
        (LayerFailCheck, LayerBlock), (LayerFailCheck, LayerBall), (LayerFailCheck, LayerBallPre), (LayerFailCheck, LayerBallProp),
        (LayerBlock, LayerBall), (LayerBlock, LayerBallRebound),
        (LayerBall, LayerBallProp),
        (LayerBallProp, LayerBallRebound),
    };

    /// <summary>Sets the matrix to exactly <see cref="CollidingPairs"/>; run once at start-up.</summary>
    public static void ApplyTo(Engine.Physics.LayerMatrix matrix)
    {
        matrix.IgnoreAll();
        foreach (var (a, b) in CollidingPairs) matrix.SetCollision(a, b, true);
    }
}
