/*
 * Checks that attribution tokens go out when a count or play time reaches its threshold, and do
 * not go out again after a restart. Launch stands for a process start: it reopens both stores from
 * the same folder, rebuilds the entry and archive, and initialises a new AdjustRecord. Thresholds
 * come from a small table handed over through tableSource. What was sent is read from
 * MAttribution's recorder, which outlives Launch, so tokens from before and after a restart appear
 * in one list unless a test clears it.
 */
using Engine;
using Engine.Storage;
using Game.Tests.Play;
using Game.Tests.Screens;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Services;

/// <summary>
/// The attribution milestones over a save and preference store on a temporary folder; a restart
/// opens both stores again from disk and makes a new milestone tracker, as a new process does.
/// </summary>
public sealed class AttributionTests : SdkFixture
{
    /// <summary>
    /// Rows are tab-separated in this column order. Their trailing tab leaves id_ios empty, so the
    /// tokens come from ids.
    /// </summary>
    private const string Header = "key type data ids id_ios";

    // Videos finished 1, 5, 10; video clicks 1, 3 (two tokens at 3); interstitial clicks 2; play time 30 and 60 minutes.
    private static readonly string[] FullRows =
    {
        "40001\t7\t5\trvw005\t", "40002\t7\t1\trvw001\t", "40003\t7\t10\trvw010\t",
        "41001\t11\t1\tisv001\t",
        "42001\t12\t1\trvc001\t", "42002\t12\t3\trvc003\t", "42003\t12\t3\trvc03b\t",
        "43001\t13\t2\tisc002\t",
        "20001\t2\t30\tptm030\t", "20002\t2\t60\tptm060\t",
    };

    /// <summary>
    /// Set once per test instance, so each Launch within a test finds the files left by the one
    /// before.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "attribution-tests", Guid.NewGuid().ToString("N"));
    private ScreenEntry _entry = null!;
    private MArchiveModule _archive = null!;
    private AdjustRecord _record = null!;
    private AdjustidsSheetData? _table = Table(FullRows);

    public AttributionTests()
    {
        Directory.CreateDirectory(_folder);
        // Must be set before Launch, whose Init needs the table. The lambda reads the field on
        // each call, so assigning _table later takes effect at the next attempt.
        AdjustRecord.tableSource = () => _table;
        Launch();
    }

    private static AdjustidsSheetData Table(params string[] rows) => TestSheets.Table<AdjustidsSheetData>(AdjustidsSheetData.TableName, Header, rows);

    // A process start: stores read from disk, an entry with the callback module and the save, a new tracker initialised.
    private void Launch()
    {
        V.ResetForTests();
        var prefs = new PrefStore(_folder);
        var saves = new SaveFileStore(_folder);
        // The same two stores serve VStorage and the archive, so both see one set of saved values.
        VStorage.Use(saves, prefs);
        _entry = new ScreenEntry();
        _entry.registry.AddModule(new VCallBackModule());
        _archive = new MArchiveModule(saves, prefs);
        _entry.registry.AddModule(_archive);
        _entry.registry.InitializeModules();
        V.entry = _entry;
        new GameObject("entry").AddComponent<ScreenEntryDriver>().entry = _entry;
        _record = new GameObject("tracker").AddComponent<AdjustRecord>();
        _record.Init();
    }

    private List<string> Sent() => MAttribution.TrackedTokens().ToList();

    [Fact]
    public void Each_click_milestone_goes_out_once_at_its_threshold_across_restarts()
    {
        var sentAt = new List<string[]>();
        for (var click = 1; click <= 4; click++)
        {
            _record.ADJTMgr!.ClickVideoAdOfAdd2AdJust();
            sentAt.Add(Sent().ToArray());
            MAttribution.Recorder.Clear();
            // Restarting between clicks 2 and 3 proves the count is saved: the tokens for 3 would
            // otherwise not go out on the third click.
            if (click == 2) Launch();
        }
        // One interstitial click before the restart and two after it make three. The token belongs
        // to the second and must not repeat on the third.
        _record.ADJTMgr!.AddRecordPlayerClickInstializeAD();
        Launch();
        _record.ADJTMgr!.AddRecordPlayerClickInstializeAD();
        _record.ADJTMgr!.AddRecordPlayerClickInstializeAD();
        Assert.Equal(new[] { new[] { "rvc001" }, Array.Empty<string>(), new[] { "rvc003", "rvc03b" }, Array.Empty<string>() }, sentAt);
        Assert.Equal(new[] { "isc002" }, Sent());
        Assert.Equal(new[] { "rvc001", "rvc003", "rvc03b" }, _record.sendedID.ClickVideoTimes);
    }

