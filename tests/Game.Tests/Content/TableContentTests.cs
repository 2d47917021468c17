/*
 * Checks the tables of the shared package beyond the level grids: clean loading, unique keys, rows
 * that must exist, references to texts, rows, files and sprites, and the ranges of numbers. The
 * tests read from the one ContentPackage and do not depend on each other's order. Many gather
 * their findings in a list with the table and key in each entry and assert that it is empty, so
 * that one run shows all the broken rows of that check. Others assert row by row and stop at the
 * first failure.
 */
using System.Text.Json;
using Engine;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Content;

/// <summary>The shipped tables load cleanly, reference each other correctly and hold sane numbers.</summary>
[Collection(nameof(ContentPackage))]
public class TableContentTests(ContentPackage pkg)
{
    [Fact]
    public void Every_table_loads_without_errors_or_skipped_rows()
    {
        // An exact count, so adding or removing a table means changing this number too.
        Assert.Equal(21, pkg.tables.Count);
        foreach (var (name, table) in pkg.tables)
        {
            Assert.False(table.isMissing, name + " is missing");
            Assert.True(table.count > 0, name + " is empty");
            Assert.Equal(0, table.skippedRows);
        }
        // The log was recorded while the fixture loaded the tables; anything above or below the
        // Info level fails here, even when the rows themselves were kept.
        var warnings = pkg.loadLog.Where(l => l.level != LogLevel.Info).Select(l => l.message).ToList();
        Assert.Empty(warnings);
    }

    [Fact]
    public void Keys_are_unique_in_every_table()
    {
        foreach (var (name, table) in pkg.tables)
        {
            // Grouping yields null when no key occurs twice, which is why the message reads the
            // key with a null check.
            var dup = table.keys.GroupBy(k => k).FirstOrDefault(g => g.Count() > 1);
            Assert.True(dup == null, $"{name} repeats key {dup?.Key}");
        }
    }

    /// <summary>
    /// Each entry becomes one run of the theory below, with a table name and the keys it must hold.
    /// The second argument of Range is a count, not an end: Range(10001, 8) means 10001 to 10008.
    /// </summary>
    public static IEnumerable<object[]> RequiredRows() => new[]
    {
        new object[] { "Scene", new[] { 10001 } },
        new object[] { "Propbtn", Enumerable.Range(10001, 8).ToArray() },
        new object[] { "AddBall", Enumerable.Range(10001, 4).ToArray() },
        new object[] { "Advideo", Enumerable.Range(10001, 5).ToArray() },
        new object[] { "Audio", new[] { 10003, 10004, 10006, 10007, 10008, 10010, 10011, 10012, 10013, 10015, 10016, 10017 } },
        new object[] { "Effect", Enumerable.Range(10001, 11).ToArray() },
        new object[] { "Block", new[] { 10001, 10002, 10004, 10005, 10006, 10007, 10011, 10012, 10013, 10016, 10017, 10018, 10019, 10020, 10021 } },
        new object[] { "Ball", new[] { 10001 } },
        new object[] { "Promotion", new[] { 10000, 10001, 10002, 10003 } },
        new object[] { "SegmentDimensions", new[] { 10001, 20001, 30001, 40001, 50001 } },
        new object[] { "SegmentConfig", Enumerable.Range(10001, 6).ToArray() },
        new object[] { "Adjustids", Enumerable.Range(20001, 12).Concat(Enumerable.Range(30001, 9)).ToArray() },
        new object[] { "UICondition", new[] { 10007, 10008, 10010, 10011 } },
        new object[] { "LoginFreeGift", Enumerable.Range(10001, 7).ToArray() },
        new object[] { "LevelInfo", new[] { 10001, 9999 } },
    };

    /// <summary>
    /// Missing keys are listed together, and further rows in the table are allowed.
    /// </summary>
    [Theory]
    [MemberData(nameof(RequiredRows))]
    public void Rows_named_by_the_game_exist(string table, int[] keys)
    {
        var present = pkg.tables[table].keys.ToHashSet();
        var absent = keys.Where(k => !present.Contains(k)).ToList();
        Assert.Empty(absent);
    }

