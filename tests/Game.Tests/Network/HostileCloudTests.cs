using Engine;
using Engine.Storage;
using Game.Tests.Data;
using NetFaults;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Network;

/// <summary>
/// The cloud archive against a server that answers in every broken or hostile way: the save and the
/// binding stay as they were, nothing is left beside them, no redirect is followed, and only a save
/// of the account that asked is ever kept.
/// </summary>
public sealed class HostileCloudTests : IDisposable
{
    private const string Platform = MFBModule.MFBTAG;
    private readonly ArchiveFixture _f = new();
    private readonly HostileServer _server = new() { BodyBytes = 1024 * 1024 };

    public HostileCloudTests()
    {
        _f.WarmUp();
        _f.Archive.cloudClient = VCloudArchiveClient.Create(_server.BaseUrl, (_, _) => "token");
        _f.Archive.cloudClient!.timeoutSeconds = 1;
    }

    public void Dispose()
    {
        _server.Dispose();
        _f.Dispose();
    }

    private void Until(Func<bool> condition) => RealTime.Until(() => _f.RunFrames(1), condition, 30, LastLogs);

    private string LastLogs() => string.Join(" | ", _f.Logs.Lines.TakeLast(6).Select(l => l.Message.Length > 200 ? l.Message[..200] : l.Message));

    private byte[] SaveOf(string? boundId, int gems)
    {
        var store = new SaveFileStore(Path.Combine(_f.Folder, "..", "cloud-" + Guid.NewGuid().ToString("N")));
        store.Set(MArchiveModule.KeyOf(MTag.CoinsNumber), gems);
        store.Set(MArchiveModule.KeyOf(MTag.UnlockStageCount), 99);
        if (boundId is not null)
        {
            store.Set(VArchiveModule.BindPlatformKey, Platform);
            store.Set(VArchiveModule.BindIdKey, boundId);
        }
        return File.ReadAllBytes(store.DefaultPath);
    }

    private (bool ok, string file) Download(string id)
    {
        (bool ok, string file)? answer = null;
        _f.Archive.DownloadSpecifyArchive(Platform, id, (_, _, ok, file) => answer = (ok, file));
        Until(() => answer is not null);
        return answer!.Value;
    }

    /// <summary>No log line carries more than a short head of what a server sent.</summary>
    internal static void AssertShortLogs(RecordingLogSink logs) =>
        Assert.DoesNotContain(logs.Lines, l => l.Message.Length > 400);

    private string[] Files() => Directory.GetFiles(_f.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public static TheoryData<Hostility> Answers() => new(Enum.GetValues<Hostility>());

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_hostile_answer_to_a_download_changes_nothing_and_leaves_no_file(Hostility answer)
    {
        _f.Archive.GameCoin = 70;
        Assert.True(_f.Archive.BindAccountInfo(Platform, "A1"));
        Until(() => _f.Archive.PendingUploads == 0);
        _server.ForeignSave = SaveOf("C3", 99_999);
        _server.Mode = answer;
        // Only the drip has to be waited out; the others get room on a busy machine.
        _f.Archive.cloudClient!.timeoutSeconds = answer == Hostility.Drip ? 1 : 10;
        var save = File.ReadAllBytes(_f.Saves.DefaultPath);
        var files = Files();

        // Twice: a second failure must not leave a second file either.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var (ok, file) = Download("B2");
            Assert.False(ok, LastLogs());       // no answer here means "B2 has no cloud save", a redirect chain's 404 included
            Assert.False(_f.Saves.FileExists(file));
        }

        Assert.Equal(save, File.ReadAllBytes(_f.Saves.DefaultPath));
        Assert.Equal(("A1", 70), (_f.Saves.Get(VArchiveModule.BindIdKey, ""), _f.Archive.GameCoin));
        Assert.Equal(files, Files());
        Assert.Equal(0, _server.FollowedRedirects);
        Assert.True(2 == _f.Logs.Lines.Count(l => l.Message.StartsWith("archive: the cloud save could not be used", StringComparison.Ordinal)), LastLogs());
        AssertShortLogs(_f.Logs);
    }

