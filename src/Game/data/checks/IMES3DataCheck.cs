using Engine;
using Engine.Storage;
using Ostrel;

namespace Tessel;

/// <summary>
/// Base of the save-file checks. A check works on the save-file store and the preference store
/// directly, never through the archive's caches (at start it runs before any module exists), and
/// answers a code of <see cref="MErrorDefine"/>. Main thread; a check blocks the frame it runs in.
/// <para>
/// The backup is probed before it is read or restored: a backup that does not parse counts as no
/// backup and is moved aside, so a damaged copy never replaces the file nor stops a launch.
/// </para>
/// </summary>
public abstract class IMES3DataCheck
{
    /// <summary>Default of a gem count that is not stored.</summary>
    public const int DefaultCoins = 0;

    /// <summary>Default of an unlocked count that is not stored.</summary>
    public const int DefaultUnlocked = 1;

    protected readonly ICoreDataAccess _coreData;
    private readonly SaveFileStore _saves;
    private readonly PrefStore _prefs;

    /// <summary>A check over the process's stores.</summary>
    protected IMES3DataCheck(ICoreDataAccess coreData) : this(coreData, VStorage.Saves, VStorage.Prefs)
    {
    }

    /// <summary>A check over the given stores; the save file is the store's default file.</summary>
    protected IMES3DataCheck(ICoreDataAccess coreData, SaveFileStore saves, PrefStore prefs)
    {
        _coreData = coreData;
        _saves = saves;
        _prefs = prefs;
    }

    /// <summary>Runs the check; the code says what was found and repaired.</summary>
    public abstract int CheckAndBackupES3Data();

    /// <summary>The save-file store the check works on.</summary>
    protected SaveFileStore saves => _saves;

    /// <summary>The preference store holding the mirrors.</summary>
    protected PrefStore prefs => _prefs;

    private string BackupName => _saves.DefaultFileName + SaveFileStore.BackupSuffix;

    /// <summary>Whether the save file exists (its content unchecked).</summary>
    protected bool FileExists() => _saves.FileExists();

    /// <summary>Parses the whole save file; throws <see cref="SaveFileUnreadableException"/> when it cannot.</summary>
    protected void Probe() => _saves.KeyExists(_coreData.GetES3CoinString());

    /// <summary>Whether both mirror keys are in the preference store.</summary>
    protected bool HasMirrors() => _prefs.HasKey(_coreData.GetPFCoinString()) && _prefs.HasKey(_coreData.GetPFUnlockStageCountString());

    /// <summary>The mirrored (unlocked, gems).</summary>
    protected (int unlocked, int coins) Mirrors() =>
        (_prefs.GetInt(_coreData.GetPFUnlockStageCountString(), DefaultUnlocked), _prefs.GetInt(_coreData.GetPFCoinString(), DefaultCoins));

    /// <summary>The save file's (unlocked, gems).</summary>
    protected (int unlocked, int coins) FileValues() =>
        (_saves.Get(_coreData.GetES3UnlockStageCountString(), DefaultUnlocked), _saves.Get(_coreData.GetES3CoinString(), DefaultCoins));

    /// <summary>The backup's unlocked count, read from the backup itself; call after <see cref="HasSoundBackup"/>.</summary>
    protected int BackupUnlocked() => _saves.Get(_coreData.GetES3UnlockStageCountString(), DefaultUnlocked, BackupName);

    /// <summary>Writes both values into the save file (a new one when there is none); false (logged by the store) when a write failed.</summary>
    protected bool WriteFileValues(int unlocked, int coins)
    {
        var ok = _saves.Set(_coreData.GetES3UnlockStageCountString(), unlocked);
        return _saves.Set(_coreData.GetES3CoinString(), coins) && ok;
    }

    /// <summary>Writes both mirrors and puts them on disk.</summary>
    protected void WriteMirrors(int unlocked, int coins)
    {
        _prefs.SetInt(_coreData.GetPFUnlockStageCountString(), unlocked);
        _prefs.SetInt(_coreData.GetPFCoinString(), coins);
        _prefs.Save();
    }

    /// <summary>
    /// Whether a backup exists and parses. A backup that does not parse is moved aside (logged) and
    /// counts as none.
    /// </summary>
    protected bool HasSoundBackup()
    {
        if (!_saves.FileExists(BackupName)) return false;
        try
        {
            _saves.KeyExists(_coreData.GetES3CoinString(), BackupName);
            return true;
        }
        catch (SaveFileUnreadableException e)
        {
            Log.Error("DataError: the backup is unreadable and is not used: " + e.Message);
            _saves.DeleteFile(BackupName);
            return false;
        }
    }

    /// <summary>Copies a sound backup over the save file (a damaged file is moved aside first); false when there is none.</summary>
    protected bool RestoreBackup() => HasSoundBackup() && _saves.RestoreBackup();

    /// <summary>Copies the save file to its backup; false (logged by the store) when it cannot.</summary>
    protected bool MakeBackup() => _saves.CreateBackup();

    /// <summary>Moves a damaged save file aside (a sound one is removed); the log says where.</summary>
    protected void RemoveFile() => _saves.DeleteFile();

    /// <summary>Whether the save file's folder takes a new file now (a probe, nothing flushed).</summary>
    public bool CanWriteFolder() => _saves.CanWriteFolder();

    /// <summary>Whether a save file stands at the save path that the store cannot read.</summary>
    public bool LeftUnreadableFile()
    {
        if (!FileExists()) return false;
        try
        {
            Probe();
            return false;
        }
        catch (SaveFileUnreadableException)
        {
            return true;
        }
    }
}