    /// <summary>Text ids the screens and services show.</summary>
    public static readonly int[] ScreenTextIds =
    {
        100002, 100005, 100006, 100007, 101001, 101002, 101003, 101004, 101005, 102003, 102007, 102008, 102009, 102012, 102014,
        102022, 102033, 102034, 102035, 102036, 103001, 104002, 104003, 104004, 105001, 105002, 105003, 105004, 106001, 106008,
        107001, 107002, 107003, 110001, 110002, 110003, 111001, 111002, 111003, 112002, 112007, 112010, 112011, 113001, 114001,
        114002, 114003, 114004, 114005, 115001, 116001, 116002, 116003, 116004, 116005, 116006, 116007, 116008, 116009, 116010,
        116011, 116012, 116013, 116014, 116016, 116017, 116018, 116019, 116020, 116021, 117001, 117002, 117003, 118001, 118004,
        118005, 118006, 118007, 118008, 119001, 119002, 119003, 119004, 120017, 120018, 130001, 130002, 130003, 140001, 140002,
        140003, 140004, 140005, 140006, 140007, 150001, 150002, 150003, 150004, 160003, 160006, 160007, 160008, 170001, 300001,
        300002, 300003, 300004, 300005, 300006, 300007, 110004, 121001, 121002, 121003, 121004, 121005, 121006, 121007, 121008,
        121009, 121010, 121011, 140008,
    };

    /// <summary>
    /// Checks the ids in ScreenTextIds first, then each row of the table, whether or not a screen
    /// uses it.
    /// </summary>
    [Fact]
    public void Every_text_has_six_digits_english_and_chinese_and_formats_take_one_argument()
    {
        var text = pkg.Table<TextSheetData>("Text");
        var absent = ScreenTextIds.Where(id => !text.ContainsKey(id)).ToList();
        Assert.Empty(absent);
        foreach (var row in text.rows)
        {
            // Six digits means 100000 to 999999.
            Assert.InRange(row.key, 100000, 999999);
            Assert.False(string.IsNullOrWhiteSpace(row.english), $"text {row.key} has no English");
            Assert.False(string.IsNullOrWhiteSpace(row.chinese), $"text {row.key} has no Chinese");
            // Both languages agree on the one placeholder, and it formats.
            Assert.Equal(row.english.Contains("{0}"), row.chinese.Contains("{0}"));
            // Formatting with 7 must put a 7 in the result, so "Level {0}" gives "Level 7", while
            // a text with {1} throws for want of a second argument. Japanese is formatted too, but
            // it may be blank and need not agree with the other two on the placeholder.
            foreach (var s in new[] { row.english, row.chinese, row.japanese })
                if (s.Contains('{')) Assert.Contains("7", string.Format(s, 7));
        }
    }

    [Fact]
    public void Text_references_resolve()
    {
        var text = pkg.Table<TextSheetData>("Text");
        // Each id travels with the table, key and column it came from, so a failure names the row
        // to correct and not just the id.
        var ids = new List<(string where, int id)>();
        ids.AddRange(pkg.Table<PropbtnSheetData>("Propbtn").rows.Select(r => ($"Propbtn {r.key}.picdecr", r.picdecr)));
        ids.AddRange(pkg.Table<ProductSheetData>("Product").rows.Select(r => ($"Product {r.key}.nameInShop", r.nameInShop)));
        // A tag of 0 stands for no text and is left out; other tags must resolve.
        ids.AddRange(pkg.Table<ProductSheetData>("Product").rows.Where(r => r.productTag != 0).Select(r => ($"Product {r.key}.productTag", r.productTag)));
        ids.AddRange(pkg.Table<TaskSheetData>("Task").rows.Select(r => ($"Task {r.key}.describe", r.describe)));
        ids.AddRange(pkg.Table<UIConditionSheetData>("UICondition").rows.Select(r => ($"UICondition {r.key}.tipText", r.tipText)));
        ids.AddRange(pkg.Table<PromotionSheetData>("Promotion").rows.Select(r => ($"Promotion {r.key}.title", r.title)));
        var unresolved = ids.Where(i => !text.ContainsKey(i.id)).Select(i => i.where).ToList();
        Assert.Empty(unresolved);
        // Comes after the check on unresolved ids, so the row looked up here exists. A task
        // description needs the placeholder in its English text.
        foreach (var t in pkg.Table<TaskSheetData>("Task").rows)
            Assert.Contains("{0}", text.GetRowData(t.describe)!.english);
    }

