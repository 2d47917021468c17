/*
 * Drives the real game through its launcher and screens, and checks each outcome in the live
 * modules, the save file on disk and the files and requests held by a LoopbackServer. The
 * constructor sets static services to that server before a test calls MLauncher.Start; after that,
 * helpers press buttons and Until steps frames until the expected state appears. A restart
 * replaces VEntry.instance, so tests keep the old entry and pass it to UntilLaunched to wait for
 * its successor. StartBoundToAda is the usual starting point, and WinBetweenUploadAndDownload
 * extends it to a switch that is paused at the picker.
 */
using Engine;
using Engine.Storage;
using Engine.UI.Testing;
using Game.Tests.Entry;
using Ostrel;
using Tessel.Harness;
using Tessel;
using Xunit;

namespace Game.Tests.Network;

/// <summary>
/// The whole game from its launcher with the desktop sign-in picker and a cloud archive on
/// 127.0.0.1: a first binding with and without a cloud save, the comparison and its two choices,
/// a switch with its upload first and the restart on the other account's save, and failures that
/// change nothing. The login is driven from the social module, as the player screen's button does.
/// </summary>
public sealed class SocialFlowTests : StartupFixture
{
    /// <summary>
    /// The ids that picker entries 0 and 1 sign in as: the tests wait for Ada after LogInAs(0) and
    /// for Ben after LogInAs(1), so reordering the picker's accounts breaks them.
    /// </summary>
    private const string Ada = "10215550001";
    private const string Ben = "10215550002";
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// Counts runs of the callback handed to Fb.OnLogin. xUnit builds a new instance for each test
    /// case, so it starts at 0; a completed binding must leave 1 and a failed one 0.
    /// </summary>
    private int _loggedIn;

    public SocialFlowTests()
    {
        // These are statics that the launched game uses, so they are set here, before any test
        // starts it. The SDK's token and the server's accepted token must be built alike,
        // "tok-10215550001" for Ada, or the archive answers 401.
        MGameWiring.Install();
        VServiceSettings.cloudArchiveUrl = _server.BaseUrl;
        MFBModule.sdk = new DesktopSocialSdk(id => "tok-" + id);
        foreach (var account in DesktopSocialSdk.Accounts)
            _server.Tokens[VArchiveModule.AccountDigest(MFBModule.MFBTAG, account.id)] = "tok-" + account.id;
    }

    public override void Dispose()
    {
        // The service settings are static and outlive this instance, so they are reset once the
        // server they pointed to has stopped.
        _server.Dispose();
        VServiceSettings.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// These properties look their target up on each access, because a switch restarts the game on
    /// a new entry and a stored module would belong to the old one. They can be used only once an
    /// entry exists.
    /// </summary>
    private MEntry Entry => (MEntry)VEntry.instance!;
    private MFBModule Fb => Entry.GetModule<MFBModule>()!;
    private MArchiveModule Archive => V.ArchiveModule<MArchiveModule>()!;
    private VUIModule Ui => V.UIModule()!;
    private SaveFileStore Saves => Archive.default_setting;
    /// <summary>
    /// Must equal the key LoopbackServer builds from the upload's gameName, accountPlatform and
    /// file name. That lets a test plant a save for the game to download, or find the one the game
    /// uploaded.
    /// </summary>
    private string CloudPath(string id) => Platform.ProductName + "/" + MFBModule.MFBTAG + "/" + VArchiveModule.AccountDigest(MFBModule.MFBTAG, id) + ".es3";

    /// <summary>Frames in real time until the condition holds (requests answer on pool threads).</summary>
    private void Until(Func<bool> condition, string what) => RealTime.Until(() => Step(), condition, 20,
        () => what + "; last errors: " + string.Join(" | ", Logs.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).TakeLast(4)));

