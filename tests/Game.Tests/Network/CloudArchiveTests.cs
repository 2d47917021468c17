/*
 * Runs the archive module against a loopback HTTP server, with the local save held by an
 * ArchiveFixture. A test acts on the module, lets Until run frames until the callbacks have come,
 * then compares save files, the server's stored files and recorded requests, and the log. The
 * constructor gives both sides the same tokens and attaches the cloud client before the fixture
 * warms up. A successful first BindAccountInfo queues an upload of its own, so tests either wait
 * for PendingUploads to reach zero or count that extra request. The last tests work on the
 * switch's files directly, or on the client's address check alone.
 */
using Engine;
using Engine.Storage;
using Game.Tests.Data;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Network;

/// <summary>
/// The archive module's cloud half against a real server on 127.0.0.1: the upload's form, the
/// download outcomes, binding, and applying another account's save with its crash-safe switch.
/// </summary>
public sealed class CloudArchiveTests : IDisposable
{
    private const string Platform = MFBModule.MFBTAG;
    private readonly ArchiveFixture _f = new();
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// Read by both sides: the server gets the tokens under account digests, the client looks them
    /// up by plain id. An id missing here, such as C3, is therefore unknown to both.
    /// </summary>
    private readonly Dictionary<string, string> _tokens = new() { ["A1"] = "token-a", ["B2"] = "token-b" };
    private GameObject? _launcher;

    public CloudArchiveTests()
    {
        // The server is keyed by digest because that is what the cloud path holds; the plain id
        // would not match.
        foreach (var (id, token) in _tokens) _server.Tokens[VArchiveModule.AccountDigest(Platform, id)] = token;
        Attach(_f.Archive);
        _f.WarmUp();
    }

    public void Dispose()
    {
        _server.Dispose();
        _f.Dispose();
    }

    private void Attach(VArchiveModule archive)
    {
        // The lookup runs against _tokens when the client asks and yields null for an unknown id,
        // which leads to a request without an Authorization header.
        archive.cloudClient = VCloudArchiveClient.Create(_server.BaseUrl, (_, id) => _tokens.GetValueOrDefault(id));
        // Kept short because the tests wait in real time for a request that has to time out.
        archive.cloudClient!.timeoutSeconds = 1;
    }

    /// <summary>
    /// Must match the name the server files an upload under: product name, platform, then the id's
    /// digest with ".es3". Tests use it both to plant a cloud save and to read one back.
    /// </summary>
    private string CloudPath(string id) => Engine.Platform.ProductName + "/" + Platform + "/" + VArchiveModule.AccountDigest(Platform, id) + ".es3";

    /// <summary>
    /// Frames have to keep running during the wait, since the module's requests and callbacks
    /// advance with them; a plain sleep would never see the condition change.
    /// </summary>
    private void Until(Func<bool> condition) => RealTime.Until(() => _f.RunFrames(1), condition);

    /// <summary>A save file of another account, as the cloud would hold it.</summary>
    private byte[] ForeignSave(string id, int unlocked, int gems)
    {
        // A fresh folder beside the fixture's, not inside it, so building this save cannot touch
        // the save or the downloads under test.
        var folder = Path.Combine(_f.Folder, "..", "foreign-" + Guid.NewGuid().ToString("N"));
        var store = new SaveFileStore(folder);
        store.Set(MArchiveModule.KeyOf(MTag.UnlockStageCount), unlocked);
        store.Set(MArchiveModule.KeyOf(MTag.CoinsNumber), gems);
        // The two binding keys make this a save of the given account. The bytes are read straight
        // after the last Set, which relies on Set having written the file.
        store.Set(VArchiveModule.BindPlatformKey, Platform);
        store.Set(VArchiveModule.BindIdKey, id);
        return File.ReadAllBytes(store.DefaultPath);
    }

