using System.Globalization;
using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The draws behind the video prizes: the Advideo row of a login day, weighted draws over
/// [value, weight] pairs, the split of a day's total into the first four box amounts, and the
/// made-up amounts of the boxes not chosen. Every draw takes its random source from the caller.
/// </summary>
public static class MVideoRewardUtil
{
    /// <summary>The jackpot and the cap of the made-up amounts.</summary>
    public const int MAXRewardNum = 50;

    /// <summary>Videos a day allows; the watch buttons stop at this count.</summary>
    public const int MAXVideoCount = 15;

    /// <summary>A box among the first four gives at most this.</summary>
    public const int MaxTop4Box = 40;

    /// <summary>Draws of one box amount before the split gives up on the day's total.</summary>
    public const int MaxSplitDraws = 1000;

    /// <summary>An after-fifth box without the Advideo table; the jackpot count-down without it.</summary>
    public const int DefaultAfter5Reward = 20, DefaultMaxCountDown = 25;

    /// <summary>First and last Advideo rows (login days 1 to 4, then every later day).</summary>
    public const int FirstRow = 10001, LaterDaysRow = 10005;

    /// <summary>The amounts a split may use, smallest first.</summary>
    public static readonly int[] BaseTop4Num = { 10, 15, 20, 25, 30, 40 };

    /// <summary>The Advideo row of login day <paramref name="day"/>: days 1..4 their own row, later days row 10005.</summary>
    public static AdvideoRowData? GetRowDataFromDay(AdvideoSheetData? sheet, int day)
    {
        if (sheet is null) return null;
        if (day <= 0) Log.Error("咋回事啊小老弟,日子都算错了");
        var key = day is >= 1 and <= 4 ? FirstRow + day - 1 : LaterDaysRow;
        return sheet.GetRowData(key);
    }

    /// <summary>
    /// A weighted draw: r uniform in 0..sum (both ends), the first index whose running sum reaches r.
    /// One weight gives 0 without a draw; none draws once and gives 0.
    /// </summary>
    public static int GetIndexByProb(IReadOnlyList<uint> prob, Random random)
    {
        if (prob.Count == 1) return 0;
        if (prob.Count == 0)
        {
            random.Next();
            return 0;
        }
        long sum = 0;
        foreach (var w in prob) sum += w;
        var r = random.NextInt64(0, sum + 1);
        long run = 0;
        for (var i = 0; i < prob.Count; i++)
        {
            run += prob[i];
            if (run >= r) return i;
        }
        return 0;
    }

    /// <summary>The weights (second entries) of [value, weight] pairs; a pair without a weight weighs 0.</summary>
    public static uint[] Weights(IReadOnlyList<BaseIntList> pairs)
    {
        var weights = new uint[pairs.Count];
        for (var i = 0; i < pairs.Count; i++)
            weights[i] = pairs[i].list is { Count: >= 2 } l && l[1] > 0 ? (uint)l[1] : 0u;
        return weights;
    }