    [Fact]
    public void Row_references_between_tables_resolve()
    {
        var audio = pkg.Table<AudioSheetData>("Audio");
        var effect = pkg.Table<EffectSheetData>("Effect");
        var problems = new List<string>();
        foreach (var b in pkg.Table<BlockSheetData>("Block").rows)
        {
            // For blocks, 0 means no effect or no sound and is accepted. The unlock, product and
            // music references further down have no such exception, so a 0 there must be a real
            // key.
            if (b.hiteffect != 0 && !effect.ContainsKey(b.hiteffect)) problems.Add($"Block {b.key} hiteffect {b.hiteffect}");
            if (b.hitaudio != 0 && !audio.ContainsKey(b.hitaudio)) problems.Add($"Block {b.key} hitaudio {b.hitaudio}");
        }
        var ui = pkg.Table<UIConditionSheetData>("UICondition");
        foreach (var p in pkg.Table<PropbtnSheetData>("Propbtn").rows)
            if (!ui.ContainsKey(p.unLockID)) problems.Add($"Propbtn {p.key} unLockID {p.unLockID}");
        var propbtn = pkg.Table<PropbtnSheetData>("Propbtn");
        // An item key is looked up among the props just for kind 1; for other kinds it is not
        // checked here.
        foreach (var c in pkg.Table<ChestItemSheetData>("ChestItem").rows)
            if (c.itemKinds == 1 && !propbtn.ContainsKey(c.itemKey)) problems.Add($"ChestItem {c.key} itemKey {c.itemKey}");
        var product = pkg.Table<ProductSheetData>("Product");
        foreach (var p in pkg.Table<PromotionSheetData>("Promotion").rows)
            if (!product.ContainsKey(p.pruductID)) problems.Add($"Promotion {p.key} pruductID {p.pruductID}");
        foreach (var s in pkg.Table<SceneSheetData>("Scene").rows)
            if (!audio.ContainsKey(s.music)) problems.Add($"Scene {s.key} music {s.music}");
        Assert.Empty(problems);
    }

    /// <summary>
    /// Gathers the paths of five tables and resolves them through FileOf, which also rejects a
    /// wrong prefix or capital letters.
    /// </summary>
    [Fact]
    public void Asset_paths_resolve_to_package_files()
    {
        var paths = new List<(string where, string path)>();
        paths.AddRange(pkg.Table<AudioSheetData>("Audio").rows.Select(r => ($"Audio {r.key}", r.path)));
        paths.AddRange(pkg.Table<EffectSheetData>("Effect").rows.Select(r => ($"Effect {r.key}", r.resPath)));
        paths.AddRange(pkg.Table<BallSheetData>("Ball").rows.Select(r => ($"Ball {r.key}", r.resPath)));
        paths.AddRange(pkg.Table<BlockSheetData>("Block").rows.Select(r => ($"Block {r.key}", r.resPath)));
        // The mask is optional, so an empty path is skipped; the other paths are required.
        paths.AddRange(pkg.Table<BlockSheetData>("Block").rows.Where(r => r.blockMaskPath != "").Select(r => ($"Block {r.key} mask", r.blockMaskPath)));
        paths.AddRange(pkg.Table<SceneSheetData>("Scene").rows.Select(r => ($"Scene {r.key}", r.scenePath)));
        // A path is bad when FileOf gives null or when the file it names is absent. The second
        // test runs just when the first has produced a name.
        var bad = paths.Where(p => pkg.FileOf(p.path) is not { } file || !File.Exists(file)).Select(p => $"{p.where}: {p.path}").ToList();
        Assert.Empty(bad);
    }

