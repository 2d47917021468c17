/*
 * Runs the move and the recovery of an older version's progress at launch, with real preference
 * and save stores in a folder of their own. A test calls Install to lay out the old preferences
 * and perhaps a current save, then Launch, and afterwards checks the archive, the success markers,
 * the toasts, the opened mail address and the recovery panel. The stores, the toast sink, the text
 * source and the address handler are process-wide, so the constructor sets them and Dispose puts
 * them back. A success marker in the preferences decides whether a later launch tries again.
 */
using Engine;
using Engine.Storage;
using Engine.Web;
using Game.Tests.Screens;
using Game.Tests.UI;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Data;

/// <summary>
/// The move of an earlier version's progress, over the preference file such a version left
/// (Data/Fixtures/legacy-prefs.json) and a save file in a temporary folder, with the game's UI for
/// the recovery report.
/// </summary>
public sealed class LegacyMoveTests : GameUiFixture, IDisposable
{
    /// <summary>
    /// A fresh GUID per test instance keeps one test's files from being found by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "legacy-tests", Guid.NewGuid().ToString("N"));
    private readonly RecordingUrlHandler _urls = new();
    private readonly IUrlHandler _oldUrls;
    private readonly List<string> _toasts = new();
    /// <summary>
    /// Null until Install has run, so Install has to come before Launch.
    /// </summary>
    private MArchiveModule _archive = null!;

    public LegacyMoveTests()
    {
        Directory.CreateDirectory(_folder);
        VTools.TextSource = new ShippedTextSource();
        Entry.config.currentLanguage = ELanguage.English;
        MSdkSettings.SupportMail = "help@example.com";
        // The previous handler is returned here and kept, because Dispose has to hand it back.
        _oldUrls = UrlOpener.SetHandler(_urls);
        MToast.Show = _toasts.Add;
        DataRecord.ResetForTests();
    }

    /// <summary>
    /// Looked up on each use, since Install puts a new store into VStorage.
    /// </summary>
    private PrefStore Prefs => VStorage.Prefs;

    /// <summary>Opens the stores over the folder: with the old version's preference file, and optionally a save of this version.</summary>
    private void Install(bool oldPrefs = true, Action<PrefStore>? editPrefs = null, Action<MArchiveModule>? save = null)
    {
        // Copied before the stores are created over the folder, so that the preferences are opened
        // on the old version's data.
        if (oldPrefs) File.Copy(Path.Combine(AppContext.BaseDirectory, "Data", "Fixtures", "legacy-prefs.json"), Path.Combine(_folder, PrefStore.StandardFileName));
        VStorage.Use(new SaveFileStore(_folder), new PrefStore(_folder));
        // Edits go in before the archive exists, so it cannot have seen the unedited values.
        editPrefs?.Invoke(Prefs);
        _archive = new MArchiveModule(VStorage.Saves, VStorage.Prefs);
        save?.Invoke(_archive);
        // The archive that wrote the save has its values cached; a new one makes the launch start
        // from what was stored.
        if (save is not null) _archive = new MArchiveModule(VStorage.Saves, VStorage.Prefs);
    }

    /// <summary>
    /// Move first, recovery second: a successful move sets the marker, and with the marker set the
    /// recovery shows no report. The steps afterwards let the UI run before the panel is examined.
    /// </summary>
    private void Launch()
    {
        MLegacyMove.CheckAndMoveData(_archive);
        MLegacyMove.Try2RecoverOldData(_archive);
        Step(40);
    }

    private bool ReportShown => Ui.GetPanel<MOldToNewPanel>()!.isOpened;

