/*
 * Runs the archive over a save file that breaks off in the middle of its JSON. The constructor
 * fills the preference mirrors and then puts the broken bytes at the store's path, before a test
 * makes its first access. Reads must then come from the mirrors or the defaults, and writes must
 * leave the file alone, while a mirror may still rise. Log checks make sure the refusal is
 * reported and not silent.
 */
using Engine;
using Xunit;

namespace Game.Tests.Data;

/// <summary>A save file the store cannot read: every access is reported, answers a safe value, and the file stays byte for byte.</summary>
public sealed class ArchiveDamagedFileTests : IDisposable
{
    private static readonly byte[] _damaged = "{\"format\":\"kv-save\",\"version\":1,\"md5\":\"00\",\"values\":{\"Coins"u8.ToArray();
    private readonly ArchiveFixture _f = new();

    public ArchiveDamagedFileTests()
    {
        // Gems and levels get a second source here, with values unlike their defaults of 0 and 1,
        // so a read of 80 or 12 can only come from the mirror.
        _f.Prefs.SetInt("PFBPES3CoinNumber", 80);
        _f.Prefs.SetInt("PFBPES3UnlockStageCount", 12);
        File.WriteAllBytes(_f.Saves.DefaultPath, _damaged);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Reads_are_reported_and_answer_defaults_or_the_mirrors()
    {
        var a = _f.Archive;
        Assert.Equal(80, a.GameCoin);
        Assert.Equal(12, a.UnlockedStageCount);
        Assert.Equal(10001, a.PrecentBallKey);
        Assert.Equal(1, a.BallMgrCtrl);
        Assert.Equal(new uint[8], a.PropInventory);
        Assert.Equal(0, a.GetStageStarsByIndexFormJson(1));
        Assert.Null(a.GetStageMessageFromJsonUtility());
        Assert.True(a.CheckDailyLogin());
        Assert.Equal("", a.bind_platform_name);
        Assert.True(_f.Logs.Contains(LogLevel.Error, "unreadable"));
        Assert.Equal(_damaged, File.ReadAllBytes(_f.Saves.DefaultPath));
    }

    [Fact]
    public void Writes_are_refused_and_the_file_is_left_as_it_was()
    {
        var a = _f.Archive;
        // The balance starts from the mirror's 80, so adding 20 makes the 100 that the last check
        // expects.
        a.AddCoin(20);
        a.PrecentBallKey = 10004;
        a.Try2UnlockBall(10006);
        a.AddAllPropCount(2);
        a.SetStageStarsByIndexToJson(3, 3);
        a.SaveStageBallsMessageFromJsonUtility(4, 0, 1.0);
        a.DailyLoginDate = _f.Now;
        a.SaveTaskProgress("1", [1, 0, 0]);
        a.DoDestroy();

        Assert.Equal(_damaged, File.ReadAllBytes(_f.Saves.DefaultPath));
        Assert.True(_f.Logs.Contains(LogLevel.Error, "not written"));
        // The mirror keeps what was earned, for the start-up check to repair from.
        Assert.Equal(100, _f.Prefs.GetInt("PFBPES3CoinNumber", -1));
    }

    [Fact]
    public void A_value_the_file_refuses_never_lowers_its_mirror()
    {
        var a = _f.Archive;
        // Both values lie under their mirrors, 20 against 80 and 3 against 12, so the mirrors
        // hold. The later 13 is above 12 and gets through, although the file still refuses it.
        a.GameCoin = 20;
        a.UnlockedStageCount = 3;
        Assert.Equal(80, _f.Prefs.GetInt("PFBPES3CoinNumber", -1));
        Assert.Equal(12, _f.Prefs.GetInt("PFBPES3UnlockStageCount", -1));
        a.UnlockedStageCount = 13;
        Assert.Equal(13, _f.Prefs.GetInt("PFBPES3UnlockStageCount", -1));
    }

    [Fact]
    public void The_warm_up_reads_through_without_failing_and_a_save_that_cannot_write_reports_it()
    {
        _f.WarmUp();
        Assert.False(_f.Logs.Contains(LogLevel.Error, "读取存档失败"));

        _f.Archive.SaveTaskProgress("2", [3, 0, 0]);
        // A failed save has to show in the return value and also by the absence of the success
        // message.
        Assert.False(_f.Archive.SaveAll(true));
        Assert.False(_f.Logs.Contains(LogLevel.Info, "存档写盘成功……"));
        Assert.Equal(_damaged, File.ReadAllBytes(_f.Saves.DefaultPath));
    }
}
