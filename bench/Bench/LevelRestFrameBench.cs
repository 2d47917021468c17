using BenchmarkDotNet.Attributes;
using Engine;
using Ostrel;
using Tessel;
using Tessel.Play;

namespace Bench;

/// <summary>
/// One headless frame of the real game at rest: started from its launcher on an empty data folder,
/// level 1 laid out with its HUD and the first-day tip, nothing moving. The goal is nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class LevelRestFrameBench
{
    private Runtime _runtime = null!;
    private string _data = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinLevel = LogLevel.Error;
        _data = Path.Combine(Path.GetTempPath(), "level-rest-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        Platform.DataFolder = _data;
        Platform.PackageFolder = Path.Combine(AppContext.BaseDirectory, "assets");
        _runtime = Runtime.Create(new NullBackend { Width = 540, Height = 960 }, new FakeClock());
        MGameWiring.Install();
        MLauncher.Start(_runtime);
        var ready = _runtime.RunUntil(() => V.SceneMudule()?.currentScene is GamingScene { isReady: true }, 30000);
        if (!ready) throw new InvalidOperationException("the level scene did not get ready");
        // Let the opening animations and delayed work settle.
        _runtime.RunFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark]
    public void FrameAtRest() => _runtime.Frame(1f / 60f);
}