    /// <summary>From the launcher (or a restart) to the level scene with the save warmed up.</summary>
    private MEntry UntilLaunched(MEntry? previous = null)
    {
        // The old entry has already entered its gaming scene, so after a switch the wait would end
        // at once on it without the reference check. With no previous entry, the first launched
        // one will do.
        Until(() => VEntry.instance is MEntry { gamingSceneEntered: true } e && !ReferenceEquals(e, previous)
                    && e.GetModule<MArchiveModule>() is { IsWarmingUp: false }, "launch");
        // One second is well below the server's five-second slow answer, so ServerMode.Slow
        // reaches the game as a time-out. This needs a cloud client, so the test that turns the
        // cloud archive off does its own waiting.
        Archive.cloudClient!.timeoutSeconds = 1;
        return Entry;
    }

    /// <summary>
    /// Callers also read isOpened on panels that are not showing, so the lookup has to give a panel
    /// object even then.
    /// </summary>
    private T Panel<T>() where T : VPanel => Ui.GetPanel<T>()!;

    private void Click<T>(string path) where T : VPanel
    {
        // Builds the full UI path from the panel's prefab name: with the prefab "player_panel",
        // the path "login_button" becomes "player_panel_canvas/player_panel/login_button".
        var name = Panel<T>().prefabName;
        var driver = new UiTestDriver(Runtime);
        // As a player would: not in the moment after a screen went by itself.
        driver.WaitOutHeldPresses();
        Assert.True(driver.Click(name + "_canvas/" + name + "/" + path), "could not click " + path + " on " + name);
    }

    /// <summary>The login button: the picker opens and the player picks the account at <paramref name="index"/>.</summary>
    private void LogInAs(int index)
    {
        // The picker may come up many frames after the button press, since a switch uploads the
        // current save first; clicking without this wait would miss it.
        Until(() => Panel<MSocialPickerPanel>().isOpened, "the sign-in picker");
        Click<MSocialPickerPanel>("card/account" + index + "_button");
    }

    /// <summary>A save as another device left it in the cloud.</summary>
    private byte[] CloudSave(string id, int unlocked, int gems, uint[] stars, int[] balls)
    {
        // The save is written through a real SaveFileStore, so its bytes have the format the game
        // reads. The random folder name keeps several saves made in one test apart, and away from
        // the game's own save.
        var store = new SaveFileStore(Path.Combine(Root, "cloud-" + Guid.NewGuid().ToString("N")));
        var levels = new LevelsStateToJson();
        for (var i = 0; i < stars.Length; i++) levels.LevelStars[i] = stars[i];
        store.Set(MArchiveModule.KeyOf(MTag.UnlockStageCount), unlocked);
        store.Set(MArchiveModule.KeyOf(MTag.CoinsNumber), gems);
        store.Set(MArchiveModule.KeyOf(MTag.UnLockedBallsList), balls);
        store.Set(MArchiveModule.KeyOf(MTag.StageAllMessageJson), Json.ToJson(levels));
        // The binding is part of the save itself, so a downloaded cloud save already names the
        // account it belongs to.
        store.Set(VArchiveModule.BindPlatformKey, MFBModule.MFBTAG);
        store.Set(VArchiveModule.BindIdKey, id);
        return File.ReadAllBytes(store.DefaultPath);
    }

    /// <summary>The player screen's login button, with the screen opened first when it is not.</summary>
    private void PressPlayerLogin()
    {
        if (!Panel<MPlayerPanel>().isOpened)
        {
            // Opening is not immediate, so the button is clicked only once the screen reports
            // itself open.
            Ui.OpenPanel<MPlayerPanel>(true, null, null);
            Until(() => Panel<MPlayerPanel>().isOpened, "the player screen");
        }
        Click<MPlayerPanel>("login_button");
    }

    /// <summary>The switch confirmation opens and the player confirms.</summary>
    private void ConfirmSwitch()
    {
        Until(() => Panel<MConfirmPanel>().isOpened, "the switch confirmation");
        Click<MConfirmPanel>("card/left_button");
    }

    private string PlayerText(string name) => UiQuery.Find<Engine.UI.Text>("player_panel_canvas/player_panel/" + name)!.Content;

