using System.Buffers.Binary;
using System.Text;
using Ostrel;

namespace Framework.Tests.resources;

/// <summary>A package folder and a download cache folder in temporary space, filled by a test.</summary>
internal sealed class TestPackage : IDisposable
{
    public TestPackage()
    {
        Root = Directory.CreateTempSubdirectory("tds-pkg-").FullName;
        CacheRoot = Directory.CreateTempSubdirectory("tds-cache-").FullName;
        Directory.CreateDirectory(BundleFolder);
    }

    /// <summary>The package root (the folder holding "bundle_resources/").</summary>
    public string Root { get; }

    /// <summary>The cache root.</summary>
    public string CacheRoot { get; }

    public string BundleFolder => Path.Combine(Root, "bundle_resources");

    /// <summary>Writes a bundle file and gives its short path.</summary>
    public string Add(string bundleName, byte[] bytes)
    {
        Write(Path.Combine(BundleFolder, bundleName), bytes);
        return VAssetPath.ShortPathOfBundle(bundleName);
    }

    public string AddText(string bundleName, string text) => Add(bundleName, Encoding.UTF8.GetBytes(text));

    public string AddPng(string bundleName, int width, int height) => Add(bundleName, Png(width, height));

    public string AddWav(string bundleName, double seconds) => Add(bundleName, Wav(seconds));

    /// <summary>Puts a copy of a bundle into the download cache.</summary>
    public string Cache(string bundleName, byte[] bytes)
    {
        var path = Path.Combine(CacheRoot, "bundle_resources", bundleName);
        Write(path, bytes);
        return path;
    }

    /// <summary>
    /// Writes the manifest of the files present; <paramref name="deps"/> replaces the found
    /// dependencies of the bundles it names (a cycle, say).
    /// </summary>
    public VManifest WriteManifest(IReadOnlyDictionary<string, string[]>? deps = null)
    {
        var built = VManifestBuilder.Build(BundleFolder, out _);
        var manifest = new VManifest();
        foreach (var name in built.GetAllAssetBundles())
            manifest.Add(name, built.GetAssetBundleHash(name)!, deps is not null && deps.TryGetValue(name, out var d) ? d : built.GetDirectDependencies(name));
        File.WriteAllText(Path.Combine(BundleFolder, VAssetPath.ManifestBundleName), manifest.ToJson());
        return manifest;
    }

    /// <summary>The first bytes of a PNG: signature and header chunk, enough for the headless backend.</summary>
    public static byte[] Png(int width, int height)
    {
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        b[24] = 8;
        b[25] = 6;
        return b;
    }

    /// <summary>A silent mono 16-bit WAV of <paramref name="seconds"/> at 8000 Hz.</summary>
    public static byte[] Wav(double seconds)
    {
        const int rate = 8000;
        var frames = (int)Math.Round(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        w.Write(new byte[frames * 2]);
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose()
    {
        foreach (var dir in new[] { Root, CacheRoot })
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}

/// <summary>A bundle source that records every request and can fail or stall chosen bundles.</summary>
internal sealed class ScriptedSource : IVBundleSource
{
    private readonly IVBundleSource _inner;

    public ScriptedSource(IVBundleSource inner) => _inner = inner;

    /// <summary>Bundle names in the order they were requested.</summary>
    public List<string> requests { get; } = new();

    /// <summary>How many more requests of a bundle fail.</summary>
    public Dictionary<string, int> failures { get; } = new();

    /// <summary>Bundles whose requests never finish.</summary>
    public HashSet<string> stalled { get; } = new();

    public int RequestsOf(string bundleName) => requests.Count(r => r == bundleName);

    public IVBundleRequest Request(string bundleName, string? expectedHash)
    {
        requests.Add(bundleName);
        if (stalled.Contains(bundleName)) return new Scripted(false, null);
        if (failures.TryGetValue(bundleName, out var left) && left > 0)
        {
            failures[bundleName] = left - 1;
            return new Scripted(true, "scripted failure");
        }
        return _inner.Request(bundleName, expectedHash);
    }

    private sealed class Scripted : IVBundleRequest
    {
        public Scripted(bool done, string? error)
        {
            isDone = done;
            this.error = error;
        }

        public bool isDone { get; }
        public string? error { get; }
        public float progress => isDone ? 1f : 0.5f;
        public VBundleFile? file => null;
        public bool aborted { get; private set; }
        public void Abort() => aborted = true;
    }
}
