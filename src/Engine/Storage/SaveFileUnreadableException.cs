namespace Engine.Storage;

/// <summary>
/// Thrown by <see cref="SaveFileStore"/> when a save file exists but cannot be read or is not a sound
/// save file (truncated, garbage, foreign format, checksum mismatch). The file is left as it was.
/// </summary>
public sealed class SaveFileUnreadableException : Exception
{
    /// <summary>The full path of the file that could not be read.</summary>
    public string FilePath { get; }

    /// <summary>Reports <paramref name="filePath"/> as unreadable for <paramref name="reason"/>.</summary>
    public SaveFileUnreadableException(string filePath, string reason, Exception? inner = null, bool isRepeat = false)
        : base($"save file {filePath} is unreadable: {reason}", inner)
    {
        FilePath = filePath;
        IsRepeat = isRepeat;
    }

    /// <summary>The store had already found this very file (same size and time stamp) unreadable and reported it; callers need not log it again.</summary>
    public bool IsRepeat { get; }
}
