/*
 * Runs the game on save folders that are damaged, unwritable or spoiled during play, and checks
 * the files, the archive and the data-error dialog. PlayedFolder writes a returning player's
 * files, a test changes them, and Launch then runs the start-up check on what it finds. VStorage
 * keeps static state, so it is reset and initialised again after the files change and before the
 * launch. Results are read from disk through new stores as well as from the running game.
 */
using Engine;
using Engine.Storage;
using Ostrel;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Entry;

/// <summary>
/// The whole game, headless, on a data folder whose save was damaged between two runs: the start-up
/// check repairs it, the data-error dialog tells the player, the run saves as usual; and every level
/// end leaves a backup equal to the save.
/// </summary>
public sealed class SaveIntegrityTests : StartupFixture
{
    private const float Dt = 1f / 60f;

    public SaveIntegrityTests() => MGameWiring.Install();

    /// <summary>
    /// The save, its backup and the preference file lie in one data folder; the backup's name is
    /// the save's name plus a suffix.
    /// </summary>
    private string SavePath => Path.Combine(DataFolder, "save.dat");
    private string BackupPath => SavePath + SaveFileStore.BackupSuffix;
    private string PrefsPath => Path.Combine(DataFolder, PrefStore.StandardFileName);

    /// <summary>
    /// The default limit of 30000 frames is 500 simulated seconds, enough for a whole launch; a
    /// timeout lists the last three errors.
    /// </summary>
    private void Until(Func<bool> condition, string what, int maxFrames = 30000) =>
        Assert.True(Runtime.RunUntil(condition, maxFrames, Dt), what + "; last errors: " +
            string.Join(" | ", Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).TakeLast(3)));

    private MEntry Launch()
    {
        MLauncher.Start(Runtime);
        Until(() => VEntry.instance is MEntry { gamingSceneEntered: true } || VEntry.instance?.gameMachine?.lastFailure is not null, "the level scene was never entered");
        var entry = (MEntry)VEntry.instance!;
        Assert.True(entry.gamingSceneEntered, entry.gameMachine?.lastFailure);
        // The archive's values are compared with the files, so the launch is not finished until
        // the save has warmed up.
        Until(() => !V.ArchiveModule()!.IsWarmingUp, "the save never warmed up");
        return entry;
    }

    // A returning player's folder: 12 levels and 1234 gems in the save and the mirrors, a backup of
    // the same, and an older copy of the save (5 levels, 300 gems) kept aside.
    private byte[] PlayedFolder()
    {
        var saves = new SaveFileStore(DataFolder);
        saves.Set("UnlockStageCount", 5);
        saves.Set("CoinsNumber", 300);
        // Copied before the higher values are written, so these bytes are a readable save that is
        // merely out of date.
        var older = File.ReadAllBytes(SavePath);
        saves.Set("UnlockStageCount", 12);
        saves.Set("CoinsNumber", 1234);
        saves.Set("DailyBonusGiven", true);
        // Made after the last Set, so the backup holds 12 levels and 1234 gems and not the older
        // state.
        saves.CreateBackup();
        // The preferences repeat the two numbers under keys of their own, so an older save can be
        // recognised although it reads well.
        VStorage.Prefs.SetInt("PFBPES3UnlockStageCount", 12);
        VStorage.Prefs.SetInt("PFBPES3CoinNumber", 1234);
        VStorage.Prefs.Save();
        return older;
    }

    /// <summary>
    /// The number is the error code the dialog has to show; 0 means the damage is repaired without
    /// a dialog.
    /// </summary>
    public static TheoryData<string, int> Damages => new()
    {
        { "delete the save", 6 },
        { "truncate the save", 4 },
        { "garble the save", 4 },
        { "replace the save by an older copy", 3 },
        { "delete the preferences", 0 },
        { "put a folder in place of the save", 4 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_is_repaired_at_start_told_by_the_dialog_and_saved_as_usual(string damage, int code)
    {
        var older = PlayedFolder();
        // Read before the damage, as the truncated and garbled variants are made from these bytes.
        var good = File.ReadAllBytes(SavePath);
        switch (damage)
        {
            case "delete the save": File.Delete(SavePath); break;
            case "truncate the save": File.WriteAllBytes(SavePath, good[..(good.Length / 2)]); break;
            // The fixed seed gives the same garbage on each run; it overwrites 40 bytes from
            // offset 10, so the save must be at least 50 bytes long.
            case "garble the save": new Random(7).NextBytes(good.AsSpan(10, 40)); File.WriteAllBytes(SavePath, good); break;
            case "replace the save by an older copy": File.WriteAllBytes(SavePath, older); break;
            case "put a folder in place of the save": File.Delete(SavePath); Directory.CreateDirectory(SavePath); break;
            default: File.Delete(PrefsPath); break;
        }
        // A new process: the preference file is read again.
        VStorage.Reset();
        VStorage.Init(DataFolder);

        var entry = Launch();

        var dialog = V.UIModule()!.GetPanel<MDataErrorPanel>()!;
        // Holds in both directions: a nonzero code requires the dialog, and code 0, the lost
        // preferences, requires that none appears.
        Assert.Equal(code != 0, dialog.isOpened || dialog.isOpening);
        if (code != 0) Assert.Equal(code, dialog.errorCode!.error);
        Assert.Equal(0, entry.ES3CheckResult);
        Assert.True(entry.mayWriteSave);
        var archive = V.ArchiveModule<MArchiveModule>()!;
        Assert.Equal(12, archive.UnlockedStageCount);
        // A lower bound, so gems gained during the launch do not fail the test while a fall back
        // to 300 does.
        Assert.True(archive.GameCoin >= 1234, "gems " + archive.GameCoin);
        // A new store reads the file itself, which shows that the repair reached the disk.
        var check = new SaveFileStore(DataFolder);
        Assert.Equal(12, check.Get("UnlockStageCount", 0));
        Assert.True(check.Get("CoinsNumber", 0) >= 1234);
        // With code 4 the save was present but unreadable, and one copy is set aside under a
        // "damaged" name. The search covers directories too, since one row puts a folder there.
        Assert.Equal(code == 4 ? 1 : 0, Directory.GetFileSystemEntries(DataFolder, "save.dat.damaged-*").Length);
        // The mirrors stand again whatever was damaged: the next loss of the save has them to repair from.
        var mirrors = new PrefStore(DataFolder);
        Assert.Equal((12, true), (mirrors.GetInt("PFBPES3UnlockStageCount"), mirrors.GetInt("PFBPES3CoinNumber") >= 1234));
        Assert.False(MEntry.toldSavesFail);

        // The repaired run saves at focus loss like any other.
        ((NullBackend)Runtime.Backend).IsFocused = false;
        // One frame lets the game notice the lost focus; the logged text says that the save was
        // written to disk.
        Runtime.Frame(Dt);
        Assert.True(Logged("存档写盘成功"));
    }

    [Fact]
    public void A_data_folder_that_refuses_every_write_is_told_to_the_player_once_in_the_game_language()
    {
        // The folder's place is taken by a file, so nothing can be created in it.
        var blocked = Path.Combine(Root, "blocked");
        File.WriteAllText(blocked, "");
        VStorage.Reset();
        // The data folder would lie beneath a plain file, so creating it fails.
        VStorage.Init(Path.Combine(blocked, "data"));

        var entry = Launch();

        Assert.False(entry.mayWriteSave);
        var ui = V.UIModule()!;
        var dialog = ui.GetPanel<MDataErrorPanel>()!;
        Until(() => dialog.isOpened, "the data-error dialog never told the player");
        Assert.Equal(MErrorDefine.ERROR_IO_NOWRITE, dialog.errorCode!.error);
        // Compared through the language lookup, so the test holds in whichever language the game
        // runs.
        Assert.Equal(VTools.GetLanguageText(MDataErrorPanel.NoWriteBodyText), dialog.GetView<MDataErrorPanelView>()!.content_text!.Content);
        Assert.True(MEntry.toldSavesFail);
        // Closed first, so that a second notice would be visible as the dialog opening again.
        ui.ClosePanel<MDataErrorPanel>(true, null);

        // Later failed writes tell nothing more.
        V.ArchiveModule<MArchiveModule>()!.GameCoin += 5;
        Runtime.Frame(Dt);
        Assert.True(Logged("cannot write"));
        Assert.False(dialog.isOpened || dialog.isOpening);
    }

    [Fact]
    public void Every_level_end_leaves_a_backup_equal_to_the_save_and_an_unreadable_save_opens_the_dialog()
    {
        Launch();
        var scene = Assert.IsType<GamingScene>(V.SceneMudule()!.currentScene);
        Until(() => scene.blockMgr is { stageLevel: 1 } && scene.isReady, "the first launch did not start level 1");
        scene.Deal2FinishedGame();
        // Compared without stepping a frame, so the backup has to be complete when
        // Deal2FinishedGame returns.
        Assert.Equal(File.ReadAllBytes(SavePath), File.ReadAllBytes(BackupPath));
        Assert.True(Logged("备份成功"));

        var ui = V.UIModule()!;
        Until(() => ui.GetPanel<MOverPanel>()!.isOpened, "the results never opened");
        ui.ClosePanel<MOverPanel>(true, null);
        // Kept from the good state after level 1, to compare with once the save has been spoiled.
        var backup = File.ReadAllBytes(BackupPath);
        Assert.True(scene.StartGame(BlockMgrType.stageBlockMgr, 10002));
        Until(() => scene.isReady, "level 2 never became ready");
        // JSON that breaks off in the middle of a key, written while the game runs, so the next
        // level end meets a save it cannot read.
        File.WriteAllBytes(SavePath, "{\"format\":\"kv-save\",\"ver"u8.ToArray());
        scene.Deal2OverGame();
        var dialog = ui.GetPanel<MDataErrorPanel>()!;
        Until(() => dialog.isOpened, "the data-error dialog never opened");
        Assert.Equal(MErrorDefine.ERROR_BP_ES3_READ, dialog.errorCode!.error);
        Assert.Equal(VTools.GetLanguageText(MDataErrorPanel.BackupBodyText), dialog.GetView<MDataErrorPanelView>()!.content_text!.Content);
        // An unreadable save must not be copied over the backup, or the last good state would be
        // lost with it.
        Assert.Equal(backup, File.ReadAllBytes(BackupPath));
    }
}
