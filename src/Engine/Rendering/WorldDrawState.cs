namespace Engine;

/// <summary>
/// A count that moves whenever anything the world renderers draw from may have changed, placement aside: activity,
/// layers, renderer and camera settings, drawables joining or leaving. A world pass recorded at one count can be
/// shown again unchanged while the count stands and no drawn renderer or camera has moved (their transforms'
/// stamps say so; a moving interface elsewhere does not end the replay).
/// </summary>
internal static class WorldDrawState
{
    // Only ever compared for equality with a value read earlier, so a lost increment from a racing test
    // thread still leaves it changed.
    internal static long Version;

    internal static void Changed() => Version++;
}
