/*
 * Runs the three save-file checks, made at opening, after a download and at the end of a level,
 * against real files. Arrange turns short state texts into a save file, a backup and the
 * preference mirrors of the unlock and gem counts; the check runs, and ReadState turns the result
 * back into the same texts for comparison. Files are written and read through separate stores, so
 * the outcome is judged by what is on disk. Damaged files are expected to be moved aside with
 * their bytes kept, not deleted.
 */
using Engine;
using Engine.Storage;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Data;

/// <summary>
/// The save-file checks over real files in a temporary folder. States are written as text: "none",
/// "bad" (bytes that are no save file), "dir" (a folder holding one file where the file belongs) or
/// "u,g" (unlocked count, gems).
/// </summary>
public sealed class SaveCheckTests : IDisposable
{
    /// <summary>
    /// Preference keys holding second copies of the gem and unlock counts, which the checks compare
    /// with the save file.
    /// </summary>
    private const string CoinMirror = "PFBPES3CoinNumber", UnlockMirror = "PFBPES3UnlockStageCount";
    /// <summary>
    /// Starts like a save file but breaks off in the middle of a field name, as an interrupted
    /// write would leave it.
    /// </summary>
    private static readonly byte[] Garbage = "{\"format\":\"kv-save\",\"version\":1,\"md5\":\"00\",\"val"u8.ToArray();
    private readonly ArchiveFixture _f = new();

    public void Dispose() => _f.Dispose();

    private string SavePath => _f.Saves.DefaultPath;
    private string BackupPath => SavePath + SaveFileStore.BackupSuffix;

    /// <summary>Writes a save-file state at <paramref name="path"/> through a store of its own.</summary>
    private void WriteState(string path, string state)
    {
        if (state == "none") return;
        if (state == "bad")
        {
            File.WriteAllBytes(path, Garbage);
            return;
        }
        if (state == "dir")
        {
            Directory.CreateDirectory(path);
            File.WriteAllBytes(Path.Combine(path, "inside"), Garbage);
            return;
        }
        var (u, g) = Parse(state);
        // A separate store over the same folder keeps these writes out of the memory of the
        // fixture's own store, which the check is going to use.
        var writer = new SaveFileStore(_f.Folder, Path.GetFileName(path));
        writer.Set("UnlockStageCount", u);
        writer.Set("CoinsNumber", g);
        // Differs from the 10001 that the tests pass as default, so it shows whether keys other
        // than the two counts survived a repair.
        writer.Set("PresentBallKey", 10004);
    }

    private void WriteMirrors(string state)
    {
        if (state == "none") return;
        var (u, g) = Parse(state);
        _f.Prefs.SetInt(UnlockMirror, u);
        _f.Prefs.SetInt(CoinMirror, g);
        // Written to disk at once, because the mirrors are later read by a new PrefStore over the
        // folder.
        _f.Prefs.Save();
    }

    /// <summary>What stands at <paramref name="path"/>, read by a fresh store.</summary>
    private string ReadState(string path)
    {
        // Folders are tested first: File.Exists is false for a folder, which would otherwise be
        // taken for "none".
        if (Directory.Exists(path)) return "dir";
        if (!File.Exists(path)) return "none";
        var reader = new SaveFileStore(_f.Folder, Path.GetFileName(path));
        try
        {
            // A missing key shows as -1, so a file lacking one count cannot pass for a file
            // holding 0.
            return reader.Get("UnlockStageCount", -1) + "," + reader.Get("CoinsNumber", -1);
        }
        catch (SaveFileUnreadableException)
        {
            return "bad";
        }
    }

