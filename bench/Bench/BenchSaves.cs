using Tessel;

namespace Bench;

/// <summary>The save fixtures the archive benchmarks share: a fresh temp folder and a filled per-level record.</summary>
internal static class BenchSaves
{
    /// <summary>Levels in the per-level record.</summary>
    public const int Levels = 1000;

    /// <summary>A new empty folder under the temp path, in <paramref name="group"/>; the caller deletes it.</summary>
    public static string NewFolder(string group)
    {
        var folder = Path.Combine(Path.GetTempPath(), group, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Stars, a best score and a play count for each of the <see cref="Levels"/> levels.</summary>
    public static void FillLevelRecords(MArchiveModule archive)
    {
        var record = archive.GetLevelStateToJson();
        for (var i = 1; i <= Levels; i++)
        {
            record.ChageLevelStars((uint)i, (uint)(i % 4));
            record.ChageLevelScore((uint)i, (uint)(i * 37));
            record.AddLevelCount((uint)i);
        }
    }
}
