using Engine;
using Engine.Storage;

namespace Ostrel;

public partial class VArchiveModule
{
    /// <summary>
    /// Reads <paramref name="key"/> from the save file, <paramref name="def"/> when absent. False (logged)
    /// when the file cannot be read; <paramref name="value"/> is then the default and must not be cached.
    /// </summary>
    protected bool TryLoad<T>(string key, T def, out T value)
    {
        try
        {
            value = _default_setting.Get(key, def);
            return true;
        }
        catch (SaveFileUnreadableException e)
        {
            // The store reports a damaged file once; reads of it come every frame.
            if (!e.IsRepeat) Log.Error($"archive: cannot read \"{key}\": {e.Message}");
            value = def;
            return false;
        }
    }

    /// <summary>Writes <paramref name="value"/> under <paramref name="key"/> at once; false (logged) when the store refused it.</summary>
    protected bool Store<T>(string key, T value)
    {
        if (_switching)
        {
            Log.Warning($"archive: \"{key}\" not written, the save belongs to another account now");
            return false;
        }
        try
        {
            return _default_setting.Set(key, value);
        }
        catch (SaveFileUnreadableException e)
        {
            Log.Error($"archive: \"{key}\" not written, the save file is unreadable and is left as it was: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether the save file holds <paramref name="key"/>; false (logged) when the file cannot be read, with <paramref name="exists"/> false.</summary>
    protected bool TryKeyExists(string key, out bool exists)
    {
        try
        {
            exists = _default_setting.KeyExists(key);
            return true;
        }
        catch (SaveFileUnreadableException e)
        {
            if (!e.IsRepeat) Log.Error($"archive: cannot test \"{key}\": {e.Message}");
            exists = false;
            return false;
        }
    }
}
