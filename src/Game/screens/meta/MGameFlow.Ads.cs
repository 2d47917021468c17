using Engine;

namespace Tessel;

public sealed partial class MGameFlow
{
    /// <summary>Seconds an interstitial must stay up, from its click to its close, to be counted.</summary>
    public const double InterstitialWatchedSeconds = 15;

    /// <summary>Counted interstitials after which no more are counted.</summary>
    public const int MaxCountedInterstitials = 30;

    /// <summary>The counted interstitial that sends the first milestone.</summary>
    public const int FirstInterstitialMilestone = 5;

    /// <summary>Adjustids row of the first milestone; every tenth counted one sends this row plus count / 10.</summary>
    public const int InterstitialMilestoneRow = 161;

    private DateTime _watchADtime = DateTime.MinValue;

    /// <summary>When the interstitial now up was clicked; <see cref="DateTime.MinValue"/> when none is pending.</summary>
    public DateTime watchADtime => _watchADtime;

    /// <summary>An interstitial was clicked: its watch time starts now.</summary>
    public void OnClickInitializeAdCallBack() => _watchADtime = Time.Now;

    /// <summary>
    /// An interstitial closed. One that was clicked and stayed up at least 15 s in all is counted
    /// (at most 30); the 5th and every 10th send their milestone token. The click is used up by the
    /// count, so later closes without a new click do not count against it. True when counted.
    /// </summary>
    public bool OnCloseInitializeAdCallBack()
    {
        Log.Info("关闭插屏");
        var archive = _ctx.archive;
        if (_watchADtime == DateTime.MinValue || archive.WatchInitializeAdTimes > MaxCountedInterstitials) return false;
        if ((Time.Now - _watchADtime).TotalSeconds < InterstitialWatchedSeconds) return false;
        var table = _ctx.sheets.Adjustids;
        if (table is null) return false;
        _watchADtime = DateTime.MinValue;
        archive.WatchInitializeAdTimes += 1;
        var count = archive.WatchInitializeAdTimes;
        int rowKey;
        if (count == FirstInterstitialMilestone) rowKey = InterstitialMilestoneRow;
        else if (count % 10 == 0) rowKey = InterstitialMilestoneRow + count / 10;
        else return true;
        if (table.GetRowData(rowKey, tryGet: true) is { } row) _ctx.Attribution(row.ids);
        return true;
    }
}
