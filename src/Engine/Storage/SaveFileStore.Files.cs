namespace Engine.Storage;

public sealed partial class SaveFileStore
{
    /// <summary>
    /// Whether anything stands at the file's path (its content is not checked). A folder there counts: it
    /// reads as an unreadable file, so the checks repair around it instead of taking the save for missing.
    /// </summary>
    public bool FileExists(string? file = null)
    {
        var path = Resolve(file);
        return path is not null && (_pending.ContainsKey(path) || Occupied(path));
    }

    /// <summary>
    /// Removes the file; false when it is absent or cannot be removed. A file that is not a sound save
    /// file is moved aside with a timestamped name instead, so damaged data stays on disk for repair.
    /// </summary>
    public bool DeleteFile(string? file = null)
    {
        StorageWriter.Drain();
        var path = Resolve(file);
        if (path is null) return false;
        if (!Occupied(path)) return Discard(path);
        if (!IsSound(path)) return MoveDamagedAside(path);
        Discard(path);
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"save store: cannot delete {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Renames a file; refused with a logged error when the source is absent or the target exists.</summary>
    public bool RenameFile(string from, string to)
    {
        StorageWriter.Drain();
        var source = Resolve(from);
        var target = Resolve(to);
        if (source is null || target is null) return false;
        if (!Occupied(source))
        {
            Log.Error($"save store: cannot rename {source}: it does not exist");
            return false;
        }
        if (Occupied(target))
        {
            Log.Error($"save store: cannot rename {source} to {target}: the target exists");
            return false;
        }
        Discard(source);
        Discard(target);
        try
        {
            var folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.Move(source, target, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"save store: cannot rename {source} to {target}: {e.Message}");
            return false;
        }
    }

    /// <summary>Copies a file over another (atomically); false with a logged error when the source is absent or the copy fails.</summary>
    public bool CopyFile(string from, string to)
    {
        StorageWriter.Drain();
        var source = Resolve(from);
        var target = Resolve(to);
        if (source is null || target is null) return false;
        return CopyBytes(source, target);
    }

    /// <summary>
    /// Copies the file to its path + <see cref="BackupSuffix"/>, replacing an older backup. Refused with a
    /// logged error when the file is absent or not a sound save file, so a good backup is never
    /// replaced by a damaged copy. An older backup that is itself damaged is moved aside, not overwritten.
    /// </summary>
    public bool CreateBackup(string? file = null)
    {
        var path = Resolve(file);
        if (path is null) return false;
        if (StorageWriter.Enabled) return StageBackup(path);
        if (!Occupied(path))
        {
            Log.Error($"save store: no backup of {path}: it does not exist");
            return false;
        }
        if (!IsSound(path))
        {
            Log.Error($"save store: no backup of {path}: it is unreadable; the older backup is kept");
            return false;
        }
        var backup = path + BackupSuffix;
        if (Occupied(backup) && !IsSound(backup) && !MoveDamagedAside(backup)) return false;
        return CopyBytes(path, backup);
    }

    /// <summary>
    /// Copies the backup (path + <see cref="BackupSuffix"/>) over the file and keeps the backup. False when
    /// there is no backup, or (logged) when the backup is unreadable. A damaged file it replaces is moved
    /// aside first.
    /// </summary>
    public bool RestoreBackup(string? file = null)
    {
        StorageWriter.Drain();
        var path = Resolve(file);
        if (path is null) return false;
        var backup = path + BackupSuffix;
        if (!File.Exists(backup)) return false;
        byte[] bytes;
        try
        {
            bytes = FileCap.ReadAllBytes(backup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"save store: cannot read backup {backup}: {e.Message}");
            return false;
        }
        if (!SaveFileFormat.TryDecode(bytes, out _, out var error))
        {
            Log.Error($"save store: backup {backup} is unreadable ({error}); {path} is left as it was");
            return false;
        }
        if (Occupied(path) && !IsSound(path) && !MoveDamagedAside(path)) return false;
        return WriteBytes(path, bytes);
    }

    /// <summary>The file's exact bytes, or null when it is absent or cannot be read (logged).</summary>
    public byte[]? LoadRawBytes(string? file = null)
    {
        StorageWriter.Drain();
        var path = Resolve(file);
        if (path is null) return null;
        if (!File.Exists(path))
        {
            Log.Warning($"save store: no raw bytes, {path} does not exist");
            return null;
        }
        try
        {
            return FileCap.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"save store: cannot read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes exact bytes into the file (atomically), as received; false with a logged error on failure.</summary>
    public bool SaveRawBytes(byte[] bytes, string? file = null)
    {
        StorageWriter.Drain();
        var path = Resolve(file);
        return path is not null && WriteBytes(path, bytes);
    }

    /// <summary>
    /// Whether a file can be created in the folder now (the folder is made when missing): a probe file is
    /// created and removed, nothing is flushed. False with a logged error when the folder refuses it.
    /// </summary>
    public bool CanWriteFolder()
    {
        var probe = Path.Combine(_folder, ".write-probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(_folder);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"save store: the folder {_folder} cannot be written: {e.Message}");
            return false;
        }
    }

    // The backup staged from the file's latest values, in the same write order: no frame waits on the copy.
    private bool StageBackup(string path)
    {
        Dictionary<string, SaveEntry>? values;
        try
        {
            values = Load(path);
        }
        catch (SaveFileUnreadableException)
        {
            Log.Error($"save store: no backup of {path}: it is unreadable; the older backup is kept");
            return false;
        }
        if (values is null)
        {
            Log.Error($"save store: no backup of {path}: it does not exist");
            return false;
        }
        var backup = path + BackupSuffix;
        if (!_pending.ContainsKey(backup) && Occupied(backup) && !IsSound(backup) && !MoveDamagedAside(backup)) return false;
        return Commit(backup, values);
    }

    private bool IsSound(string path)
    {
        try
        {
            Load(path);
            return true;
        }
        catch (SaveFileUnreadableException)
        {
            return false;
        }
    }

    // After a drain only values whose write failed are still staged: a file deleted or renamed takes them
    // with it, so reads follow the disk again and the failed write no longer holds back the durable number.
    private static bool Discard(string path)
    {
        var had = _pending.Remove(path);
        Forget(path);
        StorageWriter.Settle(path);
        return had;
    }

    private bool MoveDamagedAside(string path)
    {
        var aside = AtomicFile.MoveAside(path, UtcNow());
        if (aside is null) return false;
        Forget(path);
        Log.Error($"save store: {path} is unreadable; moved aside to {aside}");
        return true;
    }

    private bool CopyBytes(string source, string target)
    {
        byte[] bytes;
        try
        {
            bytes = FileCap.ReadAllBytes(source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"save store: cannot copy {source}: {e.Message}");
            return false;
        }
        return WriteBytes(target, bytes);
    }

    private bool WriteBytes(string path, byte[] bytes)
    {
        Forget(path);
        return StorageWriter.WriteNow(path, () => bytes, error =>
        {
            if (error is not null) Log.Error($"save store: cannot write {path}, the previous file is kept: {error}");
        }, BeforeCommit);
    }
}
