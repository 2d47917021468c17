namespace Ostrel;

public static partial class V
{
    private static VSceneLoadModule? _sceneLoaderModule;
    private static VSceneModule? _sceneModule;

    /// <summary>The scene-loading module (cached); null before the entry has registered it.</summary>
    public static VSceneLoadModule? SceneLoaderModule() => Cached(ref _sceneLoaderModule);

    /// <summary>The scene-loading module as a T (the game's); null when it is no T.</summary>
    public static T? SceneLoaderModule<T>() where T : class => Cached<VSceneLoadModule, T>(ref _sceneLoaderModule);

    /// <summary>The scene module (cached); null before the entry has registered it.</summary>
    public static VSceneModule? SceneMudule() => Cached(ref _sceneModule);

    /// <summary>The scene module as a T (the game's); null when it is no T.</summary>
    public static T? SceneMudule<T>() where T : class => Cached<VSceneModule, T>(ref _sceneModule);

    /// <summary>
    /// Starts the change into <paramref name="scene"/> from the end of the start-up: the loading state
    /// runs <paramref name="loader"/> with the progress range above the launch's (1 to 1 with the
    /// entry's figures), so the first loading screen stays full. False when the game machine refused.
    /// </summary>
    public static bool Launch2Scene(VSceneLoader? loader, VScene? scene, Action<bool>? cb)
    {
        var entry = VEntry.instance;
        var machine = entry?.gameMachine;
        if (entry is null || machine is null) return false;
        var start = entry.packAssetProgressTotal + entry.cdnAssetProgressTotal + entry.launchLoaderProgressTotal;
        return machine.Enter<VLoadingState>(new LoadingStateArgs(loader, scene, cb, start, 1f));
    }

    /// <summary>
    /// Starts a change into <paramref name="scene"/> behind the other loading screen: once that panel
    /// has opened, the loading state runs <paramref name="loader"/> from 0 to 1.
    /// </summary>
    public static void Loading2Scene(VSceneLoader? loader, VScene? scene, Action<bool>? cb)
    {
        var machine = VEntry.instance?.gameMachine;
        if (machine is null) return;
        VLoadingPanels.OpenOther(() => machine.Enter<VLoadingState>(new LoadingStateArgs(loader, scene, cb, 0f, 1f)));
    }
}