    /// <summary>
    /// The value of a pair drawn by weight; <paramref name="fallback"/> (logged) when the list is
    /// empty or the pair holds no value, so a bad table row never stops a prize.
    /// </summary>
    public static int DrawValue(IReadOnlyList<BaseIntList>? pairs, Random random, int fallback, string what)
    {
        if (pairs is null || pairs.Count == 0)
        {
            Log.Error("Advideo: " + what + " has no [value, weight] pair; using " + fallback.ToString(CultureInfo.InvariantCulture));
            return fallback;
        }
        var pair = pairs[GetIndexByProb(Weights(pairs), random)];
        if (pair.list is { Count: >= 1 } l) return l[0];
        Log.Error("Advideo: a pair of " + what + " holds no value; using " + fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>The number of 40-gem boxes of a day: 1, or a draw over <c>Top4MaxProbList</c> when it has more than one pair.</summary>
    public static int DrawMaxBoxes(AdvideoRowData row, Random random) =>
        row.Top4MaxProbList.Count > 1 ? DrawValue(row.Top4MaxProbList, random, 1, nameof(row.Top4MaxProbList)) : 1;

    /// <summary>
    /// Splits a day's total into the first four box amounts: <paramref name="maxProbTime"/> boxes of
    /// 40, the rest drawn from <see cref="BaseTop4Num"/> so that the boxes still to fill stay between
    /// 10 and 40, the last one the remainder; then shuffled so every entry moves.
    /// <paramref name="maxReward"/> plays no part. A total the amounts cannot reach ends with the
    /// amounts nearest the reachable range (every box from 10 to 40) and a warning instead of drawing for ever.
    /// </summary>
    public static int[] getVideoRewardResult(int dailyTop4Reward, int maxReward, int maxProbTime, Random random)
    {
        var list = new List<int>();
        for (var i = 0; i < maxProbTime; i++) list.Add(MaxTop4Box);
        var used = maxProbTime < 1 ? 0 : MaxTop4Box * maxProbTime;
        FillOtherReward(list, used, dailyTop4Reward, random);
        RandomList(list, random);
        var result = new int[4];
        for (var i = 0; i < 4 && i < list.Count; i++) result[i] = list[i];
        return result;
    }

    /// <summary>Fills <paramref name="innner"/> up to four entries (five when it started with four) from the day's total.</summary>
    public static void FillOtherReward(List<int> innner, int lastPreReawrd, int dailyTop4Reward, Random random)
    {
        var warned = false;
        while (true)
        {
            var a = 4 - innner.Count;
            var r = dailyTop4Reward - lastPreReawrd;
            Log.Info("remainCount =" + a.ToString(CultureInfo.InvariantCulture));
            Log.Info("remainReward =" + r.ToString(CultureInfo.InvariantCulture));
            int v;
            if (a > 1)
            {
                Log.Info("qqqqqq");
                v = DrawFitting(r, a, random, out var fitted);
                if (!fitted && !warned)
                {
                    warned = true;
                    Log.Warning("video reward split: a total of " + dailyTop4Reward.ToString(CultureInfo.InvariantCulture) +
                        " cannot be reached with these box amounts; the nearest amounts are used");
                }
            }
            else
            {
                v = r;
                if (r < 0) Log.Error("wwwww");
                Log.Info("llllll");
            }
            innner.Add(v);
            if (innner.Count > 3) return;
            if (innner.Count == 3)
            {
                var last = dailyTop4Reward - v - lastPreReawrd;
                // Out of reach: the last box too stays a box amount, the split nearest the total.
                if (warned) last = Math.Clamp(last, BaseTop4Num[0], MaxTop4Box);
                if (last < 0) Log.Error("xxxx");
                innner.Add(last);
                return;
            }
            lastPreReawrd += v;
        }
    }

    // An amount that leaves the a - 1 boxes after it between 10 and 40 each; after too many draws,
    // the amount nearest that range (the day's total cannot be met).
    private static int DrawFitting(int remain, int boxes, Random random, out bool fitted)
    {
        var low = remain - MaxTop4Box * (boxes - 1);
        var high = remain - BaseTop4Num[0] * (boxes - 1);
        for (var i = 0; i < MaxSplitDraws; i++)
        {
            var v = BaseTop4Num[random.Next(0, BaseTop4Num.Length)];
            if (v >= low && v <= high)
            {
                fitted = true;
                return v;
            }
        }
        fitted = false;
        var best = BaseTop4Num[0];
        var bestGap = int.MaxValue;
        foreach (var v in BaseTop4Num)
        {
            var gap = v < low ? low - v : v > high ? v - high : 0;
            if (gap < bestGap)
            {
                bestGap = gap;
                best = v;
            }
        }
        return best;
    }

    /// <summary>Shuffles so that every entry moves: from the last position down, a swap with a position drawn before it.</summary>
    public static void RandomList(List<int> list, Random random)
    {
        for (var i = list.Count - 1; i >= 1; i--)
        {
            var j = random.Next(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>A box after the fifth video: a draw over <c>After5ProbList</c>.</summary>
    public static int GetAfter5Reward(AdvideoRowData rowData, Random random) =>
        DrawValue(rowData.After5ProbList, random, DefaultAfter5Reward, nameof(rowData.After5ProbList));

    /// <summary>A multiple of 5 from 5 to 50: 50 from 50 up, else the step of 5 at or below (5 under 10) or the one above it, at even odds.</summary>
    public static int ChangeNumToBase5(double num, Random random)
    {
        if (num >= MAXRewardNum) return MAXRewardNum;
        var steps = new[] { 45, 40, 35, 30, 25, 20, 15, 10 };
        var b = 5;
        foreach (var s in steps)
        {
            if (s > num) continue;
            b = s;
            break;
        }
        return random.Next(0, 2) == 0 ? b : b + 5;
    }

    /// <summary>The first made-up amount: the chosen amount times 0.5..1.7 (0.3..0.5 from 50 up), in steps of 5.</summary>
    public static int GetOtherBoxRewardB(int baseReward, Random random) =>
        baseReward <= 49
            ? ChangeNumToBase5(baseReward * (0.5 + 1.2 * random.NextDouble()), random)
            : ChangeNumToBase5(baseReward * (0.3 + 0.2 * random.NextDouble()), random);

    /// <summary>The second made-up amount: 50 beside a jackpot, else 30..50 in steps of 5.</summary>
    public static int GetOtherBoxRewardC(int baseReward, Random random) =>
        baseReward >= MAXRewardNum ? MAXRewardNum : ChangeNumToBase5(30 + 20 * random.NextDouble(), random);

    /// <summary>The gem picture of an amount and its size (60 for the smallest, else 100).</summary>
    public static (string sprite, float size) GemPicture(int reward) => reward switch
    {
        <= 5 => ("img_shop_diamond1", 60f),
        >= 10 and <= 19 => ("img_shop_diamond2", 100f),
        >= 20 and <= 34 => ("img_shop_diamond3", 100f),
        >= 35 and <= 49 => ("img_diamond_5", 100f),
        _ => ("img_diamond_best", 100f),
    };
}
