namespace Tessel;

/// <summary>One finished level as the statistics server takes it; gameplay builds it at every level end.</summary>
public sealed class StageAnalisisyData
{
    public int sortIndex;
    public int score;
    /// <summary>1 won, 2 lost.</summary>
    public int winOrfail;
    public int key;
    public string? strLevelVer;
    public string? strVersion;
    /// <summary>Uses of each prop in prop order, joined by "~".</summary>
    public string? propStr;
    public int retrycount;
    public int reviveState;
    public int AddBallVideo;
    public int AlmostWin;

    /// <summary>The record gameplay sends at a level end.</summary>
    public StageAnalisisyData(int sortIndex, int score, int winOrfail, int key, string? strLevelVer, string? strVersion,
        string? propStr, int retrycount, int reviveState, int AddBallVideo, int AlmostWin)
    {
        this.sortIndex = sortIndex;
        this.score = score;
        this.winOrfail = winOrfail;
        this.key = key;
        this.strLevelVer = strLevelVer;
        this.strVersion = strVersion;
        this.propStr = propStr;
        this.retrycount = retrycount;
        this.reviveState = reviveState;
        this.AddBallVideo = AddBallVideo;
        this.AlmostWin = AlmostWin;
    }
}
