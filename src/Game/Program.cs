using System.Numerics;
using Engine;
using Ostrel;

namespace Tessel;

/// <summary>The executable: opens the window and runs the game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args);
        var runtime = GameHost.CreateRuntime(options, "Tessel Drop Saga");
        Log.Info($"save folder: {Platform.DataFolder}");
        JavaBridge.Current = DesktopJavaBridge.FromPackage(runtime);
        runtime.Scenes.Register("Demo", BuildDemo);
        runtime.Scenes.LoadImmediate("Demo");
        StartKernel(runtime);
        GameHost.Run(runtime, options);
        return 0;
    }

    // The framework kernel until the entry object takes it over: the package configuration, the
    // module registry, and a game machine driven before the modules in every phase.
    private static void StartKernel(Runtime runtime)
    {
        var host = new KernelHost();
        var path = host.config.local_config_file_path;
        host.config.AttachConfigs(File.Exists(path) ? File.ReadAllText(path) : null, false);
        V.logEnable = host.config.show_log;
        host.registry.AddModule(new VCallBackModule());
        host.registry.InitializeModules();
        V.entry = host;
        Log.Info("modules: " + string.Join(", ", host.registry.typesList.Select(t => t.Name)));
        runtime.AddSystem(FramePhase.FixedStep, () => { host.machine.DoFixedUpdate(); host.registry.DoFixedUpdate(); }, -1);
        runtime.AddSystem(FramePhase.Update, () => { host.machine.DoUpdate(); host.registry.DoUpdate(); }, -1);
        runtime.AddSystem(FramePhase.LateUpdate, () => { host.machine.DoLateUpdate(); host.registry.DoLateUpdate(); }, -1);
        V.CallBackModule()?.AddCallBack(1f, _ => Log.Info($"kernel: 1 s callback at frame {Time.FrameCount}, game machine idle for {host.machine.idleUpdates} updates"));
    }

    private sealed class KernelHost : IVEntry
    {
        public readonly VModuleRegistry registry = new();
        public readonly IdleMachine machine = new();
        public VConfig config { get; } = new();
        public T? GetModule<T>() where T : class => registry.GetModule<T>();
    }

    private sealed class IdleMachine : VStateMachine
    {
        public int idleUpdates;
        public override void WhileThunkStateIsNull() => idleUpdates++;
    }

    // A first scene drawn through the engine until the game's own scenes land.
    private static void BuildDemo(Scene scene)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 8;
        cam.IsMain = true;
        var colors = new[] { Color.FromBytes(255, 99, 132), Color.FromBytes(54, 162, 235), Color.FromBytes(255, 206, 86), Color.FromBytes(75, 192, 192) };
        for (var i = 0; i < 4; i++)
        {
            var block = new GameObject("Block" + i).AddComponent<SpriteRenderer>();
            block.Transform.LocalPosition = new Vector3(-3 + i * 2, 3, 0);
            block.Color = colors[i];
            block.Size = new Vector2(1.6f, 1.6f);
            var label = new GameObject("Label" + i).AddComponent<TextRenderer>();
            label.Transform.LocalPosition = block.Transform.LocalPosition;
            label.Text = (i + 1) * 3 + "";
            label.Color = Color.White;
            label.Size = 0.8f;
            label.SortingOrder = 1;
        }
        var line = new GameObject("Aim").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, -6, 0), new Vector3(2, 0, 0), new Vector3(3, 2, 0) });
        line.DotSpacing = 0.4f;
        line.DotRadius = 0.1f;
        var title = new GameObject("Title").AddComponent<TextRenderer>();
        title.Transform.LocalPosition = new Vector3(0, 6, 0);
        title.Text = "Tessel Drop Saga";
        title.Size = 0.9f;
        PavexAndroidSDK.CreateReceiverObject();
        MSdkTestPanel.Create();
    }
}
