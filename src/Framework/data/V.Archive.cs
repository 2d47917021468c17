namespace Ostrel;

public static partial class V
{
    private static VArchiveModule? _archiveModule;

    /// <summary>The archive module (cached): the game's save schema once the game has registered it.</summary>
    public static VArchiveModule? ArchiveModule() => Cached(ref _archiveModule);

    /// <summary>The archive module as a <typeparamref name="T"/> (the game's schema); null when it is no T.</summary>
    public static T? ArchiveModule<T>() where T : class => Cached<VArchiveModule, T>(ref _archiveModule);
}
