using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>MD5 digests as 32 upper-case hex digits.</summary>
public static class Md5
{
    /// <summary>Digest of the UTF-8 bytes of <paramref name="text"/>.</summary>
    public static string OfText(string text) => OfBytes(Encoding.UTF8.GetBytes(text));

    public static string OfBytes(ReadOnlySpan<byte> data) => Convert.ToHexString(MD5.HashData(data));

    /// <summary>Digest of a file's bytes, or null with a logged error when it cannot be read.</summary>
    public static string? OfFile(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return Convert.ToHexString(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"md5: cannot read {path}: {e.Message}");
            return null;
        }
    }
}
