/*
 * Loads real shipped content, the atlases and the sounds of the audio table, to catch assets that
 * are missing or unreadable. The constructor initialises the modules, points the load module at
 * the repository's android assets and waits for the manifest, which the later loads need. Both
 * tests start loads through a pool, step frames until they are all in, and end by requiring an
 * empty error log.
 */
using Engine;
using Engine.Audio;
using Ostrel;
using Xunit;

namespace Framework.Tests.resources;

/// <summary>The shipped package read through the load module and the pools, headless.</summary>
public sealed class PackageContentTests : ResourcesFixture
{
    public PackageContentTests()
    {
        Initialize();
        var android = Path.Combine(RepoRoot(), "assets", "android");
        // Replaces the fixture's scripted source, so loads from here on read the shipped folder;
        // the cache root is still the temporary one.
        Load.bundleSource = new VLocalBundleSource(android, Package.CacheRoot);
        var manifests = V.Pool<VMainfestPool>()!;
        manifests.GetAllManifest();
        Until(() => manifests.GetManifest(EProject.Resources) is not null);
    }

    [Fact]
    public void Every_atlas_loads_under_its_name_with_its_sprites()
    {
        var atlases = V.Pool<VAtlasPool>()!;
        foreach (var kind in Enum.GetValues<EAtlasType>()) atlases.PreLoadUGUIAtlas(kind);
        // Preloading is spread over frames, so the atlases are fetched only once each one exists
        // in the pool. Until allows 30 frames by default.
        Until(() => Enum.GetValues<EAtlasType>().All(k => atlases.IsAssetExists(VAtlasPool.ShortPathOf(k.ToString()))));
        foreach (var kind in Enum.GetValues<EAtlasType>())
        {
            var atlas = atlases.GetAtlas(kind.ToString());
            Assert.NotNull(atlas);
            Assert.NotEmpty(atlas!.spriteList);
            Assert.Equal(atlas.spriteNameList.Count, atlas.spriteList.Count);
        }
        Assert.NotNull(atlases.GetSprite(EAtlasType.Ball_Atlas, "default"));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void Every_sound_of_the_audio_table_loads_as_a_clip()
    {
        var sheets = V.Pool<VSheetDataPool>()!;
        sheets.PreLoadAsset(VSheetLoader.ShortPath(AudioSheetData.TableName), null);
        Until(() => sheets.GetSheet<AudioSheetData>() is not null);
        var rows = V.SheetData<AudioSheetData>().rows;
        // With an empty table the wait below would hold at once, 0 == 0, and the test would pass
        // without loading a sound.
        Assert.NotEmpty(rows);
        var clips = V.Pool<VAudioPool>()!;
        var told = 0;
        foreach (var row in rows) clips.GetAsset(row.path, (_, asset, _) =>
        {
            told++;
            // The pattern also rejects a null asset and a clip of zero length, and the message
            // names the row at fault.
            Assert.True(asset is AudioClip { Length: > 0f }, row.path + " did not load as a clip");
        });
        Until(() => told == rows.Count);
        Assert.Empty(Lines(LogLevel.Error));
    }

    /// <summary>
    /// Climbs from the test binaries to the first folder holding the solution file, so the result
    /// does not depend on the build output's depth. Parent is null at the file system root, which
    /// ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TesselDropSaga.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
