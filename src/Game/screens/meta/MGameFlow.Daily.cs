namespace Tessel;

public sealed partial class MGameFlow
{
    /// <summary>
    /// The day's first four box amounts: the Advideo row of the player's day number, a drawn count
    /// of 40-gem boxes, and the row's total split among four boxes. Without the table nothing
    /// changes. True when the amounts were stored.
    /// </summary>
    public bool RefleshAdVideoReward()
    {
        var sheet = MRewardVideo.Advideo;
        if (sheet is null) return false;
        var days = PlayerBaseData.Instance?.GetLoginDaysInDisk().Length ?? 1;
        if (MVideoRewardUtil.GetRowDataFromDay(sheet, days) is not { } row) return false;
        var k = MVideoRewardUtil.DrawMaxBoxes(row, _ctx.random);
        _ctx.archive.SetMADVideoTop4Reward(MVideoRewardUtil.getVideoRewardResult(row.Top4All, row.Top4Max, k, _ctx.random));
        return true;
    }
}