    /// <summary>
    /// Covers three sources of sprite names, namely prop buttons, ball skins and template files,
    /// and then the textures of the atlases themselves.
    /// </summary>
    [Fact]
    public void Sprites_named_by_tables_and_templates_exist_in_their_atlases()
    {
        var missing = new List<string>();
        var game = pkg.atlasSprites["Game_Atlas"];
        foreach (var p in pkg.Table<PropbtnSheetData>("Propbtn").rows)
            if (!game.Contains(p.picname)) missing.Add("Propbtn " + p.key + " " + p.picname);
        const string prefix = "bundle_resources/assets/vmodels/balls/ball_";
        foreach (var b in pkg.Table<BallSheetData>("Ball").rows)
        {
            Assert.StartsWith(prefix, b.resPath);
            Assert.EndsWith(".prefab", b.resPath);
            // The skin is what stands between the prefix and the extension: a path ending in
            // "ball_07.prefab" gives "07". The two assertions above make the slice valid.
            var skin = b.resPath[prefix.Length..^".prefab".Length];
            if (!pkg.atlasSprites["Ball_Atlas"].Contains(skin)) missing.Add("Ball " + b.key + " " + skin);
        }
        // The atlas descriptions are prefab files in the same tree, but they define sprites
        // instead of using them, so their folder is left out.
        var templates = Directory.GetFiles(Path.Combine(pkg.packageFolder, "android", "bundle_resources", "assets"), "*.prefab", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "vatlases" + Path.DirectorySeparatorChar));
        foreach (var file in templates)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            // A template is checked just when it names both an atlas and a sprite.
            if (!root.TryGetProperty("atlas", out var atlas) || !root.TryGetProperty("sprite", out var sprite)) continue;
            // An unknown atlas and an unknown sprite in a known atlas are reported alike; the
            // lookup stops before the sprite when the atlas is absent.
            if (!pkg.atlasSprites.TryGetValue(atlas.GetString()!, out var names) || !names.Contains(sprite.GetString()!))
                missing.Add(Path.GetFileName(file) + " " + atlas.GetString() + "/" + sprite.GetString());
        }
        // The suffix picks out the texture entries, each a set of exactly one path. File.Exists
        // returns false for null, so a path that FileOf refuses is reported as missing too.
        foreach (var (key, value) in pkg.atlasSprites.Where(kv => kv.Key.EndsWith("#texture")))
            if (!File.Exists(pkg.FileOf(value.Single()))) missing.Add(key + " " + value.Single());
        Assert.Empty(missing);
    }

    [Fact]
    public void Audio_and_effect_numbers_are_sane()
    {
        foreach (var a in pkg.Table<AudioSheetData>("Audio").rows)
        {
            Assert.InRange(a.volume, 0.05f, 1f);
            Assert.InRange(a.random, 1, 10000);
            Assert.True(a.fadeInTime >= 0 && a.fadeOutTime >= 0);
            // A loop count of 0 is refused, while negative counts pass.
            Assert.True(a.loopCount != 0);
            // For sound type 1 the first type parameter must be a number of at least 1; other
            // types are not held to this.
            if (a.soundType == 1) Assert.True(VSheetCell.GetInt32(a.typeParams.FirstOrDefault()) >= 1, $"Audio {a.key} needs a play limit");
        }
        // At least one sound must be of another type and have a negative loop count.
        Assert.Contains(pkg.Table<AudioSheetData>("Audio").rows, a => a.soundType != 1 && a.loopCount < 0);
        foreach (var e in pkg.Table<EffectSheetData>("Effect").rows)
        {
            Assert.True(e.delayTime >= 0);
            // The one negative value allowed is -1; 0 is refused, so an effect needs either -1 or
            // a positive time.
            Assert.True(e.lastTime == -1 || e.lastTime > 0, $"Effect {e.key} lastTime {e.lastTime}");
        }
    }

    /// <summary>
    /// Nine columns match the width that the level grids are parsed with, so a change to one calls
    /// for a change to the other.
    /// </summary>
    [Fact]
    public void Scene_row_frames_a_nine_by_eleven_grid()
    {
        var s = pkg.Table<SceneSheetData>("Scene").GetRowData(10001)!;
        Assert.Equal(9, s.maxContentColumn);
        Assert.Equal(11, s.maxContentRow);
        Assert.True(s.blockSize.X > 0 && s.blockSize.Y > 0);
        // The gap at the side may be anything from none up to the width of one block.
        Assert.InRange(s.sideGap, 0f, s.blockSize.X);
    }

    [Fact]
    public void Balls_and_colours_are_sane()
    {
        var balls = pkg.Table<BallSheetData>("Ball").rows;
        Assert.True(balls.Count >= 12);
        foreach (var b in balls)
        {
            Assert.InRange(b.standSize, 0.3f, 1.5f);
            Assert.InRange(b.speed, 1, 50);
            Assert.InRange(b.shopSize, 0, 5);
        }
        // Ball 10001 must cost nothing. Single also fails the test when the key is absent or
        // repeated.
        Assert.Equal(0, balls.Single(b => b.key == 10001).price);
        Assert.Contains(balls, b => b.rewardType == 1);
        var ranges = pkg.Table<ColorSheetData>("Color").rows.Select(c => c.range).ToList();
        // Asks for three different range values, not merely three rows.
        Assert.True(ranges.Distinct().Count() >= 3);
        Assert.All(ranges, r => Assert.True(r > 0));
    }

    [Fact]
    public void Prop_and_reward_tables_are_balanced()
    {
        var props = pkg.Table<PropbtnSheetData>("Propbtn").rows;
        // The probabilities are shares of 100, so raising one prop means lowering another by the
        // same amount.
        Assert.Equal(100, props.Sum(p => p.probability));
        Assert.All(props, p => Assert.True(p.price > 0));
        Assert.True(props.Single(p => p.key == 10002).property >= 1);
        Assert.True(props.Single(p => p.key == 10005).property >= 1);

        foreach (var a in pkg.Table<AddBallSheetData>("AddBall").rows)
        {
            // A row may hold more than four amounts or three thresholds, but just the first four
            // and three are checked.
            Assert.True(a.AddBall.Count >= 4 && a.AddBall.Take(4).All(n => n > 0));
            Assert.True(a.Probability.Count >= 3);
            var p = a.Probability.Take(3).ToArray();
            // The thresholds must rise strictly within 1 to 100. With 50, 80 and 95 they cut the
            // range into bands of 50, 30, 15 and 5, as many as there are required amounts.
            Assert.True(p[0] >= 1 && p[0] < p[1] && p[1] < p[2] && p[2] <= 100, $"AddBall {a.key} thresholds");
        }
        foreach (var v in pkg.Table<AdvideoSheetData>("Advideo").rows)
        {
            // Each pair needs exactly two positive numbers. This runs before the sum below, which
            // reads the first number of each pair.
            foreach (var pair in v.Top4MaxProbList.Concat(v.After5ProbList).Concat(v.SpecialMaxProbList))
                Assert.True(pair.list.Count == 2 && pair.list[0] > 0 && pair.list[1] > 0, $"Advideo {v.key} pair");
            // The large gifts of the first four videos are 40 gems each and must fit in the day's total.
            Assert.True(v.Top4All >= 40 * v.Top4MaxProbList.Max(p => p.list[0]) + (4 - v.Top4MaxProbList.Max(p => p.list[0])), $"Advideo {v.key}");
        }
        Assert.All(pkg.Table<LoginFreeGiftSheetData>("LoginFreeGift").rows, g => Assert.True(g.reward > 0));
        Assert.All(pkg.Table<ChestItemSheetData>("ChestItem").rows, c => Assert.True(c.probability > 0 && c.count > 0 && c.itemKinds is >= 0 and <= 2));
        // The task type is text and is compared as such, so "01" would fail.
        Assert.All(pkg.Table<TaskSheetData>("Task").rows, t => Assert.True(t.tasktype is "1" or "2" or "3" or "4" or "5" && t.requirement > 0 && t.reward > 0));
        // The row check above limits the types to these five; this loop makes sure that none of
        // them is without a task.
        foreach (var kind in new[] { "1", "2", "3", "4", "5" })
            Assert.Contains(pkg.Table<TaskSheetData>("Task").rows, t => t.tasktype == kind);
    }

    /// <summary>
    /// The number of tags must fit the number of conditions, and the rule differs between
    /// dimensions, so they are checked in three groups.
    /// </summary>
    [Fact]
    public void Segment_tables_cover_every_dimension_and_a_catch_all_segment()
    {
        var dims = pkg.Table<SegmentDimensionsSheetData>("SegmentDimensions");
        foreach (var key in new[] { 10001, 40001, 50001 })
        {
            var row = dims.GetRowData(key)!;
            // For these three keys the thresholds are the entries of the first condition list,
            // stored as text. They must be in ascending order, and n of them separate n + 1 tags:
            // 1, 3 and 7 need four.
            var thresholds = row.ConditionValue[0].list.Select(int.Parse).ToList();
            Assert.Equal(thresholds.OrderBy(t => t), thresholds);
            Assert.Equal(thresholds.Count + 1, row.PlayTag.Count);
        }
        var region = dims.GetRowData(20001)!;
        // Here the condition lists themselves are counted, with one extra tag for what matches
        // none of them.
        Assert.Equal(region.ConditionValue.Count + 1, region.PlayTag.Count);
        var channel = dims.GetRowData(30001)!;
        Assert.All(channel.ConditionValue, pair => Assert.Equal(2, pair.list.Count));
        // Channel conditions come in twos and have one tag each, with no extra tag.
        Assert.Equal(channel.ConditionValue.Count, channel.PlayTag.Count);
        // The segment with the highest sort index must be the one without conditions. If it came
        // earlier in that order, it would match before the more specific ones after it.
        var last = pkg.Table<SegmentConfigSheetData>("SegmentConfig").rows.OrderBy(r => r.sortIndex).Last();
        Assert.Equal(10001, last.key);
        Assert.True(new[] { last.condition_1, last.condition_2, last.condition_3, last.condition_4, last.condition_5 }.All(c => c.Count == 0));
        var adjust = pkg.Table<AdjustidsSheetData>("Adjustids").rows;
        // Each of these four types needs at least one row; other types may occur as well.
        foreach (var type in new[] { 7, 11, 12, 13 }) Assert.Contains(adjust, r => r.type == type);
        Assert.All(adjust, r => Assert.True(r.data.Count > 0 && r.ids != ""));
    }
}