    [Fact]
    public void A_bound_save_goes_up_whole_with_the_form_fields_and_the_accounts_token()
    {
        _f.Archive.GameCoin = 321;
        Assert.True(_f.Archive.BindAccountInfo(Platform, "A1"));
        bool? answer = null;
        _f.Archive.UploadArchive2Cloud(ok => answer = ok);
        // Waiting for the answer alone is not enough for the counts below: the queue must be empty
        // too, so that both the binding's upload and this one are finished.
        Until(() => answer is not null && _f.Archive.PendingUploads == 0);

        Assert.True(answer);
        var posts = _server.Received.Where(r => r.Method == "POST").ToArray();
        Assert.Equal(2, posts.Length);                  // the binding's own upload, then ours
        var form = posts[^1].Form;
        Assert.Equal("/upload_data_file.php", posts[^1].PathAndQuery);
        Assert.Equal("Bearer token-a", posts[^1].Authorization);
        Assert.Equal(Engine.Platform.ProductName, form["gameName"].Text);
        Assert.Equal(Platform, form["accountPlatform"].Text);
        Assert.Equal(VArchiveModule.AccountDigest(Platform, "A1") + ".es3", form["archive"].FileName);
        Assert.Equal("application/octet-stream", form["archive"].ContentType);
        // The file as it is after the save methods ran: the binding is in it.
        Assert.Equal(File.ReadAllBytes(_f.Saves.DefaultPath), form["archive"].Data);
        // Checks the binding in the local save; with the byte comparisons around it, this shows
        // that the uploaded form and the server's copy carry it as well.
        Assert.Equal("A1", _f.Saves.Get(VArchiveModule.BindIdKey, ""));
        Assert.Equal(File.ReadAllBytes(_f.Saves.DefaultPath), _server.Files[CloudPath("A1")]);
        Assert.DoesNotContain(_f.Logs.Lines, l => l.Message.Contains("token-a") || l.Message.Contains("A1"));
    }

    [Fact]
    public void Uploads_are_answered_in_order_unbound_ones_false_without_a_request()
    {
        var answers = new List<string>();
        // No account is bound yet, so the answer comes within one frame and the server sees
        // nothing.
        _f.Archive.UploadArchive2Cloud(ok => answers.Add("unbound " + ok));
        _f.RunFrames(1);
        Assert.Equal(["unbound False"], answers);
        Assert.Empty(_server.Received);

        _f.Archive.BindAccountInfo(Platform, "A1");
        _f.Archive.UploadArchive2Cloud(ok => answers.Add("first " + ok));
        _f.Archive.UploadArchive2Cloud(ok => answers.Add("second " + ok));
        Until(() => answers.Count == 3);
        Assert.Equal(["unbound False", "first True", "second True"], answers);
        // Three requests for two explicit uploads: the binding sent the first. The unbound call
        // added none.
        Assert.Equal(3, _server.Received.Count);
        // Uploads go one after another; the next request opens only when the one before it has
        // ended. Parallel requests could let an older save land last.
        Assert.Equal(1, _server.MostOpenAtOnce);
    }

    public static TheoryData<ServerMode> Failures => new() { ServerMode.Error500, ServerMode.Slow, ServerMode.Drop };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_upload_answers_false_and_leaves_the_cloud_as_it_was(ServerMode mode)
    {
        _f.Archive.BindAccountInfo(Platform, "A1");
        // The binding's upload must finish while the server still works normally, otherwise there
        // would be no cloud file to compare with.
        Until(() => _f.Archive.PendingUploads == 0);
        var before = _server.Files[CloudPath("A1")];
        // Changes the save, so an upload that got through would bring different bytes.
        _f.Archive.GameCoin = 999;
        _server.Mode = mode;
        bool? answer = null;
        _f.Archive.UploadArchive2Cloud(ok => answer = ok);
        Until(() => answer is not null);
        // The message carries the last five log lines and the request count, to tell a wrong
        // answer from a request that was not made.
        Assert.False(answer, string.Join(" | ", _f.Logs.Lines.Select(l => l.Message).TakeLast(5)) + " reqs " + _server.Received.Count);
        // Compares references, not contents: even a rewrite with equal bytes would put a new array
        // here and fail.
        Assert.Same(before, _server.Files[CloudPath("A1")]);
        Assert.Contains(_f.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("存档上传错误"));
    }

    public static TheoryData<string, ServerMode, bool, bool> DownloadOutcomes => new()
    {
        // account, server mode, success reported, download kept
        { "A1", ServerMode.Normal, true, true },       // a cloud save
        { "B2", ServerMode.Normal, true, false },      // 404: the account has none
        { "A1", ServerMode.Error500, false, false },
        { "A1", ServerMode.Slow, false, false },
        { "A1", ServerMode.Garbled, false, false },
        { "A1", ServerMode.Drop, false, false },
        { "C3", ServerMode.Normal, false, false },     // 401: no token known for it
    };

