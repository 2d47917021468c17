using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Installs a log recorder and disposes the worlds a test makes.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    /// <summary>Layer of the moving bodies in these tests.</summary>
    protected const int BallLayer = 12;

    /// <summary>Layer of the solid colliders.</summary>
    protected const int SolidLayer = 11;

    /// <summary>Layer of the trigger line.</summary>
    protected const int TriggerLayer = 10;

    /// <summary>A layer that meets nothing.</summary>
    protected const int GhostLayer = 13;

    protected const float Radius = 0.1f;

    private readonly ILogSink _previousSink;
    private readonly List<PhysicsWorld> _worlds = new();

    protected PhysicsTestBase()
    {
        Logs = new RecordingLogSink();
        _previousSink = Log.SetSink(Logs);
    }

    protected RecordingLogSink Logs { get; }

    /// <summary>The solver the worlds of this test class run on.</summary>
    protected virtual PhysicsSolverKind Solver => PhysicsSolverKind.RigidBody;

    /// <summary>A world whose matrix lets balls meet solids and triggers, and solids meet triggers.</summary>
    protected PhysicsWorld NewWorld()
    {
        var matrix = new LayerMatrix();
        matrix.IgnoreAll();
        matrix.SetCollision(BallLayer, SolidLayer, true);
        matrix.SetCollision(BallLayer, TriggerLayer, true);
        matrix.SetCollision(SolidLayer, TriggerLayer, true);
        var world = new PhysicsWorld(matrix, Solver);
        _worlds.Add(world);
        return world;
    }

    /// <summary>Four box walls 0.2 thick around the rectangle from -half to +half.</summary>
    protected static void AddBoxWalls(PhysicsWorld world, Vector2 half)
    {
        const float t = 0.2f;
        world.CreateBox(BodyKind.Static, new(-half.X - t / 2, 0), new(t, 2 * half.Y + 2 * t), 0, SolidLayer);
        world.CreateBox(BodyKind.Static, new(half.X + t / 2, 0), new(t, 2 * half.Y + 2 * t), 0, SolidLayer);
        world.CreateBox(BodyKind.Static, new(0, -half.Y - t / 2), new(2 * half.X + 2 * t, t), 0, SolidLayer);
        world.CreateBox(BodyKind.Static, new(0, half.Y + t / 2), new(2 * half.X + 2 * t, t), 0, SolidLayer);
    }

    protected static PhysicsBody Ball(PhysicsWorld world, Vector2 position, Vector2 velocity, int layer = BallLayer)
    {
        var ball = world.CreateCircle(BodyKind.Dynamic, position, Radius, layer)!;
        ball.Mass = 0.01f;
        ball.LinearVelocity = velocity;
        return ball;
    }

    protected static void Steps(PhysicsWorld world, int count)
    {
        for (int i = 0; i < count; i++) world.Step(PhysicsWorld.FixedStep);
    }

    public void Dispose()
    {
        foreach (var world in _worlds) world.Dispose();
        Log.SetSink(_previousSink);
        GC.SuppressFinalize(this);
    }
}
