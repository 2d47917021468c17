namespace Engine.Storage;

public sealed partial class SaveFileStore
{
    /// <summary>
    /// Whether a file this store did not write (a download) is a sound save file of at most
    /// <paramref name="maxBytes"/>; otherwise false with the reason. Nothing is cached, logged or
    /// moved aside: the caller decides what becomes of a file that is not one.
    /// </summary>
    public bool IsSoundFile(string? file, long maxBytes, out string reason)
    {
        reason = "";
        var path = Resolve(file);
        if (path is null)
        {
            reason = "the name is outside the save folder";
            return false;
        }
        StorageWriter.Drain();
        byte[] bytes;
        try
        {
            bytes = FileCap.ReadAllBytes(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e is FileTooLargeException ? "larger than " + maxBytes + " bytes" : e.Message;
            return false;
        }
        return SaveFileFormat.TryDecode(bytes, out _, out reason);
    }
}
