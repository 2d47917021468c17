namespace Engine.Storage;

/// <summary>
/// File replacement that never leaves a half-written file: the bytes go to a temporary file
/// beside the target, are flushed to disk, and then renamed over the target in one step.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Suffix of the temporary file a write goes through before the rename.</summary>
    public const string WritingSuffix = ".writing";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> atomically. <paramref name="beforeCommit"/>
    /// runs with the temporary path after the flush and before the rename (tests fail there on purpose).
    /// Throws the IO failure; the target is then unchanged and the temporary file removed.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeCommit = null)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + WritingSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeCommit?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Renames a damaged file to "name.damaged-yyyyMMddTHHmmssZ" (with a counter when taken) so it is
    /// kept for inspection; returns the new path, or null with a logged error when the rename fails.
    /// A folder standing where a file belongs is renamed the same way, with its content.
    /// </summary>
    public static string? MoveAside(string path, DateTime utcNow)
    {
        var stem = path + ".damaged-" + utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var target = stem;
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++) target = stem + "-" + n;
        try
        {
            // File.Move cannot take a folder (rename moves a link itself, never what it points to).
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"storage: cannot move damaged file {path} aside: {e.Message}");
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"storage: cannot remove temporary file {path}: {e.Message}");
        }
    }
}