    private static (int u, int g) Parse(string state)
    {
        var parts = state.Split(',');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>
    /// Lists folders as well as files, since a folder standing in the save's place is moved aside
    /// too. Sorting makes the result comparable with an expected list.
    /// </summary>
    private string[] MovedAside() => Directory.GetFileSystemEntries(_f.Folder, "*.damaged-*").Select(Path.GetFileName).Order().ToArray()!;

    private void Arrange(string file, string mirrors, string backup)
    {
        WriteState(BackupPath, backup);
        WriteState(SavePath, file);
        WriteMirrors(mirrors);
    }

    /// <summary>
    /// A missing or unreadable file is rebuilt from the higher of mirror and backup for each count:
    /// 20,900 with 15,1000 gives 20,1000. A readable file is repaired only when its unlock count is
    /// behind the mirror's; fewer gems alone change nothing. A backup with more levels than the
    /// file then replaces it: 12,900 with mirrors 20,500 and backup 15,700 gives 20,700. A backup
    /// of 10,2000 is behind the file and is passed over, giving 20,900. With neither file nor
    /// mirrors, a backup is not restored.
    /// </summary>
    public static TheoryData<string, string, string, int, string, string, string> OpenCases => new()
    {
        // file, mirrors, backup -> code, final file, backup after ("=" equal to the file), moved aside
        { "none", "none", "none", 0, "none", "none", "" },
        { "none", "none", "5,300", 0, "none", "5,300", "" },
        { "none", "20,900", "none", 6, "20,900", "=", "" },
        { "none", "20,900", "25,500", 6, "25,900", "=", "" },
        { "none", "20,900", "bad", 6, "20,900", "=", "bac" },
        { "bad", "none", "none", 5, "none", "none", "dat" },
        { "bad", "none", "8,100", 4, "8,100", "=", "dat" },
        { "bad", "none", "bad", 5, "none", "none", "bac dat" },
        { "bad", "20,900", "none", 4, "20,900", "=", "dat" },
        { "bad", "20,900", "25,500", 4, "25,900", "=", "dat" },
        { "bad", "20,900", "15,1000", 4, "20,1000", "=", "dat" },
        { "bad", "20,900", "bad", 4, "20,900", "=", "bac dat" },
        { "dir", "none", "none", 5, "none", "none", "dat" },
        { "dir", "none", "8,100", 4, "8,100", "=", "dat" },
        { "dir", "20,900", "none", 4, "20,900", "=", "dat" },
        { "dir", "20,900", "25,500", 4, "25,900", "=", "dat" },
        { "dir", "20,900", "dir", 4, "20,900", "=", "bac dat" },
        { "20,900", "20,900", "dir", 0, "20,900", "=", "bac" },
        { "20,900", "20,900", "none", 0, "20,900", "=", "" },
        { "20,900", "none", "none", 0, "20,900", "=", "" },
        { "30,900", "20,500", "none", 0, "30,900", "=", "" },
        { "20,100", "20,900", "none", 0, "20,100", "=", "" },
        { "20,900", "20,900", "bad", 0, "20,900", "=", "bac" },
        { "1,50", "40,900", "none", 2, "40,900", "=", "" },
        { "1,50", "40,30", "none", 2, "40,50", "=", "" },
        { "1,50", "40,900", "bad", 2, "40,900", "=", "bac" },
        { "1,50", "40,900", "35,1200", 1, "40,1200", "=", "" },
        { "12,900", "20,500", "15,700", 3, "20,700", "=", "" },
        { "12,900", "20,500", "none", 3, "20,900", "=", "" },
        { "12,900", "20,500", "10,2000", 3, "20,900", "=", "" },
        { "12,900", "20,500", "bad", 3, "20,900", "=", "bac" },
    };

    [Theory]
    [MemberData(nameof(OpenCases))]
    public void The_open_check_repairs_each_state_of_file_mirrors_and_backup(string file, string mirrors, string backup, int code, string finalFile, string backupAfter, string aside)
    {
        Arrange(file, mirrors, backup);
        // Taken before the check runs; null stands for no mirrors, in which case the final file is
        // what they should be filled from.
        var before = mirrors == "none" ? null : _f.Prefs.GetInt(UnlockMirror) + "," + _f.Prefs.GetInt(CoinMirror);

        Assert.Equal(code, new MES3OpenCheckStrategy(new TDSCoreDataAccess(), _f.Saves, _f.Prefs).CheckAndBackupES3Data());

        Assert.Equal(finalFile, ReadState(SavePath));
        // Compared byte by byte, since the backup has to be a true copy and not just hold the same
        // two counts.
        if (backupAfter == "=") Assert.Equal(File.ReadAllBytes(SavePath), File.ReadAllBytes(BackupPath));
        else Assert.Equal(backupAfter, ReadState(BackupPath));
        var expectedAside = aside.Length == 0 ? Array.Empty<string>() : aside.Split(' ').Select(k => k == "dat" ? "save.dat.damaged-" : "save.dat.bac.damaged-").Order().ToArray();
        // Each name is cut right after "damaged-", eight characters from the start of that word,
        // because what follows differs from run to run.
        Assert.Equal(expectedAside, MovedAside().Select(n => n[..(n.IndexOf("damaged-", StringComparison.Ordinal) + 8)]).ToArray());
        // A damaged file (or folder) moved aside keeps its bytes.
        foreach (var name in MovedAside())
        {
            var moved = Path.Combine(_f.Folder, name);
            Assert.Equal(Garbage, File.ReadAllBytes(Directory.Exists(moved) ? Path.Combine(moved, "inside") : moved));
        }
        // Mirrors that exist are left as they are; missing ones are written back from the checked file.
        var onDisk = new PrefStore(_f.Folder);
        // A new PrefStore shows what was saved to disk. If neither mirrors nor a final file exist,
        // both sides come to "none".
        Assert.Equal(before ?? finalFile, onDisk.HasKey(UnlockMirror) ? onDisk.GetInt(UnlockMirror) + "," + onDisk.GetInt(CoinMirror) : "none");
        // Other keys come from the file or the restored backup, and never from thin air.
        if (finalFile != "none") Assert.Equal(file is "bad" or "dir" or "none" && backup is "none" or "bad" or "dir" ? 10001 : 10004, new SaveFileStore(_f.Folder).Get("PresentBallKey", 10001));
    }

    [Fact]
    public void An_unreadable_file_with_nothing_to_repair_from_starts_a_new_player_at_the_next_start()
    {
        Arrange("bad", "none", "none");
        var check = new MES3OpenCheckStrategy(new TDSCoreDataAccess(), _f.Saves, _f.Prefs);
        Assert.Equal(MErrorDefine.ERROR_OP_FORMAT_DELETE, check.CheckAndBackupES3Data());
        // The first call moved the unreadable file aside, so the second finds no file and no
        // mirrors, which is the normal state of a new player.
        Assert.Equal(MErrorDefine.NO_ERROR, check.CheckAndBackupES3Data());
        // With no sound save there is nothing to copy, so no backup may appear.
        Assert.False(File.Exists(BackupPath));
        Assert.True(_f.Logs.Contains(LogLevel.Error, "DataError: "));
    }

    /// <summary>
    /// A readable file wins even against higher mirrors: 7,300 lowers them from 40,50 to 7,300.
    /// Otherwise the backup is restored if it can be read, and the mirrors stay as they were. Code
    /// 12 is returned whether or not the backup helped, so it does not mean that the save was lost.
    /// </summary>
    public static TheoryData<string, string, int, string, string> RestartCases => new()
    {
        // file, backup -> code, final file, mirrors after
        { "7,300", "none", 0, "7,300", "7,300" },
        { "7,300", "20,900", 0, "7,300", "7,300" },
        { "none", "20,900", 12, "20,900", "40,50" },
        { "bad", "20,900", 12, "20,900", "40,50" },
        { "none", "none", 12, "none", "40,50" },
        { "bad", "bad", 12, "bad", "40,50" },
    };

    [Theory]
    [MemberData(nameof(RestartCases))]
    public void The_restart_check_takes_a_sound_download_as_the_truth_and_otherwise_restores_the_backup(string file, string backup, int code, string finalFile, string mirrorsAfter)
    {
        Arrange(file, "40,50", backup);
        Assert.Equal(code, new MES3RestartCheckStrategy(new TDSCoreDataAccess(), _f.Saves, _f.Prefs).CheckAndBackupES3Data());
        Assert.Equal(finalFile, ReadState(SavePath));
        Assert.Equal(mirrorsAfter, _f.Prefs.GetInt(UnlockMirror) + "," + _f.Prefs.GetInt(CoinMirror));
        if (code == 0) Assert.Equal(File.ReadAllBytes(SavePath), File.ReadAllBytes(BackupPath));
        // The messages for a missing and for a failed file differ by one inserted word; removing
        // either word leaves one text to compare with. The last matching line is used, as earlier
        // ones may mention the save as well.
        Assert.Equal(code == 12 ? "从网络上下载存档" : "正常存档", _f.Logs.Lines.Select(l => l.Message).Last(m => m.Contains("存档")).Replace("不存在", "").Replace("出错", ""));
    }

    /// <summary>
    /// A missing and an unreadable file get different codes, so that the log can name the cause.
    /// </summary>
    public static TheoryData<string, int> LevelEndCases => new()
    {
        { "none", 32 }, { "bad", 33 }, { "12,900", 0 },
    };

    [Theory]
    [MemberData(nameof(LevelEndCases))]
    public void The_level_end_check_backs_a_sound_file_up_and_names_what_went_wrong(string file, int code)
    {
        WriteState(SavePath, file);
        // Null when there is no file, in which case the comparison of the save's bytes is skipped.
        var bytes = File.Exists(SavePath) ? File.ReadAllBytes(SavePath) : null;

        Assert.Equal(code, new MES3GaimgCheckStrategy(new TDSCoreDataAccess(), _f.Saves, _f.Prefs).CheckAndBackupES3Data());

        // This check repairs nothing: even an unreadable save has to keep its exact bytes.
        if (bytes is not null) Assert.Equal(bytes, File.ReadAllBytes(SavePath));
        if (code == 0) Assert.Equal(bytes, File.ReadAllBytes(BackupPath));
        var expectedLog = code switch { 32 => "文件不存在，提示玩家", 33 => "无法读取文件，提示玩家", 31 => "无法备份游戏。", _ => "备份成功" };
        Assert.True(_f.Logs.Contains(code == 0 ? LogLevel.Info : LogLevel.Error, expectedLog));
    }

    [Theory]
    [InlineData("bad")]
    [InlineData("dir")]
    public void A_damaged_backup_is_moved_aside_before_the_level_end_backup_replaces_it(string backup)
    {
        // The save itself is sound here, so the damaged backup must not stop the check from
        // succeeding.
        WriteState(SavePath, "12,900");
        WriteState(BackupPath, backup);

        Assert.Equal(MErrorDefine.NO_ERROR, new MES3GaimgCheckStrategy(new TDSCoreDataAccess(), _f.Saves, _f.Prefs).CheckAndBackupES3Data());

        Assert.Equal(File.ReadAllBytes(SavePath), File.ReadAllBytes(BackupPath));
        // Single also proves that nothing but the backup was moved aside.
        var aside = Path.Combine(_f.Folder, Assert.Single(MovedAside()));
        Assert.StartsWith("save.dat.bac.damaged-", Path.GetFileName(aside));
        // For a folder the bytes to compare are in the file inside it, which has to travel along
        // with the move.
        Assert.Equal(Garbage, File.ReadAllBytes(backup == "dir" ? Path.Combine(aside, "inside") : aside));
    }

    [Fact]
    public void The_game_names_the_four_compared_keys()
    {
        // Existing saves and preferences hold their values under these exact names, so a changed
        // key would make the checks miss a player's progress.
        ICoreDataAccess keys = new TDSCoreDataAccess();
        Assert.Equal(new[] { CoinMirror, UnlockMirror, "CoinsNumber", "UnlockStageCount" },
            new[] { keys.GetPFCoinString(), keys.GetPFUnlockStageCountString(), keys.GetES3CoinString(), keys.GetES3UnlockStageCountString() });
    }
}
