using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Ostrel;
using Tessel;
using Tessel.Harness;
using Tessel.Play;

namespace Bench;

/// <summary>
/// Frames of whole turns of 300 balls through the real level scene and physics, headless, at the speed-up's
/// ×6 and at ×1: each call runs one frame of 1/60 s; when a turn ends the next volley leaves at once, and a
/// level that ends starts again. Target: median frame under 8 ms at ×6. On the ball solver, whose step
/// allocates nothing, the allocated column is what the rest of the frame allocates; on the rigid-body
/// solver it adds what that library allocates inside its step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TurnBench
{
    /// <summary>Balls of every volley.</summary>
    private const int BallCount = 300;

    /// <summary>Level played (a full board of mixed blocks).</summary>
    private const int LevelKey = 10060;

    /// <summary>A frame at 60 per second (s).</summary>
    private const float Dt = 1f / 60f;

    [Params(1, 6)]
    public int Scale;

    [Params(PhysicsSolverKind.RigidBody, PhysicsSolverKind.BallSweep)]
    public PhysicsSolverKind Solver;

    private PhysicsSolverKind _previousSolver;

    private Runtime _runtime = null!;
    private GamingScene _scene = null!;
    private HeadlessServices _services = null!;
    private Action _detach = null!;
    private int _ends;
    private float _angle = 63f;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSink(new DroppingLogSink());
        _previousSolver = PhysicsWorld.DefaultSolver;
        PhysicsWorld.DefaultSolver = Solver;
        _runtime = Runtime.Create(new NullBackend());
        _runtime.Frame(Dt);
        _ = new BenchPools(_runtime, HeadlessGame.FindPackage());
        var sheets = ShippedPlaySheets.For(HeadlessGame.FindPackage());
        var archive = new MemoryPlayArchive();
        _services = new HeadlessServices();
        var setup = new GamingSceneSetup(sheets.Scene.GetRowData(10001)!, sheets, new MDataAssetModule(sheets, archive), archive, _services, _services)
        {
            random = new Random(3),
        };
        _scene = new GamingScene(setup);
        _detach = _scene.Attach(_runtime);
        StartLevel();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _detach();
        _scene.DoDestroy();
        Time.TimeScale = 1f;
        PhysicsWorld.DefaultSolver = _previousSolver;
    }

    [Benchmark]
    public void Frame()
    {
        var balls = _scene.ballMgr!;
        if (_scene.isReady)
        {
            _angle = _angle >= 150f ? 30f : _angle + 7f;
            balls.ShootBall(_angle, balls.aimStrategy);
        }
        Time.TimeScale = Scale;
        _runtime.Frame(Dt);
        if (_services.SaveChecks != _ends) StartLevel();
    }

    /// <summary>
    /// What a volley's start adds: the solver renewed over the board as the shot finds it (a new library world on
    /// the rigid-body solver, the lists reordered on the ball solver). The speed-up plays no part in it.
    /// </summary>
    [Benchmark]
    public void Renewal() => _scene.world.Renew();

    private void StartLevel()
    {
        _ends = _services.SaveChecks;
        _scene.StartGame(BlockMgrType.stageBlockMgr, LevelKey);
        _scene.ballMgr!.RestartGame(BallCount);
        _scene.ballMgr.prepareNextLine();
        for (int i = 0; i < 600 && !_scene.isReady; i++) _runtime.Frame(Dt);
    }
}
