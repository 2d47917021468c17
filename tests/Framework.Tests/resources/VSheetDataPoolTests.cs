/*
 * Runs sheet tables through the pool from package text to typed lookup. The constructor adds two
 * tab-separated tables to the package and loads the manifest; a test then asks for tables by name
 * through LoadTables and reads them by type through V.SheetData or the pool's GetSheet. The
 * read-ahead tests call ParseAhead and wait for its result before loading, because they compare
 * the table already parsed with the one the bundle gives.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.resources;

/// <summary>Tables through the sheet pool: read into their registered type, found by type, missing tables reported.</summary>
public sealed class VSheetDataPoolTests : ResourcesFixture
{
    public VSheetDataPoolTests()
    {
        Initialize();
        Package.AddText("assets/vxlsxassets/text.asset", "key\tenglish\tchinese\tjapanese\n100001\tPlay\t开始\t\n");
        Package.AddText("assets/vxlsxassets/effect.asset", "key\tresPath\tdelayTime\tlastTime\toriginTime\n10001\tbundle_resources/assets/veffects/a.prefab\t0\t1\t1\n");
        LoadManifest();
    }

    private VSheetDataPool Sheets => V.Pool<VSheetDataPool>()!;

    /// <summary>
    /// The wait compares the count of all loaded sheets with the names given, so it ends properly
    /// only when the names differ and nothing was loaded before. A second call in one test would
    /// have to count the earlier tables too.
    /// </summary>
    private void LoadTables(params string[] names)
    {
        foreach (var name in names) Sheets.PreLoadAsset(VSheetLoader.ShortPath(name), null);
        Until(() => Sheets.loadedSheets.Count() == names.Length);
    }

    [Fact]
    public void A_table_bundle_is_read_into_its_type_and_found_by_its_type_or_a_base_type()
    {
        LoadTables("Effect");
        var table = V.SheetData<EffectSheetData>();
        Assert.False(table.isMissing);
        Assert.Equal(1f, table.GetRowData(10001)!.lastTime);
        // A request for a base class or the interface gives the same instance; with one table
        // loaded, only that one can match.
        Assert.Same(table, Sheets.GetSheet<VSheetData<EffectRowData>>());
        Assert.Same(table, Sheets.GetSheet<IVSheetData>());
        // With a name given, a matching type is not enough: the loaded Effect table is not
        // returned for "Other".
        Assert.Null(Sheets.GetSheet<EffectSheetData>("Other"));
        Assert.Contains(Lines(LogLevel.Error), l => l == "无法获取 EffectSheetData 类型的数据表 Other");
    }

    [Fact]
    public async Task A_table_read_ahead_from_the_package_is_the_one_its_bundle_gives()
    {
        Sheets.ParseAhead(Package.Root);
        // The time limit turns a parse that never ends into a failed test instead of a hung run.
        var ahead = await Sheets.ReadingAhead("Effect")!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.NotNull(ahead);
        LoadTables("Effect");
        Assert.Same(ahead, Sheets.GetSheet<EffectSheetData>());
        Assert.Equal(1f, V.SheetData<EffectSheetData>().GetRowData(10001)!.lastTime);
    }

    [Fact]
    public async Task A_bundle_whose_text_differs_from_what_was_read_ahead_is_read_from_its_own_text()
    {
        // Read ahead from another copy, as when the bundles come from a downloaded set.
        var other = Directory.CreateTempSubdirectory("tds-pkg-other-").FullName;
        try
        {
            var file = Path.Combine(other, "bundle_resources", VSheetLoader.BundleName("Effect"));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // Same key as the package's table but lastTime 7 instead of 1, so the value tells
            // which text a table was read from.
            File.WriteAllText(file, "key\tresPath\tdelayTime\tlastTime\toriginTime\n10001\tbundle_resources/assets/veffects/a.prefab\t0\t7\t1\n");
            Sheets.ParseAhead(other);
            var ahead = await Sheets.ReadingAhead("Effect")!.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(7f, Assert.IsType<EffectSheetData>(ahead).GetRowData(10001)!.lastTime);
            LoadTables("Effect");
            Assert.NotSame(ahead, Sheets.GetSheet<EffectSheetData>());
            Assert.Equal(1f, V.SheetData<EffectSheetData>().GetRowData(10001)!.lastTime);
        }
        finally
        {
            Directory.Delete(other, true);
        }
    }

    [Fact]
    public void A_table_that_is_not_loaded_reads_as_an_empty_missing_table_with_an_error()
    {
        // A miss gives a table object, not null, so callers may go on to read its count and rows;
        // a row lookup in it then logs a warning of its own.
        var table = V.SheetData<AudioSheetData>();
        Assert.True(table.isMissing);
        Assert.Equal(0, table.count);
        Assert.Contains(Lines(LogLevel.Error), l => l == "无法获取数据表 AudioSheetData");
        Assert.Null(table.GetRowData(10001));
        Assert.Contains(Lines(LogLevel.Warning), l => l == "can't fing id:10001 in staticdata:AudioSheetData");
    }

    [Fact]
    public void The_text_table_feeds_the_language_lookup_while_it_is_loaded()
    {
        LoadTables("Text");
        Assert.Equal("Play", VTools.GetLanguageText(100001, ELanguage.English));
        Assert.Equal("开始", VTools.GetLanguageText(100001, ELanguage.Chinese));
        // Unloading must clear the language source along with the sheet, or lookups would go on
        // reading an unloaded table.
        Sheets.UnLoadAsset(VSheetLoader.ShortPath("Text"));
        Assert.Null(VTools.TextSource);
        Assert.Null(Sheets.GetSheet<TextSheetData>());
    }

    [Fact]
    public void Tables_loaded_without_a_use_stay_through_a_scene_change_collection_and_go_with_a_forced_one()
    {
        LoadTables("Effect");
        V.PoolModule()!.GC();
        Assert.False(V.SheetData<EffectSheetData>().isMissing);
        // The forced collection takes the table that the plain one above left in place.
        Sheets.GC(true);
        Assert.Null(Sheets.GetSheet<EffectSheetData>());
    }
}