    /// <summary>Starts the game and binds Ada from the player screen; she has no cloud save yet and her first upload has arrived.</summary>
    private void StartBoundToAda()
    {
        // The guest text is checked before the login, so that finding Ada's name in the same place
        // afterwards proves that the open screen was refreshed.
        MLauncher.Start(Runtime);
        UntilLaunched();
        PressPlayerLogin();
        Assert.Equal(VTools.GetLanguageText(MPlayerPanel.GuestText), PlayerText("player_text"));
        LogInAs(0);
        // The binding alone is not enough: the first upload finishes later, on another thread.
        // Waiting for the file and for no pending uploads keeps that POST out of the request
        // counts that tests take from here on.
        Until(() => Archive.bind_platform_id == Ada && _server.Files.ContainsKey(CloudPath(Ada)) && Archive.PendingUploads == 0, "Ada bound");
        Assert.Equal("Ada Lane", Archive.GetFBName());
        Assert.Equal("Ada Lane", PlayerText("player_text"));              // the screen's account block followed the login
        Assert.Equal(VTools.GetLanguageText(MPlayerPanel.LoggedInText), PlayerText("login_button/login_text"));
        Until(() => Panel<MErrorTipPanel>().isOpened, "the success toast");
        Assert.Equal(VTools.GetLanguageText(116014), Panel<MErrorTipPanel>().shownArgs!.content);
        // A success toast still on screen would satisfy a later wait for the failure toast, or
        // break a check that no toast is open.
        Until(() => Panel<MErrorTipPanel>().isClosed, "the success toast closed");
    }

