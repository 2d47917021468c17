using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Physics;

namespace Bench;

/// <summary>
/// One fixed physics step of a busy turn: 300 balls in flight over a full board of 9 columns by 11
/// rows of square and triangular blocks, inside side and top walls, with the pass-through bottom wall,
/// the trigger line below it and a closing floor so the balls stay in flight. Target: 1.5 ms median.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBench
{
    /// <summary>Balls in flight.</summary>
    private const int BallCount = 300;

    /// <summary>Grid columns and rows of blocks.</summary>
    private const int Columns = 9, Rows = 11;

    /// <summary>Cell size (units) and block size inside it (units).</summary>
    private const float Cell = 1f, BlockSize = 0.8f;

    /// <summary>Empty rows below the blocks where the balls start (cells).</summary>
    private const int OpenRows = 3;

    /// <summary>Ball collider radius (units) and speed (units/s).</summary>
    private const float BallRadius = 0.066f, BallSpeed = 15f;

    private const int Wall = 8, DownWall = 9, TriggerLine = 10, Block = 11, Ball = 12, Pickup = 14;

    private PhysicsWorld _world = null!;
    private int _contacts;

    [GlobalSetup]
    public void Setup()
    {
        var matrix = new LayerMatrix();
        matrix.IgnoreAll();
        foreach (var (a, b) in new[] { (Ball, Block), (Ball, Wall), (Ball, TriggerLine), (Ball, Pickup), (13, TriggerLine), (Pickup, TriggerLine), (15, Block), (15, Wall), (15, Pickup), (15, DownWall), (Block, TriggerLine) })
            matrix.SetCollision(a, b, true);
        _world = new PhysicsWorld(matrix);

        float w = Columns * Cell + 0.5f, h = (Rows + OpenRows) * Cell;
        _world.CreateBox(BodyKind.Static, new(-(w * 0.5f + 0.05f), 0f), new(0.2f, h + 1f), 0f, Wall);
        _world.CreateBox(BodyKind.Static, new(w * 0.5f + 0.05f, 0f), new(0.2f, h + 1f), 0f, Wall);
        _world.CreateBox(BodyKind.Static, new(0f, h * 0.5f + 0.05f), new(w + 1f, 0.2f), 0f, Wall);
        _world.CreateBox(BodyKind.Static, new(0f, -(h * 0.5f + 0.1f)), new(w + 1f, 0.2f), 0f, DownWall);
        var line = _world.CreateBox(BodyKind.Kinematic, new(0f, -(h * 0.5f + 0.55f)), new(w, 1f), 0f, TriggerLine, isSensor: true)!;
        line.TriggerBegan += _ => _contacts++;
        _world.CreateBox(BodyKind.Static, new(0f, -(h * 0.5f + 1.2f)), new(w + 1f, 0.2f), 0f, Wall);

        var random = new Random(7);
        float left = -(Columns - 1) * Cell * 0.5f, bottom = -h * 0.5f + (OpenRows + 0.5f) * Cell;
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Columns; col++)
            {
                var at = new Vector2(left + col * Cell, bottom + row * Cell);
                int kind = random.Next(6);
                var body = kind < 4
                    ? _world.CreateBox(BodyKind.Static, at, new(BlockSize, BlockSize), 0f, Block)
                    : _world.CreateRightTriangle(BodyKind.Static, at, new(BlockSize, BlockSize), (RightAngleCorner)random.Next(4), 0f, Block);
                body!.ContactBegan += _ => _contacts++;
            }

        // Balls start in the open rows and in the gaps between blocks, heading every way.
        for (int i = 0; i < BallCount; i++)
        {
            Vector2 at;
            if (i % 2 == 0)
                at = new(random.NextSingle() * (w - 1f) - (w - 1f) * 0.5f, -h * 0.5f + 0.3f + random.NextSingle() * (OpenRows - 0.6f));
            else
                at = new(left + random.Next(Columns) * Cell + Cell * 0.5f, bottom + random.Next(Rows) * Cell + (random.NextSingle() - 0.5f) * 0.6f);
            var ball = _world.CreateCircle(BodyKind.Dynamic, at, BallRadius, Ball)!;
            ball.Mass = 0.01f;
            float angle = random.NextSingle() * MathF.Tau;
            ball.LinearVelocity = BallSpeed * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            ball.ContactBegan += _ => _contacts++;
        }

        // Let the volley spread before measuring.
        for (int i = 0; i < 200; i++) _world.Step(PhysicsWorld.FixedStep);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// contacts dispatched during the run: {_contacts}");
        _world.Dispose();
    }

    [Benchmark]
    public void Step() => _world.Step(PhysicsWorld.FixedStep);
}
