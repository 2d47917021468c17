/*
 * Checks how VConfig turns config text into settings. AttachConfigs reads KEY=value lines, with
 * false for the copy in the package and true for the server's copy, which may override the package
 * only in part. Settings are then read back through properties, some of them computed from others,
 * such as the asset paths from the CDN address and the right to fetch assets from the update mode
 * and the network. The language has its own order: stored choice, forced language, system
 * language. Logged messages are compared as exact text, so changing their wording breaks these
 * tests.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.Core;

public class VConfigTests : KernelFixture
{
    /// <summary>
    /// Keeps preferences in memory and leaves the dictionary open, so a test can see what VConfig
    /// stored.
    /// </summary>
    private sealed class MemoryPreferences : IVPreferences
    {
        public readonly Dictionary<string, int> ints = new();
        public bool HasKey(string key) => ints.ContainsKey(key);
        public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
        public void SetInt(string key, int value) => ints[key] = value;
    }

    /// <summary>
    /// The network is passed as a function and the package folder is "/pkg", from which the
    /// expected local paths are built.
    /// </summary>
    private static VConfig Make(ENetwork network = ENetwork.None, IVPreferences? prefs = null) =>
        new(prefs, () => network, "/pkg");

    // Each case: one package line, the setting it should leave, and the warning it should log (null: none).
    public static TheoryData<string, Func<VConfig, object>, object, string?> LineCases => new()
    {
        { "cdn = http://h", c => c.server_asset_root_path, "http://h/android/", null },
        { "CDN=http://h/", c => c.server_asset_root_path, "http://h/android/", null },
        { "WWW_SYNC_NUM=5", c => c.www_max_num, 10, null },
        { "WWW_SYNC_NUM=500", c => c.www_max_num, 100, null },
        { "WWW_SYNC_NUM=x", c => c.www_max_num, 10, null },
        { "WWW_SYNC_NUM=42", c => c.www_max_num, 42, null },
        { "SHOW_LOG=yes", c => c.show_log, false, null },
        { "show_log=TRUE", c => c.show_log, true, null },
        { "SHOW_GUI=true", c => c.show_gui, true, null },
        { "CLEAN_CACHE=True", c => c.clean_cache, true, null },
        { "UPDATE_MODE=OFF", c => c.assets_update_mode, EUpdateMode.Off, null },
        { "UPDATE_MODE=request", c => c.assets_update_mode, EUpdateMode.Request, null },
        { "UPDATE_MODE=sometimes", c => c.assets_update_mode, EUpdateMode.Wifi, "无效的资源更新模式配置 sometimes" },
        { "TIME_SCALE=abc", c => c.time_scale, 1f, null },
        { "TIME_SCALE=1.5", c => c.time_scale, 1.5f, null },
        { "TIME_SCALE=0", c => c.time_scale, 1f, "TIME_SCALE 0 out of (0, 10], using 1" },
        { "TIME_SCALE=-2", c => c.time_scale, 1f, "TIME_SCALE -2 out of (0, 10], using 1" },
        { "TIME_SCALE=50", c => c.time_scale, 10f, "TIME_SCALE 50 out of (0, 10], using 10" },
        { "CDN=http://h/a?x=1", c => c.cdn_url, "", "无效配置,CDN=http://h/a?x=1" },
        { "abc", c => c.cdn_url, "", "无效配置,abc" },
        { "", c => c.cdn_url, "", "无效配置," },
        { "// CDN=http://commented", c => c.cdn_url, "", null },
        { "  //K=1", c => c.cdn_url, "", "未知配置项,//K" },
        { "COLOUR=blue", c => c.cdn_url, "", "未知配置项,COLOUR" },
        { "CDN=", c => c.server_asset_root_path, "/android/", null },
        { "CLEAN_ARCHIVE=true", c => c.clean_cache, false, null },
    };

    /// <summary>
    /// Keys and the values true and false ignore case, and spaces around key and value are dropped.
    /// WWW_SYNC_NUM is held between 10 and 100 without a warning: 5 gives 10, 500 gives 100, and
    /// the unreadable x gives 10. TIME_SCALE warns when out of range, where 0 and -2 give 1 and 50
    /// gives 10, but is silent for abc. A comment must start at the very first character: "  //K=1"
    /// is read as an unknown key. A second "=" makes the whole line invalid.
    /// </summary>
    [Theory]
    [MemberData(nameof(LineCases))]
    public void One_package_line_sets_what_it_names_and_warns_on_what_it_cannot_use(string line, Func<VConfig, object> read, object expected, string? warning)
    {
        var config = Make();
        // Clears anything logged while the config was built, so that the warnings compared below
        // come from this one line.
        Logs.Clear();
        config.AttachConfigs(line, false);
        Assert.Equal(expected, read(config));
        // The whole list is compared, so an extra warning fails the case just as a missing one
        // does.
        Assert.Equal(warning is null ? Array.Empty<string>() : new[] { warning }, Lines(LogLevel.Warning));
    }

    [Fact]
    public void The_time_scale_is_applied_to_the_engine_when_the_line_is_read()
    {
        var config = Make();
        config.AttachConfigs("TIME_SCALE=2.5", false);
        Assert.Equal(2.5f, Time.TimeScale);
        // An unreadable value does not leave the earlier 2.5 in place; it sets the engine back to
        // 1.
        config.AttachConfigs("TIME_SCALE=abc", false);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_whole_file_with_comments_blank_lines_and_crlf_is_read_line_by_line_and_logged()
    {
        var config = Make();
        Logs.Clear();
        // The byte order mark stands before the "//", so it must be removed first or the opening
        // comment would be taken for a malformed line. The empty value of SHOW_GUI is allowed and
        // reads as false.
        config.AttachConfigs("\uFEFF// package settings\r\nCDN = https://cdn.example\r\n\r\nWWW_SYNC_NUM=30\r\nSHOW_GUI=\r\n", false);

        // cdn_url keeps the address as written; the closing slash is added only when the asset
        // path is built.
        Assert.Equal("https://cdn.example", config.cdn_url);
        Assert.Equal(30, config.www_max_num);
        Assert.False(config.show_gui);
        Assert.Equal(new[]
        {
            "读取本地游戏配置 key: CDN value: https://cdn.example",
            "读取本地游戏配置 key: WWW_SYNC_NUM value: 30",
            "读取本地游戏配置 key: SHOW_GUI value: ",
        }, Lines(LogLevel.Info));
        // The blank line in the middle is a malformed line; the end after the last line break is not a line.
        Assert.Equal(new[] { "无效配置," }, Lines(LogLevel.Warning));
    }

    [Fact]
    public void The_server_copy_overrides_the_package_except_the_update_mode_and_an_insecure_cdn()
    {
        var config = Make();
        config.AttachConfigs("UPDATE_MODE=request\nWWW_SYNC_NUM=20\nCDN=https://pack", false);
        Logs.Clear();
        // UPDATE_MODE and the plain http CDN are refused from the server, while the other two
        // lines are taken.
        config.AttachConfigs("UPDATE_MODE=off\nWWW_SYNC_NUM=60\nCDN=http://plain\nSHOW_LOG=false", true);

        Assert.Equal(EUpdateMode.Request, config.assets_update_mode);
        Assert.Equal(60, config.www_max_num);
        Assert.False(config.show_log);
        Assert.Equal("https://pack", config.cdn_url);
        Assert.Contains("读取服务器游戏配置 key: WWW_SYNC_NUM value: 60", Lines(LogLevel.Info));
        // Two server values were refused, yet only one warning is logged.
        Assert.Single(Lines(LogLevel.Warning));

        // An https address is accepted from the server, and its own closing slash is not doubled
        // in the path.
        config.AttachConfigs("CDN=https://mirror/", true);
        Assert.Equal("https://mirror/android/", config.server_asset_root_path);
    }

    [Fact]
    public void Paths_are_computed_on_first_read_and_the_server_config_address_is_kept()
    {
        var config = Make();
        Assert.Equal("/pkg/config.ini", config.local_config_file_path);
        Assert.Equal("/pkg/android/", config.pack_asset_root_path);
        config.AttachConfigs("CDN=http://a", false);
        // This first read fixes the address of the server config, built from the CDN known at that
        // moment.
        Assert.Equal("http://a/android/config.ini", config.server_config_file_path);
        config.AttachConfigs("CDN=http://b", false);
        // The asset path follows the new CDN, but the config address still points at the old one.
        // Reading server_config_file_path before the package config is loaded would therefore fix
        // a wrong address for good.
        Assert.Equal("http://b/android/", config.server_asset_root_path);
        Assert.Equal("http://a/android/config.ini", config.server_config_file_path);
        var infos = Lines(LogLevel.Info);
        Assert.Contains("本机config.ini文件地址:/pkg/config.ini", infos);
        Assert.Contains("安装包自带资源目录:/pkg/android/", infos);
        Assert.Contains("CDN资源目录:http://a/android/", infos);
        Assert.Contains("服务器config.ini文件地址:http://a/android/config.ini", infos);
    }

    /// <summary>
    /// Request allows fetching even without a network, Auto needs some connection, Wifi needs Lan
    /// and refuses Carrier, and Off refuses everything.
    /// </summary>
    [Theory]
    [InlineData(EUpdateMode.Request, ENetwork.None, true)]
    [InlineData(EUpdateMode.Request, ENetwork.Carrier, true)]
    [InlineData(EUpdateMode.Request, ENetwork.Lan, true)]
    [InlineData(EUpdateMode.Auto, ENetwork.None, false)]
    [InlineData(EUpdateMode.Auto, ENetwork.Carrier, true)]
    [InlineData(EUpdateMode.Auto, ENetwork.Lan, true)]
    [InlineData(EUpdateMode.Wifi, ENetwork.None, false)]
    [InlineData(EUpdateMode.Wifi, ENetwork.Carrier, false)]
    [InlineData(EUpdateMode.Wifi, ENetwork.Lan, true)]
    [InlineData(EUpdateMode.Off, ENetwork.None, false)]
    [InlineData(EUpdateMode.Off, ENetwork.Carrier, false)]
    [InlineData(EUpdateMode.Off, ENetwork.Lan, false)]
    public void Server_assets_are_allowed_by_the_update_mode_and_the_network(EUpdateMode mode, ENetwork network, bool allowed)
    {
        var config = Make(network);
        config.assets_update_mode = mode;
        Assert.Equal(allowed, config.canGetServerAssets);
    }

    /// <summary>
    /// The language code alone cannot tell the two Chinese scripts apart, so the culture name
    /// decides: zh-TW gives ChineseTraditional and zh-CN gives Chinese. An unknown code gives
    /// Unknown instead of falling back to English.
    /// </summary>
    [Theory]
    [InlineData("en", "en-US", ELanguage.English)]
    [InlineData("zh", "zh-CN", ELanguage.Chinese)] // simplified Chinese reads the Chinese column
    [InlineData("zh", "zh-TW", ELanguage.ChineseTraditional)]
    [InlineData("ja", "ja-JP", ELanguage.Japanese)]
    [InlineData("xx", "xx", ELanguage.Unknown)]
    public void The_first_language_is_the_system_language(string iso, string culture, ELanguage expected)
    {
        Platform.SystemLanguage = iso;
        Platform.SystemCultureName = culture;
        try
        {
            Assert.Equal(expected, Make().currentLanguage);
        }
        finally
        {
            // Platform is static and outlives the test, so the values that other tests expect are
            // put back even if the assertion fails.
            Platform.SystemLanguage = "en";
            Platform.SystemCultureName = "en-US";
        }
    }

    [Fact]
    public void A_stored_language_wins_over_the_system_language_and_over_the_file()
    {
        var prefs = new MemoryPreferences();
        // The choice is stored before the config is made, as it would be on a second start of the
        // game.
        prefs.SetInt("Pre_language", (int)ELanguage.Japanese);
        var config = Make(prefs: prefs);
        Assert.Equal(ELanguage.Japanese, config.currentLanguage);
        // A forced language is for players without a stored choice, so this line changes nothing.
        config.AttachConfigs("FORCE_LANGUAGE=chinese", false);
        Assert.Equal(ELanguage.Japanese, config.currentLanguage);

        config.ChangeLanguage(ELanguage.English);
        // The language is stored as the enum's number, so renumbering ELanguage would change the
        // meaning of saved choices.
        Assert.Equal((int)ELanguage.English, prefs.ints["Pre_language"]);
    }

    [Fact]
    public void A_forced_language_is_taken_by_name_and_a_bad_name_falls_back_to_the_system_language()
    {
        Platform.SystemLanguage = "en";
        Platform.SystemCultureName = "en-US";
        // The preferences are empty, so no stored choice stands in the way of the forced language.
        var config = Make(prefs: new MemoryPreferences());
        config.AttachConfigs("FORCE_LANGUAGE=Japanese", false);
        Assert.Equal(ELanguage.Japanese, config.currentLanguage);

        // The bad name replaces the earlier Japanese with the system language and logs an error.
        // That this line has any effect also shows that a forced language is not treated as a
        // stored choice.
        config.AttachConfigs("FORCE_LANGUAGE=Klingon", false);
        Assert.Equal(ELanguage.English, config.currentLanguage);
        Assert.Equal(new[] { "配置的语言 Klingon 无效,将使用系统语言 English" }, Lines(LogLevel.Error));
    }

    [Fact]
    public void The_packaged_config_ships_with_updates_off()
    {
        // Climbs from the test output folder to the one holding the solution file, so the real
        // config is found whatever the build configuration. Outside the source tree the climb ends
        // in an exception, as GetDirectoryName gives null at the root.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "TesselDropSaga.sln"))) root = Path.GetDirectoryName(root)!;
        // On Lan each mode except Off allows server assets, so the refusal below can come only
        // from the mode in the file.
        var config = Make(ENetwork.Lan);
        config.AttachConfigs(File.ReadAllText(Path.Combine(root, "assets", "config.ini")), false);
        Assert.Equal(EUpdateMode.Off, config.assets_update_mode);
        Assert.False(config.canGetServerAssets);
        // No warnings means that the shipped file has no unknown key, malformed line or blank line
        // in it.
        Assert.Empty(Lines(LogLevel.Warning));
    }
}