    [Fact]
    public void A_video_total_already_past_three_thresholds_sends_them_in_ascending_order_and_never_again()
    {
        // A total of 12 is past 1, 5 and 10 at once. The table lists 5 before 1, so the expected
        // order comes from the thresholds, not the rows.
        VStorage.Prefs.SetInt(PlayerBaseData.VideoSumKey, 12);
        _record.ADJTMgr!.FinishedVideoAdOfAdd2Adjust();
        Assert.Equal(new[] { "rvw001", "rvw005", "rvw010" }, Sent());
        Launch();
        _record.ADJTMgr!.FinishedVideoAdOfAdd2Adjust();
        Assert.Equal(3, Sent().Count);
    }

    [Fact]
    public void Play_time_milestones_go_out_in_key_order_one_per_report()
    {
        // The table counts minutes and the report seconds: 30 minutes is 1800, so 1799 is still
        // one second short.
        _record.OnUpdateAllPlayTime(1799f);
        Assert.Empty(Sent());
        _record.OnUpdateAllPlayTime(1800f);
        Assert.Equal(new[] { "ptm030" }, Sent());
        Launch();
        // Far past the next two: one now, the next at the following report.
        _record.OnUpdateAllPlayTime(99999f);
        Assert.Equal(new[] { "ptm030", "ptm060" }, Sent());
        // The counter stands one past the number of milestones sent, so two sent give 3. Beyond
        // PlayTimeMilestones nothing more goes out.
        Assert.Equal(3, _archive.MPlaytimeTimes);
        _archive.MPlaytimeTimes = AdjustRecord.PlayTimeMilestones + 1;
        _record.OnUpdateAllPlayTime(99999f);
        Assert.Equal(2, Sent().Count);
    }

    [Fact]
    public void A_table_lacking_a_kind_is_retried_every_ten_seconds_of_game_time_with_the_play_time_check_subscribed_once()
    {
        // Dropping the type 12 rows removes the video click milestones, which is enough to make
        // initialisation fail.
        _table = Table(FullRows.Where(r => !r.Contains("\t12\t")).ToArray());
        Launch();
        Assert.Null(_record.ADJTMgr);
        // Within 25 seconds the attempts fall at 0, 10 and 20 seconds. The next ten seconds
        // include the fourth, which finds the full table.
        Runtime.RunFrames(60 * 25, 1f / 60f);
        Assert.Equal(3, _record.initAttempts);
        Assert.Equal(3, Lines(LogLevel.Warning).Count(l => l == "数据表没加载成功，初始化失败."));
        _table = Table(FullRows);
        Runtime.RunFrames(60 * 10, 1f / 60f);
        Assert.NotNull(_record.ADJTMgr);
        Assert.True(_record.isInited);
        Assert.Equal(1, _record.playTimeSubscriptions);
        // A second Init must only warn. The attempt count staying at 4 over 20 more seconds shows
        // that the retry has stopped.
        _record.Init();
        Assert.Contains("不要重复初始化", Lines(LogLevel.Warning));
        Runtime.RunFrames(60 * 20, 1f / 60f);
        Assert.Equal(4, _record.initAttempts);
    }

    [Fact]
    public void An_unreadable_sent_record_is_replaced_by_an_empty_one_so_its_tokens_may_go_again()
    {
        _record.ADJTMgr!.ClickVideoAdOfAdd2AdJust();
        VStorage.Prefs.SetString(AdjustRecord.SendedIDKey, "{not json");
        // The broken text has to be written to disk, because Launch opens a new PrefStore that
        // reads it from there.
        VStorage.Prefs.Save();
        Launch();
        // The first 23 characters reach just past the first null, enough to show that a fresh
        // record was written.
        Assert.Equal("{\"ContinuousLogin\":null", VStorage.Prefs.GetString(AdjustRecord.SendedIDKey)[..23]);
        _record.ADJTMgr!.ClickVideoAdOfAdd2AdJust();
        Assert.Equal(new[] { "rvc001", "rvc001" }, Sent());
    }

    [Fact]
    public void An_empty_app_token_turns_attribution_off()
    {
        MAttribution.AppToken = "";
        // With an empty token Start leaves IsStarted false, and a click that would reach the first
        // threshold records nothing.
        MAttribution.Start(_ => { });
        _record.ADJTMgr!.ClickVideoAdOfAdd2AdJust();
        Assert.False(MAttribution.IsStarted);
        Assert.Empty(MAttribution.Recorder.Records);
    }
}
