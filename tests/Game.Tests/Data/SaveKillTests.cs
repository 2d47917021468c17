using Engine;
using SaveKill;
using Xunit;

namespace Game.Tests.Data;

/// <summary>
/// A writer process saving gems, a level record and the level in play through the archive is killed
/// with SIGKILL at random moments; every next start's open check finds at least the last value the
/// writer acknowledged; the same for the real game playing headless. The long runs are tools/SaveKill.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "save-kill-tests", Guid.NewGuid().ToString("N"));
    private readonly ILogSink _oldSink = Log.SetSink(new RecordingLogSink());

    [Fact]
    public void No_kill_loses_an_acknowledged_save()
    {
        var result = KillRun.Run(20, _folder, seed: 2026);
        Assert.True(result.Acknowledged > 20, result.Summary());
        Assert.Equal((20, 0, 0), (result.FoundLast, result.FoundOneBefore, result.Lost));
        Assert.Empty(result.Codes);
    }

    [Fact]
    public void No_kill_of_the_playing_game_loses_acknowledged_progress()
    {
        var result = GameKill.Run(3, _folder, seed: 2026);
        Assert.True(result.Acknowledged > 3 && result.LevelsWon > 0, result.Summary());
        Assert.Equal((3, 0, 0), (result.FoundLast, result.Lost, result.FailedStarts));
        Assert.Empty(result.Codes);
    }

    public void Dispose()
    {
        Log.SetSink(_oldSink);
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
