namespace Ostrel;

public static partial class V
{
    private static VUIModule? _uiModule;

    /// <summary>The UI module (cached; the game's subclass answers for it); null before the entry has registered one.</summary>
    public static VUIModule? UIModule() => Cached(ref _uiModule);

    /// <summary>The UI module as a T, sharing the same cache; null when it is no T.</summary>
    public static T? UIModule<T>() where T : VUIModule => Cached<VUIModule, T>(ref _uiModule);

    /// <summary>The registered panel of T through the UI module; null when none.</summary>
    public static T? Panel<T>() where T : VPanel => UIModule()?.GetPanel<T>();

    /// <summary>The registered panel of type <paramref name="t"/> through the UI module; null when none.</summary>
    public static VPanel? Panel(Type? t) => UIModule()?.GetPanel(t);
}
