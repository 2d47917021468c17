namespace Engine;

/// <summary>
/// Reads of whole files into memory with a size limit: a start-up file (table, preferences,
/// manifest, save, bundle) larger than the limit is refused before a byte is read, with an
/// <see cref="IOException"/> that names the file and both sizes, so the callers' own handling of
/// unreadable files applies. Any thread.
/// </summary>
public static class FileCap
{
    /// <summary>The largest file read whole: as for answers and the configuration (64 MB).</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>The file's bytes; throws <see cref="FileTooLargeException"/> above <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = MaxBytes)
    {
        Check(path, maxBytes);
        return File.ReadAllBytes(path);
    }

    /// <summary>The file's text (byte-order mark honoured); throws <see cref="FileTooLargeException"/> above <paramref name="maxBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes = MaxBytes)
    {
        Check(path, maxBytes);
        return File.ReadAllText(path);
    }

    private static void Check(string path, long maxBytes)
    {
        var length = new FileInfo(path).Length;
        if (length > maxBytes) throw new FileTooLargeException(path, length, maxBytes);
    }
}

/// <summary>A file refused for its size.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, long length, long maxBytes)
        : base($"{path} is {length} bytes, more than the {maxBytes} a start-up file may have") { }
}