    /// <summary>
    /// Without a saved version, old progress is moved unless the marker is set. With a saved
    /// version, recovery runs only for old progress that has neither the old version key nor the
    /// marker: "L" gives a report, while "LV" and "LM" just get the new version stamped. "LVM"
    /// without a saved version is left untouched, even unstamped.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> Decisions => new()
    {
        // prefs (L: old progress, V: old version key, M: marker), save has a version -> moved, recovery report, version stamped
        { "", false, false, false, true },
        { "LV", false, true, false, true },
        { "L", false, true, false, true },
        { "LVM", false, false, false, false },
        { "LV", true, false, false, true },
        { "L", true, false, true, true },
        { "LM", true, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void Who_moves_who_recovers_and_who_only_stamps_the_version(string prefs, bool saveHasVersion, bool moved, bool report, bool stamped)
    {
        // An empty string means no old preference file at all. The copied file holds the version
        // key, so a case without V has to delete it, while M has to be added.
        Install(prefs.Length > 0, p =>
        {
            if (!prefs.Contains('V')) p.DeleteKey(DataRecord.VersionKey);
            if (prefs.Contains('M')) p.SetInt(MLegacyMove.MoveSuccessKey, 1);
        }, saveHasVersion ? a => { a.SaveData("0.9.0", MTag.TesselDropSaga); a.GameCoin = 50; } : null);

        Launch();

        // A recovery may also raise the 50 gems to 1234, so the gem count alone does not prove a
        // move; the report has to be ruled out.
        Assert.Equal(moved, _archive.GameCoin == 1234 && !report);
        Assert.Equal(report, ReportShown);
        Assert.Equal(stamped, _archive.ExitsVersonKey() && _archive.GetGameVerson() == Platform.Version);
        // The marker is present afterwards if the move or the recovery set it or it was there from
        // the start; merely stamping the version does not set it.
        Assert.Equal(moved || report || prefs.Contains('M'), Prefs.GetInt(MLegacyMove.MoveSuccessKey, 0) == 1);
        Assert.Equal(moved ? new[] { "Checking Data." } : Array.Empty<string>(), _toasts.ToArray());
    }

    [Fact]
    public void The_move_carries_every_value_and_puts_old_level_i_on_level_i_plus_1()
    {
        Install();
        Launch();

        // A new archive reads from the stores, so the checks below cover what was saved and not
        // what the moving archive had cached.
        var a = new MArchiveModule(VStorage.Saves, VStorage.Prefs);
        Assert.Equal((1234, 4), (a.GameCoin, a.UnlockedStageCount));
        // The gem and unlock counts are also kept in the preferences, and both copies have to
        // agree after the move.
        Assert.Equal((1234, 4), (Prefs.GetInt("PFBPES3CoinNumber"), Prefs.GetInt("PFBPES3UnlockStageCount")));
        // Old levels 0..3: records for 0 and 2, (3, 10) for the others (3 has stars but no score).
        Assert.Equal(new[] { (0, 0), (2, 150), (3, 10), (1, 420), (3, 10), (0, 0) },
            Enumerable.Range(0, 6).Select(i => (a.GetStageStarsByIndexFormJson(i), a.GetStageScoreByIndexFormJson(i))));
        // Two, not four: old levels 0 and 2 had complete records, while 1 and 3 were given the
        // default (3, 10).
        Assert.True(Logs.Contains(LogLevel.Warning, "关卡存档迁移数据完毕, count = 2"));
        Assert.Equal(10003, a.PrecentBallKey);
        Assert.Equal(new[] { 10001, 10003, 10005 }, a.UnlockedBalls);
        Assert.Equal(new DateTime(2026, 12, 20, 9, 15, 0), a.DailyLoginDate);
        Assert.Equal(3, a.DailyLoginTrack);
        Assert.True(a.IsRate);
        Assert.Equal(1, a.IsShowRateBoard);
        Assert.Equal(17, a.PlayChallengeTrack);

        // The oldest in-play keys became the board and ball records.
        var board = a.GetStageMessageFromJsonUtility()!;
        Assert.Equal((3, 10003, 2, 5, 80, 1), (board._sortIndex, board._key, board._parentDownCount, board._num2WillShowRow, board._presentScore, board._isCanRevive));
        // The record keeps the board as text; this turns it back into 11 rows of 9 cells.
        var types = MArchiveModule.ChangeStringToDoubleArray(board._typeArray, 11, 9);
        Assert.Equal(new[] { 1, 0, 0, 2, 0, 0, 0, 1, 0 }, Enumerable.Range(0, 9).Select(c => types[0, c]));
        Assert.Equal(new[] { 1, 0, 0, 2, 0, 0, 0, 0, 0 }, Enumerable.Range(0, 9).Select(c => types[1, c]));
        var numbers = MArchiveModule.ChangeStringToDoubleArray(board._numArray, 11, 9);
        // The last row is checked to show that the conversion reached all eleven; its cells repeat
        // 0, 11, 22.
        Assert.Equal(new[] { 0, 11, 22, 0, 11, 22, 0, 11, 22 }, Enumerable.Range(0, 9).Select(c => numbers[10, c]));
        Assert.Equal("0|0|0|0|0|0", board._usePropStr);
        var balls = a.GetStageBallsMessageFromJsonUtility()!;
        Assert.Equal((12, 1, 1.5), (balls._ballsCount, balls._tempBallsCount, balls._positionX));

        // Two markers are set: one for the whole move and one for the level step.
        Assert.Equal(1, Prefs.GetInt(MLegacyMove.MoveSuccessKey));
        Assert.Equal(1, Prefs.GetInt(DataRecord.TransformDataSuccessKey));
        Assert.False(ReportShown);
    }

    [Fact]
    public void An_old_level_in_play_at_sort_index_0_is_not_converted()
    {
        Install(editPrefs: p => p.SetInt("stage_sortIndex", 0));
        Launch();
        Assert.Null(_archive.GetStageMessageFromJsonUtility());
        Assert.True(Logs.Contains(LogLevel.Info, "旧版本没有关卡存档信息，无需迁移"));
        // Having no level in play is not a failure, so the move still completes and is not
        // repeated.
        Assert.Equal(1, Prefs.GetInt(MLegacyMove.MoveSuccessKey));
    }

    /// <summary>
    /// A row must have exactly nine cells; these have ten and eight. The third column just labels
    /// the case, and the test ignores it.
    /// </summary>
    public static TheoryData<string, string, string> BadRows => new()
    {
        { "stage_typeArray4", "1|1|1|1|1|1|1|1|1|1", "type row longer than nine" },
        { "stage_numArray7", "1|1|1|1|1|1|1|1", "number row shorter than nine" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_old_board_row_fails_the_level_step_which_is_retried_at_the_next_launch(string key, string row, string _)
    {
        Install(editPrefs: p => p.SetString(key, row));
        Launch();

        Assert.Equal(new[] { "Checking Data.", "Data check failed, please contact to us. Error: Level move fail." }, _toasts.ToArray());
        Assert.True(Logs.Contains(LogLevel.Info, "debug message not sent: Error:10004andVerson:1.2.0"));
        // The address carries its text escaped, so it is unescaped before comparison. Single also
        // proves that one launch opens one mail.
        Assert.EndsWith("&body=Error: Level move fail.And old verson is 1.2.0", Uri.UnescapeDataString(Assert.Single(_urls.Opened)));
        // Neither marker nor a version is left behind, and that is what lets the next launch start
        // the move again.
        Assert.False(Prefs.HasKey(DataRecord.TransformDataSuccessKey));
        Assert.False(Prefs.HasKey(MLegacyMove.MoveSuccessKey));
        Assert.False(_archive.ExitsVersonKey());

        // Mended by the next launch, the move goes through.
        Prefs.DeleteKey(key);
        // A missing type row is accepted, but the number row is put back with nine valid cells
        // before the retry.
        if (key.StartsWith("stage_num", StringComparison.Ordinal)) Prefs.SetString(key, "0|0|0|0|0|0|0|0|0");
        Launch();
        Assert.Equal(1, Prefs.GetInt(MLegacyMove.MoveSuccessKey));
        Assert.Equal(1234, _archive.GameCoin);
    }

    [Fact]
    public void A_move_whose_check_finds_a_difference_is_reported_and_tried_again()
    {
        // A gem count the save cannot hold: stored as 0, so the check differs.
        Install(editPrefs: p => p.SetInt(DataRecord.CoinsNumberKey, -40));
        Launch();

        Assert.Equal(new[] { "Checking Data.", "Data Error! Please send us email to fix! Thanks!" }, _toasts.ToArray());
        Assert.True(Logs.Contains(LogLevel.Info, "debug message not sent: Error:10003andVerson:1.2.0"));
        Assert.EndsWith("&body=Error:_isContinue is ok but the data doesn't save success!And old verson is 1.2.0", Uri.UnescapeDataString(Assert.Single(_urls.Opened)));
        Assert.False(Prefs.HasKey(MLegacyMove.MoveSuccessKey));
        Launch();
        // Two toasts and one mail per launch: with no marker set, the second launch goes through
        // the whole attempt and its report again.
        Assert.Equal(4, _toasts.Count);
        Assert.Equal(2, _urls.Opened.Count);
    }

    [Fact]
    public void The_recovery_only_raises_values_and_reports_before_and_after()
    {
        // A save of this version behind the old progress in levels, ahead in gems, with a skin the old one lacks.
        Install(editPrefs: p => p.DeleteKey(DataRecord.VersionKey), save: a =>
        {
            // The stamped version keeps the move from running, and the old version key was deleted
            // above because its presence would rule out the recovery.
            a.SaveGameVerson();
            a.GameCoin = 5000;
            a.UnlockedStageCount = 2;
            a.UnlockedBalls = [10001, 10007];
            a.SetStageStarsByIndexToJson(1, 1);
            a.SetStageScoreByIndexToJson(1, 99);
        });
        // Brings the preference copy of the unlock count in line with the save's 2.
        Prefs.SetInt("PFBPES3UnlockStageCount", 2);
        Launch();

        Assert.Equal(4, _archive.UnlockedStageCount);
        // The old progress has 1234 gems; the larger 5000 stays, as a recovery may not take
        // anything away.
        Assert.Equal(5000, _archive.GameCoin);
        // The save's own skins keep their order, and the missing 10003 and 10005 are added behind
        // them.
        Assert.Equal(new[] { 10001, 10007, 10003, 10005 }, _archive.UnlockedBalls);
        // Level 1 keeps its own record; levels 3 and 4 come from old levels 2 and 3.
        Assert.Equal(new[] { (1, 99), (0, 0), (1, 420), (3, 10) },
            Enumerable.Range(1, 4).Select(i => (_archive.GetStageStarsByIndexFormJson(i), _archive.GetStageScoreByIndexFormJson(i))));
        Assert.True(ReportShown);
        var view = Ui.GetPanel<MOldToNewPanel>()!.GetView<MoldtonewPanelView>()!;
        // Before and after in pairs: levels 2 to 4, stars 1 to 5, skins 2 to 4, gems 5000
        // unchanged. The stars after are 1 + 0 + 1 + 3 over levels 1 to 4.
        Assert.Equal(new[] { "2", "4", "1", "5", "2", "4", "5000", "5000" },
            new[] { view.line12_text, view.line13_text, view.line22_text, view.line23_text, view.line42_text, view.line43_text, view.line52_text, view.line53_text }.Select(t => t!.Content));
        Assert.Equal(VTools.GetLanguageText(116008), view.line51_text!.Content);
        Assert.Equal(1, Prefs.GetInt(MLegacyMove.MoveSuccessKey));
    }

    /// <summary>
    /// An explicit implementation takes over IDisposable from the base class, so a caller disposing
    /// through the interface arrives here. The base clean-up therefore has to be called by hand.
    /// </summary>
    void IDisposable.Dispose()
    {
        UrlOpener.SetHandler(_oldUrls);
        MSdkSettings.ResetForTests();
        MToast.ResetForTests();
        VTools.TextSource = null;
        DataRecord.ResetForTests();
        VStorage.Reset();
        base.Dispose();
        // A folder that cannot be deleted because of an I/O error is left in the temporary
        // directory and does not fail the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
