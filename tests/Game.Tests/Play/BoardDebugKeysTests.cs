#if DEBUG
using Engine;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

public sealed class BoardDebugKeysTests : IDisposable
{
    private readonly PlayFixture _f = new(physics: false);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_debug_key_brings_in_the_next_row_only_while_the_board_stands_still()
    {
        var line = string.Join(",", Enumerable.Repeat(1, 9));
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 1, 12, 12, 100, 5,
            PlayFixture.Grid(Enumerable.Repeat(line, 12).ToArray()), PlayFixture.Grid(Enumerable.Repeat(line, 12).ToArray())));
        var mgr = _f.Manager();
        mgr.RestartGame();
        _f.UntilModels(mgr);
        new GameObject("debug").AddComponent<BoardDebugKeys>().blockMgr = mgr;

        _f.Runtime.Input.PressKeyNextFrame(BoardDebugKeys.NextRowKey);
        _f.Frames(1);
        Assert.Equal(1, mgr.num2WillShowRow);
        _f.Runtime.Input.PressKeyNextFrame(BoardDebugKeys.NextRowKey);
        _f.Frames(1);
        Assert.Equal(1, mgr.num2WillShowRow);

        _f.UntilSettled(mgr);
        _f.Runtime.Input.PressKeyNextFrame(BoardDebugKeys.NextRowKey);
        _f.Frames(1);
        Assert.Equal(0, mgr.num2WillShowRow);
    }
}
#endif