    /// <summary>
    /// Success and a kept file are separate results. For B2 the 404 is a valid answer, so success
    /// is true while no file stays; a caller must check for the file before it treats the download
    /// as a save.
    /// </summary>
    [Theory]
    [MemberData(nameof(DownloadOutcomes))]
    public void Only_not_found_means_no_cloud_save_and_only_a_readable_save_is_kept(string id, ServerMode mode, bool success, bool kept)
    {
        var cloud = ForeignSave("A1", 9, 70);
        _server.Files[CloudPath("A1")] = cloud;
        // C3 has a file on the server too, so its row fails for want of a token and not because
        // the save is missing. B2 gets no file, which gives the 404.
        _server.Files[CloudPath("C3")] = cloud;
        var stale = VArchiveModule.DownloadFileName(Platform, id);
        // An older download with other values (2 and 2 against 9 and 70) already lies at the
        // target name. It must be gone after a failure or a 404, and replaced after a success.
        _f.Saves.SaveRawBytes(ForeignSave(id, 2, 2), stale);
        _server.Mode = mode;
        var answers = new List<(bool ok, string file)>();
        _f.Archive.DownloadSpecifyArchive(Platform, id, (_, _, ok, file) => answers.Add((ok, file)));
        Until(() => answers.Count == 1);

        Assert.Equal(success, answers[0].ok);
        Assert.Equal(stale, answers[0].file);
        Assert.Equal(kept, _f.Saves.FileExists(stale));
        if (kept) Assert.Equal(cloud, _f.Saves.LoadRawBytes(stale));
        // A request is made even without a token: for C3 the header is null, for A1 it is "Bearer
        // token-a".
        Assert.Equal(_tokens.TryGetValue(id, out var token) ? "Bearer " + token : null, _server.Received[^1].Authorization);
    }

    /// <summary>
    /// A request for an account already waiting joins it instead of starting another. Calls 1 and 3
    /// ask for A1 and share one request, call 2 asks for B2, so the answers come as 1, 3, 2 from
    /// two requests.
    /// </summary>
    [Fact]
    public void Downloads_of_one_account_are_answered_together_and_the_next_account_follows()
    {
        var order = new List<string>();
        _f.Archive.DownloadSpecifyArchive(Platform, "A1", (_, id, _, file) => order.Add("1:" + id + ":" + file));
        _f.Archive.DownloadSpecifyArchive(Platform, "B2", (_, id, _, _) => order.Add("2:" + id));
        _f.Archive.DownloadSpecifyArchive(Platform, "A1", (_, id, _, file) => order.Add("3:" + id + ":" + file));
        // An empty platform is refused with a log line and no request; the null callback must be
        // tolerated.
        _f.Archive.DownloadSpecifyArchive("", "A1", null);
        Until(() => order.Count == 3);
        var a = VArchiveModule.DownloadFileName(Platform, "A1");
        Assert.Equal(["1:A1:" + a, "3:A1:" + a, "2:B2"], order);
        Assert.Equal(2, _server.Received.Count);
        Assert.Contains(_f.Logs.Lines, l => l.Level == LogLevel.Error && l.Message == "参数无效");
    }

    [Fact]
    public void Binding_takes_a_fresh_account_once_and_refuses_another_while_bound()
    {
        var download = VArchiveModule.DownloadFileName(Platform, "A1");
        // A leftover download for the account about to be bound; a successful binding deletes it.
        _f.Saves.SaveRawBytes(ForeignSave("A1", 3, 3), download);
        Assert.False(_f.Archive.BindAccountInfo("", "A1"));
        Assert.True(_f.Archive.BindAccountInfo(Platform, "A1"));
        Assert.False(_f.Saves.FileExists(download));
        // No frame has run since the binding, so its upload is still queued. Binding the same
        // account again returns true but leaves the count at one.
        Assert.Equal(1, _f.Archive.PendingUploads);
        Assert.True(_f.Archive.BindAccountInfo(Platform, "A1"));
        Assert.Equal(1, _f.Archive.PendingUploads);
        Assert.False(_f.Archive.BindAccountInfo(Platform, "B2"));
        Assert.Equal("A1", _f.Archive.bind_platform_id);
        Assert.Contains(_f.Logs.Lines, l => l.Message == "需要切换存放,请调用别的接口……");
    }

