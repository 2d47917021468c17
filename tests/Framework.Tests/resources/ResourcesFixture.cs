using Engine;
using Framework.Tests.Core;
using Ostrel;
using Xunit;

namespace Framework.Tests.resources;

/// <summary>
/// A headless engine with an entry that registers the callback, load and pool modules (and, on
/// request, the audio module), reading bundles from a temporary package through a scripted source.
/// </summary>
public abstract class ResourcesFixture : KernelFixture, IDisposable
{
    internal TestPackage Package { get; } = new();
    internal ScriptedSource Source { get; }
    protected TestEntry Entry { get; }
    protected VLoadModule Load { get; }
    protected VPoolModule Pools { get; }

    protected ResourcesFixture()
    {
        VTemplateRegistry.Clear();
        Entry = StartEntry();
        // The entry survives scene loads, as the real one does.
        EngineObject.DontDestroyOnLoad(GameObject.Find("entry")!);
        Load = new VLoadModule();
        Source = new ScriptedSource(new VLocalBundleSource(Package.Root, Package.CacheRoot));
        Load.bundleSource = Source;
        Entry.registry.AddModule(Load);
        Pools = new VPoolModule();
        Entry.registry.AddModule(Pools);
    }

    /// <summary>Initialises the registered modules, as the entry does once they are all registered.</summary>
    protected void Initialize() => Entry.registry.InitializeModules();

    /// <summary>Writes the manifest of the package, loads it through the manifest pool and waits for it.</summary>
    internal VManifest LoadManifest(IReadOnlyDictionary<string, string[]>? deps = null)
    {
        var written = Package.WriteManifest(deps);
        var pool = V.Pool<VMainfestPool>()!;
        pool.GetAllManifest();
        Assert.True(Runtime.RunUntil(() => pool.GetManifest(EProject.Resources) is not null, 20, 1f / 60f));
        return written;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    protected void Until(Func<bool> done, int maxFrames = 30) => Assert.True(Runtime.RunUntil(done, maxFrames, 1f / 60f), "condition not met in " + maxFrames + " frames");

    /// <summary>Runs <paramref name="act"/> early in the next frame (before the modules' update), as game code inside a frame would; gives that frame's number.</summary>
    protected long DuringNextFrame(Action act)
    {
        var frame = -1L;
        Action? remove = null;
        remove = Runtime.AddSystem(FramePhase.EarlyUpdate, () =>
        {
            remove!();
            frame = Time.FrameCount;
            act();
        });
        Step();
        return frame;
    }

    /// <summary>The scene change as the scene loader runs it: pools collect, the transit scene loads, the load module collects.</summary>
    protected void ChangeScene()
    {
        Pools.GC();
        Runtime.Scenes.Register("Empty", _ => { });
        Runtime.Scenes.LoadImmediate("Empty");
        Load.GC();
    }

    void IDisposable.Dispose()
    {
        VTemplateRegistry.Clear();
        Dispose();
        Package.Dispose();
    }
}
