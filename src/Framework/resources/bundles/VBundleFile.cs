using Engine;
using System.Text;

namespace Ostrel;

/// <summary>A fetched bundle: its name, the file it lives in, and its bytes once read.</summary>
public sealed class VBundleFile
{
    private byte[]? _bytes;

    /// <summary>A bundle kept in <paramref name="path"/>; <paramref name="bytes"/> when already read.</summary>
    public VBundleFile(string bundleName, string path, byte[]? bytes = null)
    {
        this.bundleName = bundleName;
        this.path = path;
        _bytes = bytes;
    }

    /// <summary>The bundle name ("assets/v2dtextures/bg.png").</summary>
    public string bundleName { get; }

    /// <summary>The file on disk that holds the bundle; decoders that read files take this.</summary>
    public string path { get; }

    /// <summary>Whether the bundle came from the download cache rather than the package.</summary>
    public bool fromCache { get; init; }

    /// <summary>The bundle's bytes, read on first use; throws IO errors for the decoder to report.</summary>
    public byte[] bytes => _bytes ??= FileCap.ReadAllBytes(path);

    /// <summary>The bundle's bytes as UTF-8 text (a byte-order mark is dropped).</summary>
    public string text
    {
        get
        {
            var b = bytes;
            var skip = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
            return Encoding.UTF8.GetString(b, skip, b.Length - skip);
        }
    }
}
