/*
 * Tests the archive base class through a probe subclass, a real save store in a temporary folder
 * and a runtime that calls the archive's DoUpdate each frame. The warm-up comes first: it starts
 * with ReadAll, takes values off a queue over several frames, and saving is refused until it ends.
 * FinishWarmUp therefore precedes the tests that expect a save to succeed. Reads and Ran on the
 * probe record which getters and save methods ran and in what order. The log sink and the state of
 * V are shared by the process, so the constructor replaces them and Dispose puts them back.
 */
using Engine;
using Engine.Storage;
using Ostrel;
using Xunit;

namespace Framework.Tests.Data;

/// <summary>The archive base: the warm-up read, the save methods at once and spread, the binding getters, the launch info.</summary>
public sealed class VArchiveModuleTests : IDisposable
{
    /// <summary>
    /// The random folder name keeps the tests from seeing each other's save files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "varchive-tests", Guid.NewGuid().ToString("N"));
    private readonly RecordingLogSink _logs = new();
    private readonly ILogSink _oldSink;
    private readonly Runtime _runtime;
    private readonly SaveFileStore _store;
    private readonly ProbeArchive _archive;

    /// <summary>An archive with three values to read (one fails) and three save methods of its own.</summary>
    private sealed class ProbeArchive : VArchiveModule
    {
        public ProbeArchive(SaveFileStore store) : base(store)
        {
        }

        public readonly List<string> Reads = new();
        public readonly List<string> Ran = new();
        public bool Throw;
        public bool Refuse;

        public int First
        {
            get
            {
                Reads.Add(nameof(First));
                return 1;
            }
        }

        /// <summary>
        /// Throws on purpose, to show that one unreadable value is logged and the warm-up goes on
        /// to Last.
        /// </summary>
        public int Broken => throw new InvalidOperationException("cannot read it");

        public int Last
        {
            get
            {
                Reads.Add(nameof(Last));
                return 2;
            }
        }

        public void Bind(string platform, string id) => SetBinding(platform, id);

        /// <summary>
        /// Save methods are picked up by their ES_ prefix, even when private. A bool method reports
        /// failure by returning false, a void one only by throwing, and the probe has both kinds.
        /// </summary>
        private bool ES_first()
        {
            Ran.Add("first");
            return true;
        }

        private void ES_throws()
        {
            Ran.Add("throws");
            if (Throw) throw new InvalidOperationException("disk gone");
        }

        private bool ES_last()
        {
            Ran.Add("last");
            return !Refuse;
        }
    }

    public VArchiveModuleTests()
    {
        Directory.CreateDirectory(_folder);
        _oldSink = Log.SetSink(_logs);
        V.ResetForTests();
        V.logEnable = true;
        _runtime = Runtime.Create();
        _store = new SaveFileStore(_folder);
        _archive = new ProbeArchive(_store);
        // Warm-up reads, spread saves and queued uploads advance only in DoUpdate, so without this
        // registration stepping frames would move none of them.
        _runtime.AddSystem(FramePhase.Update, _archive.DoUpdate);
    }