    [Fact]
    public void A_first_binding_without_a_cloud_save_binds_and_focus_loss_uploads_the_save_whole()
    {
        StartBoundToAda();
        Assert.False(Panel<MContrastPanel>().isOpened);
        // The server checks the token before it looks for the file, so this GET was authorised and
        // got 404. A missing cloud save therefore leads to a plain binding and not to a failure.
        Assert.Equal("Bearer tok-" + Ada, _server.Received.Last(r => r.Method == "GET").Authorization);

        Archive.GameCoin = 777;
        // The binding has already sent a POST, so the wait below needs this count to recognise a
        // new one.
        var posts = _server.Received.Count(r => r.Method == "POST");
        ((NullBackend)Runtime.Backend).IsFocused = false;
        Until(() => _server.Received.Count(r => r.Method == "POST") > posts && Archive.PendingUploads == 0, "the focus-loss upload");
        var upload = _server.Received.Last(r => r.Method == "POST");
        // The upload must match the file on disk byte for byte, and 777 must be in it, which shows
        // that the coin change was saved before the bytes were read for sending.
        Assert.Equal(File.ReadAllBytes(Saves.DefaultPath), upload.Form["archive"].Data);
        Assert.Equal(777, ReadGems(upload.Form["archive"].Data));
        Assert.Equal(MFBModule.MFBTAG, upload.Form["accountPlatform"].Text);
        Assert.Equal(Platform.ProductName, upload.Form["gameName"].Text);
        // Neither a token nor the account id may show up in the log.
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("tok-") || l.Message.Contains(Ada));
    }

    [Fact]
    public void With_the_cloud_archive_off_a_first_sign_in_binds_the_save_on_this_machine()
    {
        // Replaces the address set by the constructor, and has to do so before the launch. The
        // game then makes no cloud client, and the sign-in must bind without a single request
        // reaching the server.
        VServiceSettings.cloudArchiveUrl = "";
        MLauncher.Start(Runtime);
        // UntilLaunched sets a time-out on the cloud client, which is null here, so this test
        // waits for the launch by itself.
        Until(() => VEntry.instance is MEntry { gamingSceneEntered: true } && Archive is { IsWarmingUp: false }, "launch");
        Assert.Null(Archive.cloudClient);
        PressPlayerLogin();
        LogInAs(0);
        Until(() => Archive.bind_platform_id == Ada, "Ada bound");
        Assert.Equal("Ada Lane", PlayerText("player_text"));
        Until(() => Panel<MErrorTipPanel>().isOpened, "the success toast");
        Assert.Equal(VTools.GetLanguageText(116014), Panel<MErrorTipPanel>().shownArgs!.content);
        Assert.Empty(_server.Received);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_binding_over_a_cloud_save_compares_both_and_the_choice_decides(bool chooseCloud)
    {
        var cloud = CloudSave(Ada, 7, 900, [3, 2, 3, 1, 0, 0], [10001, 10002, 10003]);
        _server.Files[CloudPath(Ada)] = cloud;
        MLauncher.Start(Runtime);
        var first = UntilLaunched();
        Archive.GameCoin = 250;
        // Taken before the login, so the last check of the local choice can show that the uploaded
        // save has changed since, by gaining the binding.
        var local = File.ReadAllBytes(Saves.DefaultPath);

        Fb.OnLogin(() => _loggedIn++);
        LogInAs(0);
        Until(() => Panel<MContrastPanel>().isOpened, "the comparison");
        var contrast = Panel<MContrastPanel>();
        // The cloud figures follow from the planted save: level 7, 3+2+3+1+0+0 = 9 stars, three
        // ball ids as 3 skins, and 900 gems. The local side is a new game at level 1 with one skin
        // and the 250 gems set above.
        Assert.Equal((7, 9, -999, 3, 900), (contrast.cloud!.level, contrast.cloud.star, contrast.cloud.cup, contrast.cloud.skin, contrast.cloud.diamond));
        Assert.Equal((1, -999, 1, 250), (contrast.local!.level, contrast.local.cup, contrast.local.skin, contrast.local.diamond));
        Assert.Equal("7", UiQuery.Find<Engine.UI.Text>("contrast_panel_canvas/contrast_panel/card/line12_text")!.Content);
        Assert.Equal("250", UiQuery.Find<Engine.UI.Text>("contrast_panel_canvas/contrast_panel/card/line53_text")!.Content);

        if (chooseCloud)
        {
            Click<MContrastPanel>("card/left_button");
            var next = UntilLaunched(first);
            Assert.True(Logged("正常存档"));                       // the restart form of the check ran on the new save
            Assert.Equal(7, Archive.UnlockedStageCount);
            Assert.Equal(900 + MGameFlow.DailyBonusGems, Archive.GameCoin);   // the cloud save had not had today's bonus
            Assert.Equal(Ada, Archive.bind_platform_id);
            // Neither the switch marker nor the save that was set aside may remain once the
            // restarted game is up; the marker would make the next start look like an unfinished
            // switch.
            Assert.False(Saves.FileExists(VArchiveModule.SwitchMarkerFile));
            Assert.False(File.Exists(Saves.DefaultPath + VArchiveModule.AsideSuffix));
            Assert.NotSame(first, next);
        }
        else
        {
            Click<MContrastPanel>("card/right_button");
            // On arrays, != compares references. The server stores a new array for each upload, so
            // this becomes true when an upload replaces the planted save, whatever its bytes.
            Until(() => Archive.PendingUploads == 0 && _server.Files[CloudPath(Ada)] != cloud, "the local save's upload");
            Assert.Same(first, Entry);
            Assert.Equal(Ada, Archive.bind_platform_id);
            Assert.Equal(250, Archive.GameCoin);
            Assert.Equal(File.ReadAllBytes(Saves.DefaultPath), _server.Files[CloudPath(Ada)]);
            Assert.NotEqual(local, _server.Files[CloudPath(Ada)]);     // now holding the binding as well
            Until(() => Panel<MErrorTipPanel>().isOpened, "the success toast");
        }
        // Both choices end the login with exactly one callback, even when choosing the cloud save
        // restarts the game in between.
        Assert.Equal(1, _loggedIn);
    }

    [Fact]
    public void A_switch_uploads_the_current_save_first_then_restarts_on_the_other_accounts_save()
    {
        StartBoundToAda();
        var ben = CloudSave(Ben, 12, 4000, [3, 3, 3], [10001, 10004]);
        _server.Files[CloudPath(Ben)] = ben;
        Archive.GameCoin = 333;
        var before = Entry;
        // Notes the type of each panel that changes state, so a comparison that opened and closed
        // between two waits would still be caught.
        var opened = new List<string>();
        Ui.onPanelStateChange += (panel, _) => opened.Add(panel.GetType().Name);
        // Skipping this many requests leaves only those of the switch, in arrival order; the first
        // of them must be the upload of Ada's save under her own token.
        var requests = _server.Received.Count;

        PressPlayerLogin();
        Until(() => Panel<MConfirmPanel>().isOpened, "the switch confirmation");
        Assert.Equal(VTools.GetLanguageText(116017), Panel<MConfirmPanel>().args!.titleStr);
        Click<MConfirmPanel>("card/left_button");
        LogInAs(1);
        UntilLaunched(before);

        var after = _server.Received.Skip(requests).ToArray();
        Assert.Equal("POST", after[0].Method);                              // Ada's save went up first
        Assert.Equal("Bearer tok-" + Ada, after[0].Authorization);
        Assert.Equal(333, ReadGems(_server.Files[CloudPath(Ada)]));
        Assert.Contains(after, r => r.Method == "GET" && r.Authorization == "Bearer tok-" + Ben);
        Assert.DoesNotContain(nameof(MContrastPanel), opened);
        Assert.Equal(Ben, Archive.bind_platform_id);
        Assert.Equal(12, Archive.UnlockedStageCount);
        Assert.Equal(4000 + MGameFlow.DailyBonusGems, Archive.GameCoin);
        Assert.Equal("Ben Okafor", Archive.GetFBName());
        Assert.True(Logged("正常存档"));
    }

    [Fact]
    public void A_switch_in_a_later_session_uploads_with_the_bound_accounts_token_though_it_logs_out_first()
    {
        StartBoundToAda();
        // A later session: the SDK remembers Ada logged in, and the game has not asked her token yet.
        MFBModule.ResetStatics();
        // Installed again after the statics were reset, with the same token rule, so that the
        // server still accepts what the SDK hands out.
        MFBModule.sdk = new DesktopSocialSdk(id => "tok-" + id);
        var before = Entry;
        var requests = _server.Received.Count;
        Fb.OnLogin(null);
        ConfirmSwitch();
        LogInAs(1);
        UntilLaunched(before);
        var upload = _server.Received.Skip(requests).First(r => r.Method == "POST");
        Assert.Equal("Bearer tok-" + Ada, upload.Authorization);
        Assert.Equal(Ben, Archive.bind_platform_id);
    }

    [Fact]
    public void A_switch_to_an_account_without_a_cloud_save_restarts_on_a_fresh_save_bound_to_it()
    {
        // Nothing is planted for Ben, so his download gets 404. The switch must still go through,
        // on a save with one unlocked stage and not on Ada's.
        StartBoundToAda();
        var before = Entry;
        Fb.OnLogin(null);
        ConfirmSwitch();
        LogInAs(1);
        UntilLaunched(before);
        Assert.Equal(Ben, Archive.bind_platform_id);
        Assert.Equal("Ben Okafor", Archive.GetFBName());
        Assert.Equal(1, Archive.UnlockedStageCount);
    }

    [Fact]
    public void Logging_in_again_to_the_bound_account_uploads_and_then_does_nothing_more()
    {
        StartBoundToAda();
        var before = Entry;
        var requests = _server.Received.Count;
        Fb.OnLogin(null);
        ConfirmSwitch();
        LogInAs(0);
        Until(() => Panel<MWaitingPanel>().isClosed && Archive.PendingUploads == 0, "the waiting screen closed");
        // Extra frames give an unwanted restart, toast or download time to show before the checks
        // below.
        Step(30);
        // The single POST is the upload that precedes a switch. No GET may follow, since the
        // picked account is the one already bound.
        Assert.Equal(["POST"], _server.Received.Skip(requests).Select(r => r.Method));
        Assert.Same(before, Entry);
        Assert.False(Panel<MErrorTipPanel>().isOpened);
        Assert.Equal(Ada, Archive.bind_platform_id);
    }

    [Fact]
    public void A_start_after_a_switch_cut_short_by_a_crash_runs_the_restart_check_and_then_clears_the_switch()
    {
        // The process died after the other account's save was put in place, before the restart.
        var store = new SaveFileStore(DataFolder);
        // Lays out by hand what an interrupted switch leaves behind: Ben's save in the main place,
        // a marker naming his platform and id, and the old save set aside.
        store.SaveRawBytes(CloudSave(Ben, 12, 4000, [3], [10001]));
        store.Set("platform", MFBModule.MFBTAG, VArchiveModule.SwitchMarkerFile);
        store.Set("id", Ben, VArchiveModule.SwitchMarkerFile);
        File.WriteAllText(store.DefaultPath + VArchiveModule.AsideSuffix, "the old account's save");
        // The mirrors are deliberately higher than the save, 40 stages against 12 and 99999 coins
        // against 4000, so a start that trusted them would visibly raise Ben's progress.
        VStorage.Prefs.SetInt(MArchiveModule.KeyOf(MTag.PFBPES3UnlockStageCount), 40);    // the old account's mirrors
        VStorage.Prefs.SetInt(MArchiveModule.KeyOf(MTag.PFBPES3CoinNumber), 99999);
        VStorage.Prefs.Save();

        MLauncher.Start(Runtime);
        UntilLaunched();
        Assert.True(Logged("正常存档"));
        Assert.Equal(12, Archive.UnlockedStageCount);               // not "repaired" up to the old account's 40
        Assert.Equal(Ben, Archive.bind_platform_id);
        Assert.False(Saves.FileExists(VArchiveModule.SwitchMarkerFile));
    }

    public static TheoryData<ServerMode, bool> Failures()
    {
        // Pairs four failing modes with a first binding and with a switch, which gives eight
        // cases; Normal is left out because nothing fails in it.
        var data = new TheoryData<ServerMode, bool>();
        foreach (var mode in new[] { ServerMode.Error500, ServerMode.Slow, ServerMode.Garbled, ServerMode.Drop })
        {
            data.Add(mode, false);
            data.Add(mode, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_cloud_failure_changes_nothing_locally_or_in_the_cloud(ServerMode mode, bool switching)
    {
        if (switching) StartBoundToAda();
        else
        {
            MLauncher.Start(Runtime);
            UntilLaunched();
            // Task progress is written some frames late. Waiting past that delay keeps the write
            // from changing the local file between the snapshot and the final comparison.
            Step(MArchiveModule.TaskSaveDelayFrames + 20);      // the start's own task progress is on disk
        }
        // Ben gets a valid cloud save, so the login can fail only through the scripted mode and
        // not because there is nothing to download.
        _server.Files[CloudPath(Ben)] = CloudSave(Ben, 12, 4000, [3], [10001]);
        // Copying the dictionary is enough for a snapshot, because the server replaces a file's
        // array on upload and does not write into it.
        var cloud = new Dictionary<string, byte[]>(_server.Files);
        var before = Entry;
        var binding = Archive.bind_platform_id;

        Fb.OnLogin(() => _loggedIn++);
        if (switching)
        {
            ConfirmSwitch();
            Until(() => Panel<MSocialPickerPanel>().isOpened && Archive.PendingUploads == 0, "the upload before the switch");
            // The upload before the switch rightly replaces Ada's cloud save, so the snapshot is
            // taken again after it; only changes from the failing download onward count.
            cloud = new Dictionary<string, byte[]>(_server.Files);
        }
        var local = File.ReadAllBytes(Saves.DefaultPath);
        // Set before the mode, so that no upload can be caught by the failure. FailuresLeft stays
        // 0, which makes each GET fail for as long as the mode is set.
        _server.FailMethod = "GET";
        _server.Mode = mode;
        LogInAs(1);
        Until(() => Panel<MErrorTipPanel>().isOpened, "the failure toast");

        Assert.Equal(VTools.GetLanguageText(112007), Panel<MErrorTipPanel>().shownArgs!.content);
        Step(10);
        Assert.Same(before, Entry);
        Assert.Equal(binding, Archive.bind_platform_id);
        Assert.Equal(local, File.ReadAllBytes(Saves.DefaultPath));
        // Both sides are sorted by key because a ConcurrentDictionary lists its entries in no
        // fixed order.
        Assert.Equal(cloud.OrderBy(p => p.Key).Select(p => (p.Key, p.Value)), _server.Files.OrderBy(p => p.Key).Select(p => (p.Key, p.Value)));
        Assert.False(Saves.FileExists(VArchiveModule.DownloadFileName(MFBModule.MFBTAG, Ben)));
        Assert.False(Panel<MWaitingPanel>().isOpened);
        Assert.Equal(0, _loggedIn);
    }

    /// <summary>
    /// A save without the coin key reads as 0, which fails the comparisons with the non-zero
    /// amounts that tests expect.
    /// </summary>
    private int ReadGems(byte[] save) => Opened(save).Get(MArchiveModule.KeyOf(MTag.CoinsNumber), 0);

    /// <summary>A save's bytes as a store of their own.</summary>
    private SaveFileStore Opened(byte[] save)
    {
        var store = new SaveFileStore(Path.Combine(Root, "read-" + Guid.NewGuid().ToString("N")));
        store.SaveRawBytes(save);
        return store;
    }

    /// <summary>Level 1's stars and best score as a save records them.</summary>
    private (int stars, int score) LevelOne(SaveFileStore save)
    {
        // Stars and scores are kept as JSON text inside the save. A missing or unreadable record
        // fails here with its own message, so it cannot pass for a level with no stars.
        var json = save.Get<string?>(MArchiveModule.KeyOf(MTag.StageAllMessageJson), null);
        Assert.True(Json.TryFromJson<LevelsStateToJson>(json ?? "", out var record, out _) && record is not null, "no level record");
        return (record!.GetLevelStars(1), record.GetLevelScore(1));
    }

    /// <summary>
    /// Bound to Ada, the switch to Ben is confirmed (Ada's save is frozen and goes up), and while the
    /// sign-in picker waits, between that upload and Ben's download, level 1 is played to its end.
    /// Returns the frozen save, the gems and the won level's (stars, score).
    /// </summary>
    private (byte[] frozen, int gems, (int stars, int score) won) WinBetweenUploadAndDownload()
    {
        StartBoundToAda();
        _server.Files[CloudPath(Ben)] = CloudSave(Ben, 12, 4000, [3, 3, 3], [10001, 10004]);
        var requests = _server.Received.Count;
        PressPlayerLogin();
        ConfirmSwitch();
        // Read before any further frame is stepped, so these are the bytes as the confirmation
        // left them. The five gems added next must be missing from the first upload and present in
        // a later one.
        var frozen = File.ReadAllBytes(Saves.DefaultPath);
        Archive.GameCoin += 5;                                      // in the frame of the confirmation, after it
        var gems = Archive.GameCoin;
        Until(() => Panel<MSocialPickerPanel>().isOpened && Archive.PendingUploads == 0, "the upload before the switch");
        // Single also fails the test if the confirmation led to more than one upload.
        var upload = _server.Received.Skip(requests).Single(r => r.Method == "POST");
        Assert.Equal(frozen, upload.Form["archive"].Data);         // exactly the save as the confirmation froze it

        Until(() => LevelEnd.ReadyScene() is not null, "level 1 ready");
        // Win returns the score first, while LevelOne and this method's result put the stars
        // first; the order is swapped on purpose below.
        var (score, stars) = LevelEnd.Win(1f);
        Until(() => Panel<MOverPanel>().isOpened, "the results");
        // The win unlocks stage 2, and the next check reads the file on disk: progress made while
        // the switch is pending must still be saved locally.
        Assert.Equal(2, Archive.UnlockedStageCount);
        Assert.Equal((stars, score), LevelOne(Saves));
        return (frozen, gems, (stars, score));
    }

    [Fact]
    public void A_level_won_between_the_upload_and_the_download_is_sent_before_the_switch_and_comes_back_with_the_account()
    {
        // The gem count was read after the five were added but before the win, so the checks below
        // also rely on the win leaving the gems unchanged.
        var (_, gems, won) = WinBetweenUploadAndDownload();
        var asAda = Entry;
        LogInAs(1);
        var asBen = UntilLaunched(asAda);
        Assert.Equal(Ben, Archive.bind_platform_id);
        Assert.Equal(12, Archive.UnlockedStageCount);

        // Ada's cloud save was sent again after the win, before Ben's save took its place.
        var cloud = Opened(_server.Files[CloudPath(Ada)]);
        // The defaults given to these reads differ from the expected values, for instance 1
        // against 2 unlocked stages, so a missing key cannot pass.
        Assert.Equal(Ada, cloud.Get(VArchiveModule.BindIdKey, ""));
        Assert.Equal(2, cloud.Get(MArchiveModule.KeyOf(MTag.UnlockStageCount), 1));
        Assert.Equal(gems, cloud.Get(MArchiveModule.KeyOf(MTag.CoinsNumber), 0));
        Assert.Equal(won, LevelOne(cloud));

        // Switching back brings the won level home.
        PressPlayerLogin();
        ConfirmSwitch();
        LogInAs(0);
        UntilLaunched(asBen);
        Assert.Equal(Ada, Archive.bind_platform_id);
        Assert.Equal(2, Archive.UnlockedStageCount);
        Assert.Equal(gems, Archive.GameCoin);
        Assert.Equal(won, LevelOne(Saves));
        Assert.Equal(12, ReadUnlocked(_server.Files[CloudPath(Ben)]));   // Ben's save went up untouched by Ada's
    }

    /// <summary>
    /// Falls back to 1, the count a fresh save shows, when the key is missing.
    /// </summary>
    private int ReadUnlocked(byte[] save) => Opened(save).Get(MArchiveModule.KeyOf(MTag.UnlockStageCount), 1);

    [Theory]
    [InlineData("GET")]     // Ben's download fails
    [InlineData("POST")]    // the second upload of Ada's save, with the won level, fails
    public void A_step_failing_after_a_level_won_mid_switch_keeps_the_won_level_in_the_bound_save(string failing)
    {
        var (_, gems, won) = WinBetweenUploadAndDownload();
        var asAda = Entry;
        // Scripted only now, after the first upload of Ada's save has succeeded, so the failure
        // hits a step that follows the picker.
        _server.FailMethod = failing;
        _server.Mode = ServerMode.Error500;
        LogInAs(1);
        Until(() => Panel<MErrorTipPanel>().isOpened, "the failure toast");
        Step(10);

        Assert.Same(asAda, Entry);
        // Both switch states must be cleared after the failure, and the same entry must still be
        // running, so the game carries on with Ada's save, including the win and the added gems.
        Assert.False(Archive.IsSwitching);
        Assert.False(Archive.IsFrozenForSwitch);
        Assert.Equal(Ada, Archive.bind_platform_id);
        Assert.Equal(2, Archive.UnlockedStageCount);
        Assert.Equal(gems, Archive.GameCoin);
        Assert.Equal(won, LevelOne(Saves));
        Assert.False(Saves.FileExists(VArchiveModule.SwitchMarkerFile));
        Assert.False(Saves.FileExists(VArchiveModule.DownloadFileName(MFBModule.MFBTAG, Ben)));
        Assert.False(Panel<MWaitingPanel>().isOpened);
    }
}
