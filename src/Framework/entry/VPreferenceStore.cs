using Engine.Storage;

namespace Ostrel;

/// <summary>The engine's preference store as the configuration reads it.</summary>
public sealed class VPreferenceStore : IVPreferences
{
    private readonly PrefStore _prefs;

    /// <summary>Reads and writes <paramref name="prefs"/>.</summary>
    public VPreferenceStore(PrefStore prefs)
    {
        _prefs = prefs;
    }

    /// <inheritdoc />
    public bool HasKey(string key) => _prefs.HasKey(key);

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) => _prefs.GetInt(key, defaultValue);

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        _prefs.SetInt(key, value);
        _prefs.Save();
    }
}
