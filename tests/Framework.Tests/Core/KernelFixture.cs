using Engine;
using Ostrel;

namespace Framework.Tests.Core;

/// <summary>
/// A fresh headless engine, clean framework statics and a log recorder per test; an entry stand-in
/// that owns a module registry and a game machine and drives them from one engine component, as the
/// entry does: the game machine first, then every module, in each phase.
/// </summary>
public abstract class KernelFixture : IDisposable
{
    private readonly ILogSink _oldSink;

    protected KernelFixture()
    {
        Runtime = Engine.Runtime.Create();
        V.ResetForTests();
        Logs = new RecordingLogSink();
        _oldSink = Log.SetSink(Logs);
    }

    protected Runtime Runtime { get; }

    protected RecordingLogSink Logs { get; }

    /// <summary>Lines logged at <paramref name="level"/>, in order.</summary>
    protected string[] Lines(LogLevel level) => Logs.Lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();

    /// <summary>Makes a live entry with a callback module registered and a driver in the scene.</summary>
    protected TestEntry StartEntry(VStateMachine? gameMachine = null)
    {
        var entry = new TestEntry(gameMachine ?? new VStateMachine());
        entry.registry.AddModule(new VCallBackModule());
        V.entry = entry;
        new GameObject("entry").AddComponent<EntryDriver>().entry = entry;
        return entry;
    }

    /// <summary>One frame of 1/60 s.</summary>
    protected void Step(int frames = 1) => Runtime.RunFrames(frames, 1f / 60f);

    public void Dispose()
    {
        Log.SetSink(_oldSink);
        V.ResetForTests();
        GC.SuppressFinalize(this);
    }
}

/// <summary>The entry as the accessors see it: a registry, a configuration and a game machine.</summary>
public sealed class TestEntry : IVEntry
{
    public TestEntry(VStateMachine gameMachine)
    {
        this.gameMachine = gameMachine;
    }

    public VModuleRegistry registry { get; } = new();
    public VStateMachine gameMachine { get; }
    public VConfig config { get; set; } = new(network: () => ENetwork.None, streamingAssets: "/pkg");

    public T? GetModule<T>() where T : class => registry.GetModule<T>();
}

/// <summary>Passes each engine call to the game machine, then to every module.</summary>
public sealed class EntryDriver : Component
{
    public TestEntry? entry;

    protected override void FixedUpdate()
    {
        entry?.gameMachine.DoFixedUpdate();
        entry?.registry.DoFixedUpdate();
    }

    protected override void Update()
    {
        entry?.gameMachine.DoUpdate();
        entry?.registry.DoUpdate();
    }

    protected override void LateUpdate()
    {
        entry?.gameMachine.DoLateUpdate();
        entry?.registry.DoLateUpdate();
    }

    protected override void OnGUI()
    {
        entry?.gameMachine.DoOnGUI();
        entry?.registry.DoOnGUI();
    }
}

/// <summary>A logic that records every call it receives into a shared journal, with optional actions per phase.</summary>
public class Probe : VLogic
{
    public Probe(string name, List<string> journal)
    {
        this.name = name;
        this.journal = journal;
    }

    public string name { get; }
    public List<string> journal { get; }
    public Action? onUpdate;
    public Action? onLateUpdate;
    public Action? onDestroy;

    public override void DoUpdate()
    {
        journal.Add(name + ".update");
        onUpdate?.Invoke();
        base.DoUpdate();
    }

    public override void DoFixedUpdate()
    {
        journal.Add(name + ".fixed");
        base.DoFixedUpdate();
    }

    public override void DoLateUpdate()
    {
        journal.Add(name + ".late");
        onLateUpdate?.Invoke();
        base.DoLateUpdate();
    }

    public override void DoOnGUI()
    {
        journal.Add(name + ".gui");
        base.DoOnGUI();
    }

    public override void DoDestroy()
    {
        if (!isDestroyed) journal.Add(name + ".destroy");
        onDestroy?.Invoke();
        base.DoDestroy();
    }
}