    public void Dispose()
    {
        Log.SetSink(_oldSink);
        V.ResetForTests();
        try
        {
            // A folder that cannot be deleted because of an I/O error is left behind, so that
            // cleanup does not fail the test.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Step(int frames = 1, float dt = 1f / 60f) => _runtime.RunFrames(frames, dt);

    private void FinishWarmUp()
    {
        _archive.ReadAll();
        // The limit of 1000 frames is ample at two frames a value.
        _runtime.RunUntil(() => !_archive.IsWarmingUp, 1000, 1f / 60f);
    }

    [Fact]
    public void The_warm_up_waits_for_the_launch_then_reads_one_value_every_second_frame()
    {
        var count = _archive.PendingWarmupReads.Count;
        Assert.Contains("bind_platform_name", _archive.PendingWarmupReads);
        // Frames that pass before ReadAll must leave the queue as it is.
        Step(10);
        Assert.Equal(count, _archive.PendingWarmupReads.Count);

        _archive.ReadAll();
        Step(4);
        // Four frames at one read every second frame take two values off the queue.
        Assert.Equal(count - 2, _archive.PendingWarmupReads.Count);

        Step(2 * count);
        Assert.False(_archive.IsWarmingUp);
        // Broken is missing from the list because its getter throws before it could record
        // anything; the error line proves it was tried.
        Assert.Equal(["First", "Last"], _archive.Reads);
        Assert.True(_logs.Contains(LogLevel.Error, "读取存档失败,name = Broken,error cannot read it"));
    }

    [Fact]
    public void Saving_is_refused_while_the_warm_up_reads()
    {
        _archive.ReadAll();
        Assert.False(_archive.SaveAll(true));
        Assert.Empty(_archive.Ran);
    }

    [Fact]
    public void Saving_at_once_runs_every_method_and_reports_any_failure()
    {
        FinishWarmUp();
        // The base class's own methods come before those of the subclass, an order the spread save
        // test also counts on.
        Assert.Equal(["ES_bind_platform_name", "ES_bind_platform_id", "ES_first", "ES_throws", "ES_last"], _archive.SaveMethodNames);

        Assert.True(_archive.SaveAll(true));
        Assert.True(_logs.Contains(LogLevel.Info, "存档写盘成功……"));

        _logs.Clear();
        _archive.Ran.Clear();
        _archive.Throw = true;
        Assert.False(_archive.SaveAll(true));
        // A failure does not stop the run: "last" still follows "throws", and only the overall
        // result turns false.
        Assert.Equal(["first", "throws", "last"], _archive.Ran);
        Assert.True(_logs.Contains(LogLevel.Error, "存档发生错误, ES_throws,error disk gone"));
        Assert.False(_logs.Contains(LogLevel.Info, "存档写盘成功……"));

        _archive.Throw = false;
        _archive.Refuse = true;
        Assert.False(_archive.SaveAll(true));
        Assert.True(_logs.Contains(LogLevel.Error, "存档发生错误, ES_last"));
    }

    [Fact]
    public void A_spread_save_waits_ten_seconds_of_game_time_then_runs_one_method_every_second_frame()
    {
        FinishWarmUp();
        Assert.False(_archive.SaveAll(false));
        Assert.False(_archive.IsSpreadSaving);

        // 110 frames of 0.1 s add 11 s, enough to pass the ten-second minimum that refused the
        // first call.
        Step(110, 0.1f);
        Assert.True(Time.GameTime > VArchiveModule.SpreadSaveMinGameTime);
        _archive.Throw = true;
        Assert.True(_archive.SaveAll(false));
        // One method runs every second frame. These two frames go to ES_bind_platform_name, which
        // leaves no trace in Ran. Four more cover ES_bind_platform_id and "first", and the next
        // four cover "throws" and "last".
        Step(2);
        Assert.Empty(_archive.Ran);

        Step(4);
        Assert.Equal(["first"], _archive.Ran);
        Step(4);
        Assert.Equal(["first", "throws", "last"], _archive.Ran);
        // The save ends only after a further step beyond the last method, and the earlier failure
        // still withholds the success message.
        Step(2);
        Assert.False(_archive.IsSpreadSaving);
        Assert.True(_logs.Contains(LogLevel.Error, "存档发生错误, ES_throws,error disk gone"));
        Assert.False(_logs.Contains(LogLevel.Info, "存档写盘成功……"));
    }

    [Fact]
    public void The_binding_is_read_once_from_the_save_file_and_written_only_when_known()
    {
        Assert.Equal("", _archive.bind_platform_name);
        Assert.Equal("", _archive.bind_platform_id);
        FinishWarmUp();
        Assert.True(_archive.SaveAll(true));
        // With no binding known the save succeeds but writes no key, so an unbound archive does
        // not store empty values.
        Assert.False(_store.KeyExists(VArchiveModule.BindPlatformKey));

        _archive.Bind("FBAndroid", "1234");
        Assert.True(_archive.SaveAll(true));
        Assert.Equal("FBAndroid", _store.Get(VArchiveModule.BindPlatformKey, ""));
        Assert.Equal("1234", _store.Get(VArchiveModule.BindIdKey, ""));

        // A new store over the same folder has to take the values from disk, which proves they
        // were really written.
        var next = new ProbeArchive(new SaveFileStore(_folder));
        Assert.Equal(("FBAndroid", "1234"), (next.bind_platform_name, next.bind_platform_id));
    }

    [Fact]
    public void Uploads_that_cannot_start_are_answered_false_in_order_one_per_update()
    {
        var answers = new List<string>();
        _archive.UploadArchive2Cloud(ok => answers.Add("a" + ok));
        // A null callback is allowed, and its request still uses up one update, which is why "c"
        // needs two more steps.
        _archive.UploadArchive2Cloud(null);
        _archive.UploadArchive2Cloud(ok => answers.Add("c" + ok));
        Assert.Empty(answers);

        Step();
        Assert.Equal(["aFalse"], answers);
        Step(2);
        Assert.Equal(["aFalse", "cFalse"], answers);
        Assert.Equal(0, _archive.PendingUploads);
    }

    [Fact]
    public void A_bound_account_gets_no_upload_while_the_cloud_archive_is_off()
    {
        _archive.Bind("FBAndroid", "1234");
        // Starts as true so that a false afterwards proves the callback was called.
        var answer = true;
        _archive.UploadArchive2Cloud(ok => answer = ok);
        Step();
        Assert.False(answer);
        Assert.True(_logs.Contains(LogLevel.Warning, "cloud archive is off"));
    }

    [Fact]
    public void The_launch_info_is_taken_once()
    {
        Assert.Equal("", _archive.firstLaunchVersion);
        _runtime.Time.Now = () => new DateTime(2026, 12, 26, 8, 0, 0);
        _archive.InitFirstLaunchInfo();
        var first = _archive.firstLaunchDateTime;
        Assert.Equal(Platform.Version, _archive.firstLaunchVersion);
        // The text form depends on the machine's culture, so the expected value is built with the
        // same format instead of a literal.
        Assert.Equal(new DateTime(2026, 12, 26, 8, 0, 0).ToString("G"), first);

        _runtime.Time.Now = () => new DateTime(2027, 1, 1);
        // With the clock moved on, a second call must keep the values of the first.
        _archive.InitFirstLaunchInfo();
        Assert.Equal(first, _archive.firstLaunchDateTime);
    }
}
