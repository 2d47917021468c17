/*
 * Writes through the play view and reads the underlying archive, and the other way round, to show
 * that both share one set of values.
 */
using Game.Tests.Data;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The level scene's save view over the real schema: props, gems and the change events reach the schema's values.</summary>
public sealed class PlayArchiveTests : IDisposable
{
    private readonly ArchiveFixture _a = new();

    public void Dispose() => _a.Dispose();

    [Fact]
    public void Props_gems_counters_and_change_events_reach_the_schema()
    {
        var play = new PlayArchive(_a.Archive);
        _a.Archive.AddPropBtnCount(2, 10003);
        Assert.Equal(2, play.GetPropBtnCount(10003));
        play.ReducePropBtnCount(1, 10003);
        Assert.Equal(1, _a.Archive.GetPropBtnCount(10003));
        play.GameCoin = 50;
        // Refusing 60 must leave the 50 coins untouched, or the next call could not pay exactly 50
        // and reach 0.
        Assert.False(play.CostCoins(60));
        Assert.True(play.CostCoins(50));
        Assert.Equal(0, _a.Archive.GameCoin);
        play.MPlayUseColumnTimes += 1;
        Assert.Equal(1, _a.Archive.MPlayUseColumnTimes);
        // Starting at -1 makes an event that was never raised show up in the comparison.
        int mode = -1, skin = -1;
        play.onBallMgrCtrlChange += m => mode = m;
        play.onChangePrecentBallKey += k => skin = k;
        // Set on the archive, while the handlers are attached to the view, so the change has to be
        // passed on.
        _a.Archive.BallMgrCtrl = 1;
        _a.Archive.PrecentBallKey = 10002;
        Assert.Equal((1, 10002), (mode, skin));
        Assert.Equal(1, play.BallMgrCtrl);
        play.MGoldAimCount = 3;
        Assert.Equal(3, _a.Archive.MGoldAimCount);
    }
}
