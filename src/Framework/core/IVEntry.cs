namespace Ostrel;

/// <summary>
/// The live entry as the static accessors see it: its modules and its configuration. The entry
/// sets itself as <see cref="V.entry"/> when it becomes the one live entry and clears it when it
/// is torn down.
/// </summary>
public interface IVEntry
{
    /// <summary>The first registered module whose type is T or derives from T; null when none.</summary>
    T? GetModule<T>() where T : class;

    /// <summary>The entry's configuration.</summary>
    VConfig config { get; }
}
