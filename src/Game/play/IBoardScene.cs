using System.Numerics;
using Engine.Physics;

namespace Tessel.Play;

/// <summary>
/// The level scene as the board sees it: placement offset, the failing state, physics, model loading,
/// effects and sounds, the balls, and the restart a missing save falls back to. The level scene
/// implements it; every call is made on the main thread.
/// </summary>
public interface IBoardScene
{
    /// <summary>Downward shift of the playfield (world units).</summary>
    float offsetY { get; }

    /// <summary>True from a block's first contact with the fail line until a restart or revive.</summary>
    bool isFailing { get; }

    /// <summary>The level scene's Scene row (grid geometry), or null when it is missing.</summary>
    SceneRowData? sceneRowData { get; }

    /// <summary>The physics of the level, or null in a scene without one.</summary>
    IPhysicsWorld? physicsWorld { get; }

    /// <summary>Where board entities get their models.</summary>
    IBoardViewFactory viewFactory { get; }

    /// <summary>The ball manager, or null before it exists.</summary>
    IBoardBalls? ballMgr { get; }

    /// <summary>Random numbers of the board (seeded in tests).</summary>
    Random random { get; }

    /// <summary>Shows the Effect row <paramref name="effectId"/> at a world position, kept in the scene's effects.</summary>
    void AddEffect(int effectId, Vector3 position);

    /// <summary>Plays the Audio row <paramref name="audioId"/>; nothing for a missing row.</summary>
    void PlayAudio(int audioId);

    /// <summary>Whether the Audio table has the row.</summary>
    bool HasAudio(int audioId);

    /// <summary>Shows the toast of language text <paramref name="textId"/>.</summary>
    void ShowToast(int textId);

    /// <summary>Starts the level in play over from its first rows.</summary>
    void RestartGame();

    /// <summary>Raised with a prop's usage index each time a prop is used.</summary>
    event Action<int>? onUseProp;
}

/// <summary>The ball manager as the board sees it.</summary>
public interface IBoardBalls
{
    /// <summary>Balls of the next volley, temporary ones included.</summary>
    int ballsCount { get; }

    /// <summary>Temporary balls in effect.</summary>
    int tempAddBallCount { get; }

    /// <summary>x of the launch point (world units).</summary>
    float launchX { get; }

    /// <summary>1 when the extra-balls video was used in this level; the statistics record reads and clears it.</summary>
    int isAddBall { get; set; }

    /// <summary>Spawns one new ball at a world position; it falls straight to the bottom line.</summary>
    void AddNewBall(Vector3 position);

    /// <summary>The flying ball that owns <paramref name="body"/>, or null when it is not a ball.</summary>
    IBoardBall? GetBallByBody(PhysicsBody body);
}

/// <summary>One flying ball as a pick-up sees it.</summary>
public interface IBoardBall
{
    /// <summary>Current velocity (world units per second).</summary>
    Vector2 velocity { get; }

    /// <summary>The launch force of the ball's skin (the Ball row's speed).</summary>
    float speed { get; }

    /// <summary>Stops the ball and pushes it with <paramref name="force"/>, as a launch does.</summary>
    void Relaunch(Vector2 force);
}
