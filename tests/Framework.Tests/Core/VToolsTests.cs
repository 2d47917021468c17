/*
 * Exercises the static VTools helpers: text lookup by id and language, count forms, MD5, bundle
 * paths, layers and list copies, plus the frame rate component. The text tests read a small
 * in-memory table through the static VTools.TextSource, which the constructor sets again for each
 * test because xUnit builds a new instance every time. Tests that rely on the game's language
 * first start an entry and set its config, while the others pass the language in. Problems are
 * checked through the log lines the fixture records, so a wrong or extra message fails a test as
 * well as a wrong result.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.Core;

public class VToolsTests : KernelFixture
{
    /// <summary>
    /// The field names act as the language columns: a lookup for French fails because no field here
    /// is called french.
    /// </summary>
    private sealed class TextRow
    {
        public string english = "";
        public string chinese = "";
        public string japanese = "";
    }

    private sealed class FakeTextTable : IVTextSource
    {
        /// <summary>
        /// The rows cover three cases: a placeholder in each language, a broken placeholder in the
        /// English of 110001, and a one|many pair that only the English of 117103 has.
        /// </summary>
        private readonly Dictionary<int, TextRow> _rows = new()
        {
            [120017] = new TextRow { english = "{0} gems", chinese = "{0} 钻石", japanese = "{0} ジェム" },
            [110001] = new TextRow { english = "Reward {1", chinese = "奖励", japanese = "報酬" },
            [117103] = new TextRow { english = "Use a prop once|Use props {0} times", chinese = "使用道具 {0} 次", japanese = "道具を{0}回使う" },
        };
        public Type rowType => typeof(TextRow);
        public object? FindRow(int key) => _rows.TryGetValue(key, out var row) ? row : null;
    }

    public VToolsTests()
    {
        // The source is static and one test sets it to null, so it has to be put back before each
        // test.
        VTools.TextSource = new FakeTextTable();
    }

    // id, language, arguments -> text, and the warning/error logged (null: nothing)
    public static TheoryData<int, ELanguage, object[], string, string?> TextCases => new()
    {
        { 0, ELanguage.English, Array.Empty<object>(), "", null },
        { 999999, ELanguage.English, Array.Empty<object>(), "", "warn:can't fing id:999999 in staticdata:Text" },
        { 120017, ELanguage.English, new object[] { 5 }, "5 gems", null },
        { 120017, ELanguage.English, Array.Empty<object>(), "{0} gems", null },
        { 120017, ELanguage.Chinese, new object[] { 5 }, "5 钻石", null },
        { 120017, ELanguage.ChineseSimplified, new object[] { 5 }, "5 钻石", null },
        { 120017, ELanguage.Japanese, new object[] { 1.5 }, "1.5 ジェム", null },
        { 120017, ELanguage.French, new object[] { 5 }, "", "error:" + typeof(TextRow).FullName + " 不包含 french 属性!" },
        { 110001, ELanguage.English, new object[] { 5 }, "Reward {1", "error:语言文本格式错误 id:110001 text:Reward {1" },
    };

    [Theory]
    [MemberData(nameof(TextCases))]
    public void Texts_are_looked_up_by_id_and_language_and_formatted(int key, ELanguage language, object[] args, string expected, string? logged)
    {
        Assert.Equal(expected, VTools.GetLanguageText(key, language, args));
        // Info lines are dropped and the rest get a prefix for their level, so one string checks
        // both level and message. Assert.Single also rejects a second problem, and only the start
        // of the message is compared.
        var problems = Logs.Lines.Where(l => l.Level != LogLevel.Info).Select(l => (l.Level == LogLevel.Warning ? "warn:" : "error:") + l.Message).ToArray();
        if (logged is null) Assert.Empty(problems);
        else Assert.StartsWith(logged, Assert.Single(problems));
    }

    [Fact]
    public void Without_a_language_the_game_language_is_used()
    {
        var entry = StartEntry();
        entry.config.currentLanguage = ELanguage.Chinese;
        Assert.Equal("3 钻石", VTools.GetLanguageText(120017, 3));
        entry.config.currentLanguage = ELanguage.Japanese;
        Assert.Equal("{0} ジェム", VTools.GetLanguageText(120017));
    }

    // game language, count -> text: English tells one from many, Chinese and Japanese have one form.
    [Theory]
    [InlineData(ELanguage.English, 1, "Use a prop once")]
    [InlineData(ELanguage.English, 0, "Use props 0 times")]
    [InlineData(ELanguage.English, 3, "Use props 3 times")]
    [InlineData(ELanguage.ChineseSimplified, 1, "使用道具 1 次")]
    [InlineData(ELanguage.Japanese, 1, "道具を1回使う")]
    public void A_count_text_takes_the_form_for_its_count(ELanguage language, int count, string expected)
    {
        var entry = StartEntry();
        entry.config.currentLanguage = language;
        Assert.Equal(expected, VTools.GetCountText(117103, count));
    }

    [Fact]
    public void Before_the_text_table_has_loaded_lookups_answer_empty()
    {
        VTools.TextSource = null;
        Assert.Equal("", VTools.GetLanguageText(120017, 5));
        Assert.Single(Lines(LogLevel.Warning));
        Assert.False(VTools.HasLanguageColumn(ELanguage.English));
    }

    [Theory]
    [InlineData(ELanguage.English, true)]
    [InlineData(ELanguage.ChineseSimplified, true)]
    [InlineData(ELanguage.Japanese, true)]
    [InlineData(ELanguage.French, false)]
    public void The_text_table_tells_which_languages_it_has(ELanguage language, bool has) =>
        Assert.Equal(has, VTools.HasLanguageColumn(language));

    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9E107D9D372BB6826BD81D3542A419D6")]
    [InlineData("中文", "A7BAC2239FCDCB3A067903D8077C4A07")]
    public void Md5_digests_the_utf8_bytes_in_upper_case(string input, string digest) =>
        Assert.Equal(digest, VTools.CalculateMD5Hash(input));

    [Theory]
    [InlineData("bundle_resources/a/b.prefab", "a/b.prefab")]
    [InlineData("bundle_resources/x/bundle_resources/y.png", "x/y.png")]
    [InlineData("foo/x", "foo/x")]
    public void The_bundle_name_of_a_short_path_loses_every_prefix(string path, string bundle) =>
        Assert.Equal(bundle, VTools.GetBundleNameByShortPath(path));

    [Fact]
    public void Short_path_projects_and_prefixes()
    {
        Assert.Equal(EProject.Resources, VTools.GetProjectTypeByShortPath("bundle_resources/a/b.prefab"));
        Assert.Equal("bundle_resources", VTools.GetAssetPathPrefix(EProject.Resources));
        Assert.Empty(Lines(LogLevel.Error));

        Assert.Equal(EProject.Min, VTools.GetProjectTypeByShortPath("foo/x"));
        Assert.Equal("未定义的工程类型!", VTools.GetAssetPathPrefix(EProject.Max));
        // The whole error list is compared, so each of the two bad inputs must log exactly one
        // error, in this order. The calls still return a value, Min or the message text, and do
        // not throw.
        Assert.Equal(new[] { "资源地址无效,无法识别资源来源于哪个工程,path:foo/x", "未知的工程类型，无法获取资源前缀……" }, Lines(LogLevel.Error));
    }

    [Fact]
    public void Setting_a_layer_recursively_reaches_inactive_grandchildren()
    {
        var root = new GameObject("root");
        var child = GameObject.Create("child", root.Transform);
        var grandchild = GameObject.Create("grandchild", child.Transform);
        child.SetActive(false);

        // Without recursion only the root changes. The recursive call below must pass through the
        // inactive child to reach the grandchild.
        VTools.SetLayer(root, 5, false);
        Assert.Equal(5, root.Layer);
        Assert.Equal(0, grandchild.Layer);

        VTools.SetLayer(root, 9, true);
        Assert.Equal(9, grandchild.Layer);
        // A null object is accepted, and the call must simply return without throwing.
        VTools.SetLayer(null, 3, true);
    }

    [Fact]
    public void A_list_copy_is_independent_of_its_source()
    {
        var source = new List<int> { 1, 2, 3 };
        var copy = VTools.ToDynList(source);
        source.Clear();
        Assert.Equal(new[] { 1, 2, 3 }, copy);
    }

    [Fact]
    public void The_frame_rate_counter_reads_unscaled_time_so_a_pause_does_not_break_it()
    {
        var fps = new GameObject("fps").AddComponent<VFPSTool>();
        Time.TimeScale = 0f;
        // 31 frames of 1/30 s make about 1.03 s of unscaled time while game time stands still, so
        // a rate of 30 cannot come from scaled time.
        Runtime.RunFrames(31, 1f / 30f);
        Assert.Equal(30, fps.currentRate);
        Assert.Equal(1, Gui.LabelCount);
    }
}