    /// <summary>
    /// ApplyCloudArchive refuses to work without a launch manager in the scene, so tests that
    /// expect a switch call this first.
    /// </summary>
    private void Launcher() => _launcher = new GameObject("launcher").AddComponent<VLaunchManager>().GameObject;

    [Fact]
    public void Applying_a_cloud_save_moves_the_old_save_aside_and_the_module_writes_nothing_more()
    {
        Launcher();
        _f.Archive.GameCoin = 40;
        _f.Archive.BindAccountInfo(Platform, "A1");
        // The bound account's save must have reached the cloud first, so that the refusal further
        // down comes from the later coin change alone.
        Until(() => _f.Archive.PendingUploads == 0);
        var cloud = ForeignSave("B2", 12, 500);
        // Puts the download in place directly; the switch reads it from the save folder and needs
        // no request.
        _f.Saves.SaveRawBytes(cloud, VArchiveModule.DownloadFileName(Platform, "B2"));

        Assert.False(_f.Archive.ApplyCloudArchive(Platform, "A1"));        // the bound account: nothing
        // A value the cloud has not acknowledged keeps the save where it is until it went up.
        _f.Archive.GameCoin = 45;
        Assert.False(_f.Archive.ApplyCloudArchive(Platform, "B2"));
        Assert.False(_f.Archive.IsSwitching);
        Assert.Equal(45, _f.Saves.Get(MArchiveModule.KeyOf(MTag.CoinsNumber), 0));
        bool? sent = null;
        _f.Archive.UploadArchive2Cloud(ok => sent = ok);
        Until(() => sent is not null);
        var old = File.ReadAllBytes(_f.Saves.DefaultPath);
        // Local save and cloud copy are now byte for byte the same, which is the state that lets
        // the switch go ahead.
        Assert.Equal(old, _server.Files[CloudPath("A1")]);
        Assert.True(_f.Archive.ApplyCloudArchive(Platform, "B2"));
        Assert.Equal(cloud, File.ReadAllBytes(_f.Saves.DefaultPath));
        Assert.Equal(old, File.ReadAllBytes(_f.Saves.DefaultPath + VArchiveModule.AsideSuffix));
        Assert.True(_f.Archive.IsSwitching);

        // What the old session still does lands nowhere: setters, saves, uploads, teardown.
        _f.Archive.GameCoin = 41;
        _f.Archive.SaveAll(true);
        _f.Archive.UploadArchive2Cloud(null);
        _f.RunFrames(3);
        _f.Archive.DoDestroy();
        // The old session still holds A1's values in memory. Had one of the calls above written,
        // it would have overwritten B2's save.
        Assert.Equal(cloud, File.ReadAllBytes(_f.Saves.DefaultPath));
        Assert.Equal(2, _server.Received.Count(r => r.Method == "POST"));   // the binding's upload, ours, and nothing after

        // The next start follows a switch; once launched the aside and the marker go.
        Assert.True(VArchiveModule.ResumeSwitch(_f.Saves));
        VArchiveModule.CompleteSwitch(_f.Saves);
        Assert.False(_f.Saves.FileExists(VArchiveModule.SwitchMarkerFile));
        Assert.False(File.Exists(_f.Saves.DefaultPath + VArchiveModule.AsideSuffix));
        // Without the marker there is no switch to resume, so a normal start gets false.
        Assert.False(VArchiveModule.ResumeSwitch(_f.Saves));
    }

    [Fact]
    public void Without_a_cloud_save_the_switch_starts_a_save_holding_only_the_new_binding()
    {
        Launcher();
        _f.Archive.GameCoin = 40;
        _f.Archive.BindAccountInfo(Platform, "A1");
        Until(() => _f.Archive.PendingUploads == 0);
        Assert.True(_f.Archive.ApplyCloudArchive(Platform, "B2"));
        // The 40 coins of the old account are not carried over: the two binding keys are all that
        // is stored.
        Assert.Equal([VArchiveModule.BindIdKey, VArchiveModule.BindPlatformKey], _f.StoredKeys());
        Assert.Equal("B2", _f.Saves.Get(VArchiveModule.BindIdKey, ""));
    }

