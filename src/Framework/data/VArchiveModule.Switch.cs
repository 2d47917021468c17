using Engine;
using Engine.Storage;

namespace Ostrel;

// Switching the save to another account. At the player's confirmation the bound account's save is
// frozen: the bytes it holds then are what the switch uploads. The game goes on writing into that
// account's file meanwhile (a crash or a failed step must find it all there), so before the other
// account's save replaces it the file is compared with what the cloud acknowledged, with writes
// stopped; when the game wrote anything since, the save is frozen again and sent again first. The
// hand-over itself records a marker, moves the old save aside (not deleted) and puts the new one in
// place; a start that finds the marker finishes or undoes it and runs the restart form of the save
// check, so a crash half-way never mixes the two accounts.
public partial class VArchiveModule
{
    /// <summary>Store file that marks a switch of accounts under way.</summary>
    public const string SwitchMarkerFile = "account_switch.dat";

    /// <summary>Suffix of the save file moved aside while a switch is under way.</summary>
    public const string AsideSuffix = ".switching";

    /// <summary>Times a hand-over freezes and uploads the save again because the game wrote meanwhile, before it gives up.</summary>
    public const int MaxRefreezes = 5;

    private const string MarkerPlatformKey = "platform";
    private const string MarkerIdKey = "id";

    private bool _switching;
    private byte[]? _frozenSave;
    private byte[]? _uploadingSave;
    private byte[]? _acknowledgedSave;

    /// <summary>Whether the save was handed to another account: the module writes nothing any more and sends no upload.</summary>
    public bool IsSwitching => _switching;

    /// <summary>Whether a confirmed switch holds the save frozen: every upload sends the frozen bytes.</summary>
    public bool IsFrozenForSwitch => _frozenSave is not null;

    /// <summary>
    /// The player confirmed a switch: the pending values are written, and the save as it is now
    /// becomes what every upload sends until the switch ends. The game may go on writing; those
    /// writes stay in the file and are caught by <see cref="HandOverTo"/>. False (nothing frozen)
    /// when there is no save to freeze or the save was handed over already.
    /// </summary>
    public bool FreezeForSwitch()
    {
        if (_switching) return false;
        var bytes = FlushedSaveBytes();
        if (bytes is null) return false;
        _frozenSave = bytes;
        return true;
    }

    /// <summary>The switch ended without a hand-over: uploads send the save as it stands again.</summary>
    public void ThawSwitch() => _frozenSave = null;

    /// <summary>
    /// Hands the save over to another account once the bound account's save, exactly as it stands,
    /// is acknowledged by the cloud: when it changed since the last acknowledged upload, it is frozen
    /// again and uploaded first (at most <see cref="MaxRefreezes"/> times). <paramref name="done"/>
    /// gets true once the other account's save is in place (the game restarts), false when an upload
    /// failed or the save could not be handed over; then the bound account's save is where it was.
    /// </summary>
    public void HandOverTo(string platform, string id, Action<bool> done) => HandOver(platform, id, done, 0);

    private void HandOver(string platform, string id, Action<bool> done, int refreezes)
    {
        var outcome = TryApply(platform, id, out var bytes);
        if (outcome == Applied.Yes)
        {
            Answer(done, true);
            return;
        }
        if (outcome == Applied.No || bytes is null || refreezes >= MaxRefreezes)
        {
            if (outcome == Applied.Unsent && bytes is not null)
                Log.Error("archive: the save kept changing while the switch sent it; the switch is given up and the save kept");
            GiveUp(platform, id, done);
            return;
        }
        Log.Info("archive: the save changed after it was frozen for the switch; it is sent again first");
        _frozenSave = bytes;
        UploadArchive2Cloud(ok =>
        {
            if (ok) HandOver(platform, id, done, refreezes + 1);
            else GiveUp(platform, id, done);
        });
    }

    // The bound account keeps its save; the other account's download is of no more use.
    private void GiveUp(string platform, string id, Action<bool> done)
    {
        ThawSwitch();
        if (!_switching && _default_setting.FileExists(DownloadFileName(platform, id))) _default_setting.DeleteFile(DownloadFileName(platform, id));
        Answer(done, false);
    }

    private static void Answer(Action<bool> done, bool ok)
    {
        try { done(ok); }
        catch (Exception e) { Log.Error("archive: a switch callback failed: " + e.Message); }
    }

    /// <summary>
    /// Replaces the save with the account's downloaded cloud save (or a fresh save bound to it when
    /// there is none) and restarts the game without saving. Does nothing (false) for empty arguments,
    /// the bound account, no live launcher, a download that does not read as a save, or, while an
    /// account is bound, a save that holds anything the cloud has not acknowledged.
    /// </summary>
    public bool ApplyCloudArchive(string platform, string id) => TryApply(platform, id, out _) == Applied.Yes;

    private enum Applied { Yes, No, Unsent }

