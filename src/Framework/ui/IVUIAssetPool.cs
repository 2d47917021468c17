using Engine;

namespace Ostrel;

/// <summary>
/// Where the UI layer borrows the instances of its templates (panels, components, UI effects)
/// and loads its atlases and textures. Preloads report on a later update than the request, never
/// inside it. Main thread.
/// </summary>
public interface IVUIAssetPool
{
    /// <summary>
    /// Makes <paramref name="count"/> instances (or the asset itself, for atlases and textures) of
    /// <paramref name="shortPath"/> ready; <paramref name="onDone"/> gets the path and whether it
    /// succeeded on a later update.
    /// </summary>
    void PreLoad(EUIAsset kind, string shortPath, int count, Action<string, bool> onDone);

    /// <summary>An inactive instance of the template at <paramref name="shortPath"/>, or null when it cannot be made.</summary>
    GameObject? Take(EUIAsset kind, string shortPath);

    /// <summary>Takes an instance back: kept idle for the next borrower, or destroyed when <paramref name="destroy"/>.</summary>
    void GiveBack(EUIAsset kind, string shortPath, GameObject? instance, bool destroy);

    /// <summary>Delivers the preloads that finished; the owner calls it once per update, before its panels.</summary>
    void Update();
}