    [Fact]
    public void Nothing_is_applied_without_a_launcher_or_from_an_unreadable_download()
    {
        _f.Archive.GameCoin = 40;
        var before = File.ReadAllBytes(_f.Saves.DefaultPath);
        _f.Saves.SaveRawBytes(ForeignSave("B2", 12, 500), VArchiveModule.DownloadFileName(Platform, "B2"));
        // The download is readable here, so the missing launcher is the only reason to refuse.
        Assert.False(_f.Archive.ApplyCloudArchive(Platform, "B2"));
        Assert.Contains(_f.Logs.Lines, l => l.Message == "无法重启游戏，不能更换存档……");

        Launcher();
        // Now the launcher exists and the download is spoilt, which isolates the second reason.
        // The refusal must come before the marker is written or the save is moved.
        File.WriteAllText(Path.Combine(_f.Folder, VArchiveModule.DownloadFileName(Platform, "B2")), "garbage");
        Assert.False(_f.Archive.ApplyCloudArchive(Platform, "B2"));
        Assert.Equal(before, File.ReadAllBytes(_f.Saves.DefaultPath));
        Assert.False(_f.Archive.IsSwitching);
        Assert.False(_f.Saves.FileExists(VArchiveModule.SwitchMarkerFile));
    }

    public static TheoryData<bool, bool, bool> Crashes => new()
    {
        // the old save was moved aside, the download still waits beside the save, the switch is finished (else undone)
        { true, true, true },
        { true, false, false },
        { false, true, false },     // the crash came after the marker, before the old save moved
    };

    /// <summary>
    /// Builds the files a crash would leave and calls ResumeSwitch as the next start would. With
    /// the save aside and the download present, the download becomes the save; with the download
    /// gone, the aside copy goes back; with the save still in place, the switch is dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Crashes))]
    public void A_crash_half_way_through_a_switch_is_finished_or_undone_at_the_next_start(bool movedAside, bool downloadWaiting, bool finished)
    {
        _f.Archive.GameCoin = 40;
        // Written straight to the store instead of through BindAccountInfo, so no upload is
        // queued.
        _f.Saves.Set(VArchiveModule.BindPlatformKey, Platform);
        _f.Saves.Set(VArchiveModule.BindIdKey, "A1");
        var old = File.ReadAllBytes(_f.Saves.DefaultPath);
        var cloud = ForeignSave("B2", 12, 500);
        // The marker names the account being switched to; the download's file name follows from
        // the same platform and id.
        _f.Saves.Set("platform", Platform, VArchiveModule.SwitchMarkerFile);
        _f.Saves.Set("id", "B2", VArchiveModule.SwitchMarkerFile);
        if (movedAside) File.Move(_f.Saves.DefaultPath, _f.Saves.DefaultPath + VArchiveModule.AsideSuffix);
        if (downloadWaiting) _f.Saves.SaveRawBytes(cloud, VArchiveModule.DownloadFileName(Platform, "B2"));

        Assert.Equal(finished, VArchiveModule.ResumeSwitch(_f.Saves));
        Assert.Equal(finished ? cloud : old, File.ReadAllBytes(_f.Saves.DefaultPath));
        // A finished switch keeps its marker until CompleteSwitch runs after the launch; an undone
        // one removes it at once.
        Assert.Equal(finished, _f.Saves.FileExists(VArchiveModule.SwitchMarkerFile));
        // Only the undone rows are tested here: with finished true the condition is false whether
        // or not the aside copy exists.
        Assert.False(File.Exists(_f.Saves.DefaultPath + VArchiveModule.AsideSuffix) && !finished);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("http://example.org/cloud", false)]
    [InlineData("http://localhost:8080", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("not an address", false)]
    [InlineData("https://saves.example.org/cloud/", true)]
    [InlineData("http://127.0.0.1:8080", true)]
    public void The_cloud_client_takes_https_and_plain_http_only_to_127_0_0_1(string address, bool accepted)
    {
        // A refused address gives null instead of an exception, so callers must check the result.
        var client = VCloudArchiveClient.Create(address, (_, _) => null);
        Assert.Equal(accepted, client is not null);
        // The row ending in "/cloud/" is held as "/cloud", so that a path starting with a slash
        // can be appended without doubling it.
        if (client is not null) Assert.False(client.cloud_url.EndsWith('/'));
    }
}