    public static TheoryData<Hostility, bool> UploadAnswers() => new()
    {
        { Hostility.Redirect307, false },    // the save must not be sent on to the redirect's target
        { Hostility.RedirectChain, false },
        { Hostility.GzipBomb, false },
        { Hostility.Unbounded, false },
        { Hostility.Html, true },            // a 200 is a receipt, whatever it says; only its head is logged
    };

    [Theory]
    [MemberData(nameof(UploadAnswers))]
    public void An_upload_takes_only_a_short_receipt_and_follows_no_redirect(Hostility answer, bool ok)
    {
        _server.Mode = answer;
        Assert.True(_f.Archive.BindAccountInfo(Platform, "A1"));
        bool? result = null;
        _f.Archive.UploadArchive2Cloud(r => result = r);
        Until(() => result is not null && _f.Archive.PendingUploads == 0);

        Assert.Equal(ok, result);
        Assert.Equal(0, _server.FollowedRedirects);
        AssertShortLogs(_f.Logs);
    }

    [Fact]
    public void A_save_bound_to_nobody_is_kept_bound_to_the_account_that_asked_and_applied_so()
    {
        var cloud = SaveOf(null, 99_999);
        _server.Normal = _ => (200, cloud, "application/octet-stream");
        var launcher = new GameObject("launcher").AddComponent<VLaunchManager>().GameObject;

        var (ok, file) = Download("A1");

        Assert.True(ok);
        Assert.Equal("A1", _f.Saves.Get(VArchiveModule.BindIdKey, "", file));
        Assert.Equal(Platform, _f.Saves.Get(VArchiveModule.BindPlatformKey, "", file));
        Assert.Equal(99_999, _f.Saves.Get(MArchiveModule.KeyOf(MTag.CoinsNumber), 0, file));
        Assert.True(_f.Archive.ApplyCloudArchive(Platform, "A1"));
        Assert.Equal("A1", _f.Saves.Get(VArchiveModule.BindIdKey, ""));
        Assert.Equal(99_999, _f.Saves.Get(MArchiveModule.KeyOf(MTag.CoinsNumber), 0));
        EngineObject.Destroy(launcher);
    }

    [Fact]
    public void Leftovers_of_earlier_versions_and_of_a_killed_download_are_removed_and_nothing_else()
    {
        var file = VArchiveModule.DownloadFileName(Platform, "A1");
        // Copies an earlier version kept per failed attempt; a staged file and the hub's piece a kill left.
        var kept = new[] { file + ".damaged-20261226T101500Z", file + ".damaged-20261226T101500Z-1",
            file + VArchiveModule.StagingSuffix, "." + file + VArchiveModule.StagingSuffix + "." + Guid.NewGuid().ToString("N") + ".part" };
        foreach (var name in kept) File.WriteAllText(Path.Combine(_f.Folder, name), "<html>maintenance</html>");
        var other = VArchiveModule.DownloadFileName(Platform, "B2") + ".damaged-20261226T101500Z";
        File.WriteAllText(Path.Combine(_f.Folder, other), "another account's");
        File.WriteAllText(Path.Combine(_f.Folder, "save.dat.damaged-20261226T101500Z"), "the player's");
        _server.Mode = Hostility.Html;

        Assert.False(Download("A1").ok);

        Assert.DoesNotContain(Files(), f => f.StartsWith(file, StringComparison.Ordinal) || f.StartsWith("." + file, StringComparison.Ordinal));
        Assert.Contains(other, Files());
        Assert.Contains("save.dat.damaged-20261226T101500Z", Files());
    }

    [Fact]
    public void A_save_of_the_same_account_is_kept_as_it_came()
    {
        var cloud = SaveOf("A1", 5);
        _server.Normal = _ => (200, cloud, "application/octet-stream");

        var (ok, file) = Download("A1");

        Assert.True(ok);
        Assert.Equal(cloud, _f.Saves.LoadRawBytes(file));
        Assert.Equal([file], Files().Where(f => f != SaveFileStore.StandardFileName && !f.StartsWith("prefs", StringComparison.Ordinal)));
    }
}
