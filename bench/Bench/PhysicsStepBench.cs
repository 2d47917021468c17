/*
 * Builds one scene three times, as a facade world on each solver kind and as a plain Aether world,
 * and times a single fixed step of each. Populate makes the random draws and hands each block and
 * ball to callbacks, so BuildFacade and BuildRaw differ only in how they create bodies. Setup must
 * fill all three worlds and step them past their starting layout before a benchmark method runs.
 * The ball lists keep the bodies that CheckInside tests after the warm-up steps and again at
 * cleanup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Physics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Bench;

/// <summary>
/// One fixed physics step of a busy turn: N balls in flight over a full board of 9 columns by 11 rows
/// of square and triangular blocks, in a sealed box (side walls, top, the pass-through bottom wall, the
/// trigger line and a closing floor that the side walls overlap), through our facade on the rigid-body
/// solver, through it on the ball solver and, as the baseline, the same scene built straight on the
/// rigid-body solver. Setup and cleanup check that every ball is still inside, so the figure is one of
/// N balls in flight.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBench
{
    private const int Columns = 9, Rows = 11;
    private const float Cell = 1f, BlockSize = 0.8f;
    /// <summary>
    /// Free rows under the board; even-numbered balls start there, and the lowest block row sits
    /// above them.
    /// </summary>
    private const int OpenRows = 3;
    private const float BallRadius = 0.066f, BallSpeed = 15f;
    /// <summary>
    /// Layer numbers index the facade's collision matrix; the raw world uses them only to recognise
    /// DownWall and has its own categories.
    /// </summary>
    private const int Wall = 8, DownWall = 9, TriggerLine = 10, Block = 11, Ball = 12, Pickup = 14;
    /// <summary>
    /// With 9 columns, 11 rows and 3 open rows this gives 9.5 by 14, centred on the origin, so x
    /// runs to 4.75 and y to 7 either way.
    /// </summary>
    private const float Width = Columns * Cell + 0.5f, Height = (Rows + OpenRows) * Cell;

    [Params(100, 300, 1000, 3000)]
    public int Balls { get; set; }

    private PhysicsWorld _facade = null!;
    private readonly List<PhysicsBody> _facadeBalls = new();
    private PhysicsWorld _sweep = null!;
    private readonly List<PhysicsBody> _sweepBalls = new();
    private World _raw = null!;
    private readonly List<Body> _rawBalls = new();
    /// <summary>
    /// Raised by the event handlers of both facade worlds, warm-up steps included; the raw world
    /// has no handlers and adds nothing.
    /// </summary>
    private int _contacts;

    /// <summary>The box's walls: centre, size, layer; the side walls reach below the closing floor.</summary>
    private static readonly (Vector2 At, Vector2 Size, int Layer, bool Sensor)[] Walls =
    {
        (new(-(Width * 0.5f + 0.05f), -0.5f), new(0.2f, Height + 3f), Wall, false),
        (new(Width * 0.5f + 0.05f, -0.5f), new(0.2f, Height + 3f), Wall, false),
        (new(0f, Height * 0.5f + 0.05f), new(Width + 1f, 0.2f), Wall, false),
        (new(0f, -(Height * 0.5f + 0.1f)), new(Width + 1f, 0.2f), DownWall, false),
        (new(0f, -(Height * 0.5f + 0.55f)), new(Width, 1f), TriggerLine, true),
        (new(0f, -(Height * 0.5f + 1.2f)), new(Width + 1f, 0.2f), Wall, false),
    };

    [GlobalSetup]
    public void Setup()
    {
        _facade = BuildFacade(PhysicsSolverKind.RigidBody, _facadeBalls);
        _sweep = BuildFacade(PhysicsSolverKind.BallSweep, _sweepBalls);
        BuildRaw();
        // 200 steps spread the balls out from their starting spots, so the timed steps begin with
        // the motion already mixed. All three worlds get the same number.
        for (var i = 0; i < 200; i++)
        {
            _facade.Step(PhysicsWorld.FixedStep);
            _sweep.Step(PhysicsWorld.FixedStep);
            _raw.Step(PhysicsWorld.FixedStep);
        }
        CheckInside();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Must come before the worlds are disposed, because it reads positions from their bodies.
        CheckInside();
        Console.WriteLine($"// contacts dispatched during the run: {_contacts}");
        _facade.Dispose();
        _sweep.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawSolver() => _raw.Step(PhysicsWorld.FixedStep);

    [Benchmark]
    public void Facade() => _facade.Step(PhysicsWorld.FixedStep);

    [Benchmark]
    public void BallSolver() => _sweep.Step(PhysicsWorld.FixedStep);

    /// <summary>
    /// Throws if any ball centre in any world is outside. An escaped ball would stop hitting things
    /// and make the step look cheaper than it is.
    /// </summary>
    private void CheckInside()
    {
        var facadeOut = _facadeBalls.Count(b => !Inside(b.Position));
        var sweepOut = _sweepBalls.Count(b => !Inside(b.Position));
        var rawOut = _rawBalls.Count(b => !Inside(new Vector2(b.Position.X, b.Position.Y)));
        if (facadeOut > 0 || sweepOut > 0 || rawOut > 0)
            throw new InvalidOperationException($"balls left the box: {facadeOut} through the facade, {sweepOut} on the ball solver, {rawOut} on the solver");
    }

    /// <summary>
    /// The lower limit is -8.1, the upper face of the closing floor (centre -8.2, thickness 0.2),
    /// so balls below the pass-through wall still count as inside. A NaN position fails the
    /// comparisons and counts as outside.
    /// </summary>
    private static bool Inside(Vector2 p) =>
        MathF.Abs(p.X) < Width * 0.5f && p.Y < Height * 0.5f && p.Y > -(Height * 0.5f + 1.1f);

    // The blocks and balls both worlds get: the same seed, the same draws in the same order.
    private void Populate(Action<Vector2, bool, RightAngleCorner> block, Action<Vector2, Vector2> ball)
    {
        // A new generator with a fixed seed on each call is what makes the three scenes equal;
        // adding, removing or reordering a draw changes the scene for all of them.
        var random = new Random(7);
        // Centre of the lowest left block: x = -4, y = -7 + 3.5 = -3.5. The top row is then at
        // 6.5, just under the top wall.
        float left = -(Columns - 1) * Cell * 0.5f, bottom = -Height * 0.5f + (OpenRows + 0.5f) * Cell;
        for (var row = 0; row < Rows; row++)
            for (var col = 0; col < Columns; col++)
            {
                var kind = random.Next(6);
                // Kinds 0 to 3 give a square and 4 or 5 a triangle. The corner is drawn for
                // squares too, so the number of draws per block stays fixed.
                block(new Vector2(left + col * Cell, bottom + row * Cell), kind < 4, (RightAngleCorner)random.Next(4));
            }
        for (var i = 0; i < Balls; i++)
        {
            // Even balls start in the open rows, with y between -6.7 and -4.3. Odd balls start in
            // the gap right of a random column, for example x = -3.5 for column 0, where 0.2
            // between blocks leaves room for a ball 0.132 wide.
            Vector2 at = i % 2 == 0
                ? new(random.NextSingle() * (Width - 1f) - (Width - 1f) * 0.5f, -Height * 0.5f + 0.3f + random.NextSingle() * (OpenRows - 0.6f))
                : new(left + random.Next(Columns) * Cell + Cell * 0.5f, bottom + random.Next(Rows) * Cell + (random.NextSingle() - 0.5f) * 0.6f);
            var angle = random.NextSingle() * MathF.Tau;
            // Direction is random but speed is the same 15 for each ball.
            ball(at, BallSpeed * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
    }

    private PhysicsWorld BuildFacade(PhysicsSolverKind solver, List<PhysicsBody> balls)
    {
        var matrix = new LayerMatrix();
        matrix.IgnoreAll();
        // Only listed pairs meet. Ball with Ball is absent, so balls pass through each other, and
        // so is Ball with DownWall. Pairs naming 13, 15 or Pickup have no body on that layer in
        // this scene.
        foreach (var (a, b) in new[] { (Ball, Block), (Ball, Wall), (Ball, TriggerLine), (Ball, Pickup), (13, TriggerLine), (Pickup, TriggerLine), (15, Block), (15, Wall), (15, Pickup), (15, DownWall), (Block, TriggerLine) })
            matrix.SetCollision(a, b, true);
        var world = new PhysicsWorld(matrix, solver);
        foreach (var (at, size, layer, sensor) in Walls)
        {
            var body = world.CreateBox(sensor ? BodyKind.Kinematic : BodyKind.Static, at, size, 0f, layer, isSensor: sensor)!;
            if (sensor) body.TriggerBegan += _ => _contacts++;
        }
        Populate(
            (at, square, corner) =>
            {
                var body = square
                    ? world.CreateBox(BodyKind.Static, at, new(BlockSize, BlockSize), 0f, Block)
                    : world.CreateRightTriangle(BodyKind.Static, at, new(BlockSize, BlockSize), corner, 0f, Block);
                // Blocks and balls both subscribe, so the event dispatch is part of the measured
                // step.
                body!.ContactBegan += _ => _contacts++;
            },
            (at, velocity) =>
            {
                var ball = world.CreateCircle(BodyKind.Dynamic, at, BallRadius, Ball)!;
                ball.Mass = 0.01f;
                ball.LinearVelocity = velocity;
                ball.ContactBegan += _ => _contacts++;
                balls.Add(ball);
            });
        return world;
    }

    // The same scene on the solver alone: balls in one category that meets only the walls and blocks.
    private void BuildRaw()
    {
        _raw = new World(new AVec(0f, 0f));
        const Category balls = Category.Cat1, solid = Category.Cat2, sensors = Category.Cat3;
        foreach (var (at, size, layer, sensor) in Walls)
        {
            if (layer == DownWall) continue; // balls pass through it in the game's matrix
            var body = _raw.CreateBody(new AVec(at.X, at.Y), 0f, sensor ? BodyType.Kinematic : BodyType.Static);
            var f = body.CreateRectangle(size.X, size.Y, 1f, AVec.Zero);
            // Aether needs both fixtures to accept each other's category, so walls and sensors
            // name the balls here and the balls name both in return.
            Setup(f, sensor ? sensors : solid, balls);
            f.IsSensor = sensor;
        }
        Populate(
            (at, square, corner) =>
            {
                var body = _raw.CreateBody(new AVec(at.X, at.Y), 0f, BodyType.Static);
                float h = BlockSize * 0.5f;
                var f = square ? body.CreateRectangle(BlockSize, BlockSize, 1f, AVec.Zero) : body.CreatePolygon(Triangle(corner, h), 1f);
                Setup(f, solid, balls);
            },
            (at, velocity) =>
            {
                var body = _raw.CreateBody(new AVec(at.X, at.Y), 0f, BodyType.Dynamic);
                var f = body.CreateCircle(BallRadius, 1f);
                Setup(f, balls, solid | sensors);
                // No spin, continuous collision for fast balls, and no sleeping, so each ball
                // costs work in each step.
                body.FixedRotation = true;
                body.IsBullet = true;
                body.SleepingAllowed = false;
                // Set after the fixture and FixedRotation, because both recompute mass from
                // density; density 1 would give about 0.0137 for this radius.
                body.Mass = 0.01f;
                body.LinearVelocity = new AVec(velocity.X, velocity.Y);
                _rawBalls.Add(body);
            });
    }

    /// <summary>
    /// No friction and full restitution let balls bounce without slowing down, so the load stays
    /// steady through a long run.
    /// </summary>
    private static void Setup(Fixture f, Category category, Category collidesWith)
    {
        f.Friction = 0f;
        f.Restitution = 1f;
        f.CollisionCategories = category;
        f.CollidesWith = collidesWith;
    }

    /// <summary>
    /// Each case lists three corners of a square of half-side h, counter-clockwise, leaving out the
    /// one opposite the right angle. The default case is the top-left corner. Coordinates are
    /// relative to the square's centre, not the triangle's centroid.
    /// </summary>
    private static Vertices Triangle(RightAngleCorner corner, float h) => corner switch
    {
        RightAngleCorner.BottomLeft => new Vertices { new(-h, -h), new(h, -h), new(-h, h) },
        RightAngleCorner.BottomRight => new Vertices { new(-h, -h), new(h, -h), new(h, h) },
        RightAngleCorner.TopRight => new Vertices { new(h, -h), new(h, h), new(-h, h) },
        _ => new Vertices { new(-h, -h), new(h, h), new(-h, h) },
    };
}
