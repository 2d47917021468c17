/*
 * Checks how the archive keeps task progress as a map from task kind to numbers, and when that map
 * reaches the save store. Once a map exists, a change only starts a countdown that late updates
 * run down, and the write happens at its end, at teardown or in a save of everything. Tests
 * therefore usually read one kind first to create the map, then change it, run frames and compare
 * the stored entry with the expected one.
 */
using Engine;
using Tessel;
using Xunit;

namespace Game.Tests.Data;

/// <summary>The task-progress map and its delayed write.</summary>
public sealed class TaskProgressTests : IDisposable
{
    private readonly ArchiveFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>The stored progress of one task kind; empty when the kind or the map is absent.</summary>
    private int[] StoredEntry(string kind) =>
        _f.Saves.Get<Dictionary<string, int[]>?>("MTaskProgress", null) is { } map && map.TryGetValue(kind, out var v) ? v : [];

    [Fact]
    public void Changes_on_successive_frames_are_written_once_180_late_updates_after_the_last()
    {
        // Creates and stores the default map first; without it the first save below would be
        // written at once instead of being delayed.
        _f.Archive.GetTaskProgress("1", [0, 0, 0]);
        for (var i = 1; i <= 10; i++)
        {
            // Each save starts the countdown again, so ten changes one frame apart never let it
            // run out.
            _f.Archive.SaveTaskProgress("2", [i, 0, 0]);
            _f.RunFrames(1);
        }
        Assert.Equal([0, 0, 0], StoredEntry("2"));

        // The loop already ran one frame after the last save. With a delay of 180, 178 more make
        // 179, which leaves the countdown at 1 and the old zeros in the store; the next frame
        // writes.
        _f.RunFrames(MArchiveModule.TaskSaveDelayFrames - 2);
        Assert.Equal([0, 0, 0], StoredEntry("2"));
        Assert.Equal(1, _f.Archive.TaskSaveCountdown);

        _f.RunFrames(1);
        Assert.Equal([10, 0, 0], StoredEntry("2"));
        // A countdown of -1 means that no write is pending.
        Assert.Equal(-1, _f.Archive.TaskSaveCountdown);
        Assert.Single(_f.Logs.Lines, l => l.Message == "保存任务进度");
    }

    [Fact]
    public void A_pending_map_is_written_at_teardown()
    {
        _f.Archive.GetTaskProgress("1", [0, 0, 0]);
        _f.Archive.SaveTaskProgress("4", [2, 1, 0]);
        _f.RunFrames(5);

        var next = _f.Restart();
        // The fallback 9, 9, 9 differs from the saved numbers, so a lost write could not pass
        // unnoticed.
        Assert.Equal([2, 1, 0], next.GetTaskProgress("4", [9, 9, 9]));
    }

    [Fact]
    public void A_pending_map_is_written_by_a_save_of_everything()
    {
        _f.WarmUp();
        _f.Archive.GetTaskProgress("1", [0, 0, 0]);
        _f.Archive.SaveTaskProgress("5", [1, 1, 1]);
        Assert.True(_f.Archive.SaveAll(true));
        Assert.Equal([1, 1, 1], StoredEntry("5"));
        Assert.Equal(-1, _f.Archive.TaskSaveCountdown);
    }

    [Fact]
    public void The_first_save_on_a_save_without_a_map_writes_the_default_map_at_once()
    {
        _f.Archive.SaveTaskProgress("3", [4, 0, 0]);
        Assert.Equal([4, 0, 0], StoredEntry("3"));
        Assert.Equal([0, 0, 0], StoredEntry("1"));
        Assert.Equal(-1, _f.Archive.TaskSaveCountdown);
    }

    [Fact]
    public void Progress_is_handed_out_live_and_a_missing_kind_is_added_and_stored()
    {
        var live = _f.Archive.GetTaskProgress("2", [0, 0, 0]);
        // The returned array is the map's own, so changing it in place changes the progress
        // without a save call.
        live[0] = 6;
        Assert.Equal(6, _f.Archive.GetTaskProgress("2", [0, 0, 0])[0]);

        Assert.Equal([7, 7, 7], _f.Archive.GetTaskProgress("9", [7, 7, 7]));
        Assert.Equal([7, 7, 7], StoredEntry("9"));
    }

    [Fact]
    public void A_stored_entry_that_lost_numbers_comes_back_padded()
    {
        // A short entry keeps its numbers and is filled with zeros up to the length of the
        // caller's default, so 5 becomes 5, 0, 0.
        _f.Saves.Set("MTaskProgress", new Dictionary<string, int[]> { ["1"] = [5], ["2"] = [1, 2, 3] });
        Assert.Equal([5, 0, 0], _f.Archive.GetTaskProgress("1", [0, 0, 0]));
        Assert.Equal([1, 2, 3], _f.Archive.GetTaskProgress("2", [0, 0, 0]));
    }

    [Fact]
    public void Writing_now_without_a_map_only_logs()
    {
        _f.Archive.SaveTaskDataNow();
        Assert.True(_f.Logs.Contains(LogLevel.Info, "_mTempDictionNary 是空的！"));
        Assert.False(_f.Saves.KeyExists("MTaskProgress"));
    }
}