    // Unsent: the bound account's save holds writes the cloud has not acknowledged; current is the file as it stands.
    private Applied TryApply(string platform, string id, out byte[]? current)
    {
        current = null;
        if (string.IsNullOrEmpty(platform) || string.IsNullOrEmpty(id) || _switching) return Applied.No;
        if (bind_platform_name == platform && bind_platform_id == id) return Applied.No;
        if (VLaunchManager.instance is null)
        {
            Log.Error("无法重启游戏，不能更换存档……");
            return Applied.No;
        }
        var store = _default_setting;
        var download = DownloadFileName(platform, id);
        var hasDownload = store.FileExists(download);
        if (hasDownload && !IsReadableSave(store, download))
        {
            Log.Error("archive: the downloaded save of the other account is unreadable; the save is kept");
            store.DeleteFile(download);
            return Applied.No;
        }
        // The check and the hand-over run in one call, so no write of the game can come between them.
        if ((bind_platform_name.Length > 0 || bind_platform_id.Length > 0) && HasUnsentWrites(out current))
        {
            Log.Warning("archive: the bound account's save is not in the cloud as it stands; it is not replaced");
            return Applied.Unsent;
        }
        _switching = true;
        _saveMethodIndex = -1;
        if (!BeginSwitch(store, platform, id, hasDownload ? download : null))
        {
            _switching = false;
            return Applied.No;
        }
        _frozenSave = null;
        VLaunchManager.ReStart(false);
        return Applied.Yes;
    }

    /// <summary>The bytes the next upload sends: the frozen save while a switch holds one, else the file after the save methods ran.</summary>
    private byte[]? UploadBytes()
    {
        if (_frozenSave is not null) return _frozenSave;
        SaveAll(true);
        return _default_setting.LoadRawBytes();
    }

    /// <summary>An upload of <paramref name="bytes"/> was sent.</summary>
    private void UploadSent(byte[] bytes) => _uploadingSave = bytes;

    /// <summary>The upload in flight was answered: an acknowledged one is what the cloud now holds of the bound account.</summary>
    private void UploadAnswered(bool ok)
    {
        if (ok) _acknowledgedSave = _uploadingSave;
        _uploadingSave = null;
    }

    /// <summary>Whether the save file holds anything the last acknowledged upload did not; <paramref name="bytes"/> is the file as it stands.</summary>
    private bool HasUnsentWrites(out byte[]? bytes)
    {
        bytes = FlushedSaveBytes();
        return bytes is null || _acknowledgedSave is null || !bytes.AsSpan().SequenceEqual(_acknowledgedSave);
    }

    /// <summary>The save file's bytes after every save method ran (the warm-up does not hold them back); null when there is none.</summary>
    private byte[]? FlushedSaveBytes()
    {
        if (_switching) return null;
        var ok = true;
        foreach (var method in _saveMethodInfoList) ok &= RunSaveMethod(method);
        if (!ok) Log.Error("archive: a save method failed before the save was read whole");
        var bytes = _default_setting.LoadRawBytes();
        return bytes is { Length: > 0 } ? bytes : null;
    }

    private static bool BeginSwitch(SaveFileStore store, string platform, string id, string? download)
    {
        var save = store.DefaultFileName;
        var aside = save + AsideSuffix;
        if (download is null)
        {
            // The fresh save is made whole under the download's name first, so a crash never leaves half a binding as the save.
            download = DownloadFileName(platform, id);
            if (!store.Set(BindPlatformKey, platform, download) || !store.Set(BindIdKey, id, download))
            {
                Log.Error("archive: the other account's fresh save could not be made; the save is kept");
                store.DeleteFile(download);
                return false;
            }
        }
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
        if (store.RenameFile(download, save)) return true;
        Log.Error("archive: the other account's save could not be put in place; the save is kept");
        if (store.FileExists(save)) store.DeleteFile(save);
        if (store.FileExists(aside)) store.RenameFile(aside, save);
        store.DeleteFile(SwitchMarkerFile);
        return false;
    }

    /// <summary>
    /// At start, before the save check: when a switch was under way, puts the new save in place if a
    /// crash left it waiting, or undoes the switch when there is none or it never moved the old save.
    /// True when the start follows a switch (the restart form of the check applies).
    /// </summary>
    public static bool ResumeSwitch(SaveFileStore store)
    {
        if (!store.FileExists(SwitchMarkerFile)) return false;
        var save = store.DefaultFileName;
        var aside = save + AsideSuffix;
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
        if (store.FileExists(save))
        {
            if (!store.FileExists(aside) && BoundElsewhere(store, save, platform, id))
            {
                // The crash came before the old save was moved: it is still the save.
                store.DeleteFile(SwitchMarkerFile);
                Log.Warning("archive: an interrupted switch of accounts had not begun; the save is as it was");
                return false;
            }
            return true;
        }
        var download = platform.Length > 0 && id.Length > 0 ? DownloadFileName(platform, id) : null;
        if (download is not null && store.FileExists(download) && IsReadableSave(store, download) && store.RenameFile(download, save))
        {
            Log.Warning("archive: an interrupted switch of accounts was completed");
            return true;
        }
        if (store.FileExists(aside)) store.RenameFile(aside, save);
        store.DeleteFile(SwitchMarkerFile);
        Log.Warning("archive: an interrupted switch of accounts was undone; the save of before is back");
        return false;
    }

    // Whether a save names an account other than the one being switched to (a save bound to nobody does not).
    private static bool BoundElsewhere(SaveFileStore store, string file, string platform, string id)
    {
        try
        {
            var boundId = store.Get(BindIdKey, "", file);
            var boundPlatform = store.Get(BindPlatformKey, "", file);
            return boundId.Length > 0 && (boundId != id || boundPlatform != platform);
        }
        catch (SaveFileUnreadableException)
        {
            return false;
        }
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
