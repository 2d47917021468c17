/*
 * Runs each shipped level through layout, save and restore, using two managers that share one
 * fixture archive. The first manager lays the level out; the second rebuilds it from the archive,
 * and both boards must match in row, column and number. Toasts and log lines are checked once,
 * after the loop.
 */
using Engine;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>Every shipped level on the board with the shipped tables, scene row and templates.</summary>
public sealed class ShippedLevelsTests : IDisposable
{
    private readonly PlayFixture _f = new(sceneRow: TestSheets.ShippedSceneRow());
    private readonly PlaySheets _shipped = new(MSheetTables.LoadAll(TestSheets.PackageFolder));

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Every_level_lays_out_saves_and_restores_without_a_warning()
    {
        _f.Sheets.LevelInfo = _shipped.LevelInfo;
        _f.Sheets.Color = _shipped.Color;
        var levels = new MDataAssetModule(_shipped, _f.Archive).levelInfoDataList;
        Assert.True(levels.Count >= 200);
        // Drops what table loading logged, so the final check judges the loop alone.
        _f.Logs.Clear();

        foreach (var level in levels)
        {
            var mgr = _f.Manager(level.key);
            Assert.Equal(level.ballCount, mgr.RestartGame());
            Assert.False(mgr.IsAllBlockCrashed(), $"level {level.sortIndex} starts with an empty board");
            var before = mgr.allBlocksEntityList.Select(b => (b.row, b.column, b.number)).ToList();

            var restored = _f.Manager(level.key);
            // The test calls no save itself, so this restore relies on RestartGame having written
            // the record.
            restored.Deal2BackLastStep(out _, out _, out _);
            Assert.Equal(before, restored.allBlocksEntityList.Select(b => (b.row, b.column, b.number)).ToList());
            mgr.DoDestroy();
            restored.DoDestroy();
        }

        Assert.Empty(_f.Scene.Toasts);
        Assert.DoesNotContain(_f.Logs.Lines, l => l.Level != LogLevel.Info);
    }
}
