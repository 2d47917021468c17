namespace Ostrel;

/// <summary>
/// The preference store as the configuration uses it (ints by key). The entry hands the engine's
/// preference store to the configuration through this.
/// </summary>
public interface IVPreferences
{
    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an int under <paramref name="key"/>.</summary>
    void SetInt(string key, int value);
}
