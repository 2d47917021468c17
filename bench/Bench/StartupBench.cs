using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using Ostrel;
using Tessel;

namespace Bench;

/// <summary>
/// Start-up, headless: from a fresh engine and the launcher to the level scene entered (in process,
/// first start of the version in a fresh data folder), and the whole game process started headless
/// until it logs that it reached the level scene (entered, or refused when no level scene is wired).
/// </summary>
[MemoryDiagnoser]
public class StartupBench
{
    /// <summary>Most frames the in-process start-up may take.</summary>
    private const int MaxFrames = 200_000;

    /// <summary>Frame cap of the game process; it is stopped as soon as it reaches the level scene.</summary>
    private const int ProcessFrames = 1_000_000;

    /// <summary>Log lines of the level scene's entry: entered, or no level scene to enter.</summary>
    private static readonly string[] LevelSceneLines = { "关卡场景已进入", "没有关卡场景可以进入" };

    private string _root = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "startup-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark]
    public long LauncherToLevelScene()
    {
        var data = Path.Combine(_root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Platform.DataFolder = data;
        var runtime = Runtime.Create(new NullBackend(), new FakeClock());
        V.ResetForTests();
        MEntry.ResetStatics();
        VStorage.Reset();
        VStorage.Init(data);
        Log.MinLevel = LogLevel.Error;
        MEntry.levelSceneFactory = static (loader, _) => new VScene(loader);
        MLauncher.Start(runtime);
        if (!runtime.RunUntil(() => VEntry.instance is MEntry { gamingSceneEntered: true }, MaxFrames, GameHost.HeadlessFrameSeconds))
            throw new InvalidOperationException("the level scene was not entered");
        return Time.FrameCount;
    }

    [Benchmark]
    public bool GameProcessToLevelScene()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "TesselDropSaga.dll");
        var data = Path.Combine(_root, Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { game, "--headless", "--frames", ProcessFrames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", data }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        var reached = false;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (!LevelSceneLines.Any(line.Contains)) continue;
            reached = true;
            break;
        }
        process.Kill(true);
        process.WaitForExit();
        if (!reached) throw new InvalidOperationException("the game ended before the level scene");
        return reached;
    }
}
