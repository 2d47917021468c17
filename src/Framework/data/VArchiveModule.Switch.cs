using Engine;
using Engine.Storage;

namespace Ostrel;

// Applying another account's save. The module stops writing first, so nothing of the old session
// lands in the new account's file; a marker file records the switch, and the old save is moved aside
// (not deleted) until the restarted game has its new save in place. A start that finds the marker
// finishes or undoes the switch and runs the restart form of the save check, so a crash half-way never
// mixes the two accounts.
public partial class VArchiveModule
{
    /// <summary>Store file that marks a switch of accounts under way.</summary>
    public const string SwitchMarkerFile = "account_switch.dat";

    /// <summary>Suffix of the save file moved aside while a switch is under way.</summary>
    public const string AsideSuffix = ".switching";

    private const string MarkerPlatformKey = "platform";
    private const string MarkerIdKey = "id";

    private bool _switching;

    /// <summary>Whether a switch began: the module writes nothing any more and sends no upload.</summary>
    public bool IsSwitching => _switching;

    /// <summary>
    /// Replaces the save with the account's downloaded cloud save (or a fresh save bound to it when
    /// there is none) and restarts the game without saving. Does nothing (false) for empty arguments,
    /// the bound account, no live launcher, or a download that does not read as a save.
    /// </summary>
    public bool ApplyCloudArchive(string platform, string id)
    {
        if (string.IsNullOrEmpty(platform) || string.IsNullOrEmpty(id)) return false;
        if (bind_platform_name == platform && bind_platform_id == id) return false;
        if (VLaunchManager.instance is null)
        {
            Log.Error("无法重启游戏，不能更换存档……");
            return false;
        }
        var store = _default_setting;
        var download = DownloadFileName(platform, id);
        var hasDownload = store.FileExists(download);
        if (hasDownload && !IsReadableSave(store, download))
        {
            Log.Error("archive: the downloaded save of the other account is unreadable; the save is kept");
            store.DeleteFile(download);
            return false;
        }
        _switching = true;
        _saveMethodIndex = -1;
        if (!BeginSwitch(store, platform, id, hasDownload ? download : null))
        {
            _switching = false;
            return false;
        }
        VLaunchManager.ReStart(false);
        return true;
    }

    private static bool BeginSwitch(SaveFileStore store, string platform, string id, string? download)
    {
        var save = store.DefaultFileName;
        var aside = save + AsideSuffix;
        if (!store.Set(MarkerPlatformKey, platform, SwitchMarkerFile) || !store.Set(MarkerIdKey, id, SwitchMarkerFile))
        {
            Log.Error("archive: the switch could not be recorded; the save is kept");
            store.DeleteFile(SwitchMarkerFile);
            return false;
        }
        // An aside left by an earlier switch that completed but could not clean up.
        if (store.FileExists(aside)) store.DeleteFile(aside);
        if (store.FileExists(save) && !store.RenameFile(save, aside))
        {
            store.DeleteFile(SwitchMarkerFile);
            return false;
        }
        var placed = download is not null
            ? store.RenameFile(download, save)
            : store.Set(BindPlatformKey, platform) && store.Set(BindIdKey, id);
        if (placed) return true;
        Log.Error("archive: the other account's save could not be put in place; the save is kept");
        if (store.FileExists(save)) store.DeleteFile(save);
        if (store.FileExists(aside)) store.RenameFile(aside, save);
        store.DeleteFile(SwitchMarkerFile);
        return false;
    }

    /// <summary>
    /// At start, before the save check: when a switch was under way, puts the new save in place if a
    /// crash left it waiting, or undoes the switch when there is none. True when the start follows a
    /// switch (the restart form of the check applies).
    /// </summary>
    public static bool ResumeSwitch(SaveFileStore store)
    {
        if (!store.FileExists(SwitchMarkerFile)) return false;
        var save = store.DefaultFileName;
        if (store.FileExists(save)) return true;
        string platform, id;
        try
        {
            platform = store.Get(MarkerPlatformKey, "", SwitchMarkerFile);
            id = store.Get(MarkerIdKey, "", SwitchMarkerFile);
        }
        catch (SaveFileUnreadableException e)
        {
            Log.Error("archive: the switch marker is unreadable: " + e.Message);
            platform = id = "";
        }
        var download = platform.Length > 0 && id.Length > 0 ? DownloadFileName(platform, id) : null;
        if (download is not null && store.FileExists(download) && IsReadableSave(store, download) && store.RenameFile(download, save))
        {
            Log.Warning("archive: an interrupted switch of accounts was completed");
            return true;
        }
        var aside = save + AsideSuffix;
        if (store.FileExists(aside)) store.RenameFile(aside, save);
        store.DeleteFile(SwitchMarkerFile);
        Log.Warning("archive: an interrupted switch of accounts was undone; the save of before is back");
        return false;
    }

    /// <summary>
    /// Once the restarted game has launched: the switch is over. The marker goes, and the old save
    /// moved aside goes once the new save reads; while it does not, the old one stays on disk.
    /// </summary>
    public static void CompleteSwitch(SaveFileStore store)
    {
        if (!store.FileExists(SwitchMarkerFile)) return;
        var aside = store.DefaultFileName + AsideSuffix;
        if (store.FileExists(store.DefaultFileName) && IsReadableSave(store, store.DefaultFileName) && store.FileExists(aside))
            store.DeleteFile(aside);
        store.DeleteFile(SwitchMarkerFile);
    }
}
