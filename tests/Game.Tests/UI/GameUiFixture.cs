using Engine;
using Engine.UI.Testing;
using Ostrel;
using Tessel;

namespace Game.Tests.UI;

/// <summary>
/// A headless 720 x 1280 engine with clean framework statics, an entry holding a callback module
/// and the game's UI module (driven from one component as the entry drives its modules), and a
/// log recorder.
/// </summary>
public abstract class GameUiFixture : IDisposable
{
    private readonly ILogSink _oldSink;

    protected GameUiFixture()
    {
        Backend = new NullBackend { Width = 720, Height = 1280 };
        Runtime = Engine.Runtime.Create(Backend);
        V.ResetForTests();
        V.logEnable = true;
        Logs = new RecordingLogSink();
        _oldSink = Log.SetSink(Logs);
        var entryObject = new GameObject("entry");
        VUIModule.CreateTemplateCanvas(entryObject);
        Entry = new UiEntry();
        Entry.registry.AddModule(new VCallBackModule());
        Ui = new MUIModule(entryObject);
        Entry.registry.AddModule(Ui);
        V.entry = Entry;
        entryObject.AddComponent<UiEntryDriver>().entry = Entry;
        Entry.registry.InitializeModules();
        Driver = new UiTestDriver(Runtime);
    }

    protected NullBackend Backend { get; }

    protected Runtime Runtime { get; }

    protected RecordingLogSink Logs { get; }

    protected UiEntry Entry { get; }

    protected MUIModule Ui { get; }

    protected UiTestDriver Driver { get; }

    protected string[] Lines(LogLevel level) => Logs.Lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();

    protected void Step(int frames = 1, float dt = 1f / 60f) => Runtime.RunFrames(frames, dt);

    protected bool StepUntil(Func<bool> done, int maxFrames = 600) => Runtime.RunUntil(done, maxFrames, 1f / 60f);

    /// <summary>Holds Escape down from the next frame on.</summary>
    protected void HoldEscape() => Backend.NextInput.KeysHeld!.Add(Key.Escape);

    /// <summary>Lets Escape go from the next frame on.</summary>
    protected void ReleaseEscape() => Backend.NextInput.KeysHeld!.Remove(Key.Escape);

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Log.SetSink(_oldSink);
        V.ResetForTests();
        GC.SuppressFinalize(this);
    }
}

/// <summary>The entry as the accessors see it.</summary>
public sealed class UiEntry : IVEntry
{
    public VModuleRegistry registry { get; } = new();
    public VConfig config { get; } = new(network: () => ENetwork.None, streamingAssets: "/pkg");
    public T? GetModule<T>() where T : class => registry.GetModule<T>();
}

/// <summary>Passes each engine call to every module.</summary>
public sealed class UiEntryDriver : Component
{
    public UiEntry? entry;

    protected override void FixedUpdate() => entry?.registry.DoFixedUpdate();
    protected override void Update() => entry?.registry.DoUpdate();
    protected override void LateUpdate() => entry?.registry.DoLateUpdate();
}
