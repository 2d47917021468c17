using System.Globalization;
using Engine;
using static Tessel.MCorvaneADModule;

namespace Tessel;

/// <summary>
/// The interstitial rule of one moment of play: its online group (open flag and one interval per
/// ad band) read once after the level scene loaded, and the test whether the moment's saved counter
/// makes an interstitial due. Values stay as fetched for the process; a field the group lacks keeps
/// its start value, a bad value takes the rule's fallback. Main thread.
/// </summary>
public sealed class MADPlacementRule
{
    public const string open = "open";
    public const string range01_pop = "range01_pop";
    public const string range02_pop = "range02_pop";
    public const string range03_pop = "range03_pop";
    public const string range04_pop = "range04_pop";

    private static readonly string[] PopKeys = { range01_pop, range02_pop, range03_pop, range04_pop };

    private readonly int _openFallback;
    private readonly int[] _popFallbacks;
    private readonly int _startOpen;
    private readonly int[] _startPops;
    private readonly string _openMissingName;
    private MOnlineParamFetch? _fetch;

    /// <summary>
    /// A rule of group <paramref name="groupKey"/> whose counter is named <paramref name="countName"/>
    /// in its log; start values and fallbacks as the moment has them. <paramref name="usesSegment"/>
    /// adds the segment offset to the interval.
    /// </summary>
    public MADPlacementRule(string groupKey, string countName, int startOpen, int[] startPops, int openFallback, int[] popFallbacks,
        bool usesSegment = false, string openMissingName = open, string? closedLog = null)
    {
        GroupKey = groupKey;
        CountName = countName;
        _startOpen = startOpen;
        _startPops = startPops;
        _openFallback = openFallback;
        _popFallbacks = popFallbacks;
        UsesSegment = usesSegment;
        _openMissingName = openMissingName;
        ClosedLog = closedLog;
        _Uopen = startOpen;
        _Urange_pop = (int[])startPops.Clone();
    }

    /// <summary>The online group of the rule.</summary>
    public string GroupKey { get; }

    /// <summary>The counter's name in the show log.</summary>
    public string CountName { get; }

    /// <summary>Whether the segment offset is added to the interval.</summary>
    public bool UsesSegment { get; }

    /// <summary>Logged whenever the rule answers no, or null.</summary>
    public string? ClosedLog { get; }

    /// <summary>1 opens the placement; anything else closes it.</summary>
    public int _Uopen { get; private set; }

    /// <summary>The intervals of bands 1 to 4; 0 never.</summary>
    public int[] _Urange_pop { get; private set; }

    /// <summary>Reads of the group so far.</summary>
    public int reads => _fetch?.Reads ?? 0;

    /// <summary>True once the group arrived.</summary>
    public bool initSucceed => _fetch?.Succeeded ?? false;

    /// <summary>Reads the group; a second call after success logs and does nothing.</summary>
    public void InitOnlineParams()
    {
        if (_fetch is { Succeeded: true })
        {
            Log.Info("不要重复初始化");
            return;
        }
        _fetch ??= new MOnlineParamFetch(GroupKey, Take);
        _fetch.Start();
    }

    /// <summary>Takes a group text (what a successful read hands over).</summary>
    public void Take(string text)
    {
        var openText = PavexSDKUtil.ParseUMengOnlineConfig(text, open);
        if (openText.Length == 0) Log.Info("Corvane后台参数为空，" + _openMissingName + " ，运营接锅~");
        else if (TryWhole(openText, out var o)) _Uopen = o;
        else
        {
            _Uopen = _openFallback;
            Log.Info(new string('-', 47));
            Log.Warning(GroupKey + ": open \"" + openText + "\" is not a whole number; " + Number(_openFallback) + " is used");
        }
        for (var i = 0; i < PopKeys.Length; i++)
        {
            var popText = PavexSDKUtil.ParseUMengOnlineConfig(text, PopKeys[i]);
            if (popText.Length == 0)
            {
                Log.Info("Corvane后台参数为空，" + PopKeys[i] + " ，运营接锅~");
                continue;
            }
            if (TryWhole(popText, out var pop) && pop >= 0) _Urange_pop[i] = pop;
            else
            {
                _Urange_pop[i] = _popFallbacks[i];
                Log.Warning(GroupKey + ": " + PopKeys[i] + " \"" + popText + "\" is not a whole number of 0 or more; " + Number(_popFallbacks[i]) + " is used");
            }
        }
        Log.Info("_Uopen = " + Number(_Uopen) + ",_Urange01_pop = " + Number(_Urange_pop[0]) + ",_Urange02_pop = " + Number(_Urange_pop[1]) +
                 ",_Urange03_pop = " + Number(_Urange_pop[2]) + ",_Urange04_pop" + Number(_Urange_pop[3]));
    }

    /// <summary>Whether the moment's counter <paramref name="count"/> (already advanced) makes an interstitial due for a player of <paramref name="style"/>.</summary>
    public bool IsDue(ADplayerStyle style, int count, int segmentIndex = 0)
    {
        Log.Info(CountName + " = " + Number(count));
        Log.Info("style = " + style);
        Log.Info("_Uopen = " + Number(_Uopen) + ", pops = " + string.Join(",", Array.ConvertAll(_Urange_pop, Number)));
        if (_Uopen != 1) return false;
        var pop = style switch
        {
            ADplayerStyle.Range01 => _Urange_pop[0],
            ADplayerStyle.Range02 => _Urange_pop[1],
            ADplayerStyle.Range03 => _Urange_pop[2],
            ADplayerStyle.Range04 => _Urange_pop[3],
            _ => 0,
        };
        if (pop <= 0) return false;
        var divisor = (long)pop + (UsesSegment ? segmentIndex : 0);
        // A divisor of 0 has no multiples but 0 itself; a negative one matches the multiples of its size.
        if (divisor == 0) return count == 0;
        return count % Math.Abs(divisor) == 0;
    }

    /// <summary>
    /// The show operation: when the interstitial is due it asks for the "main" one and answers true.
    /// </summary>
    public bool AutoShow(ADplayerStyle style, int count, int segmentIndex = 0)
    {
        if (IsDue(style, count, segmentIndex))
        {
            PavexSDKUtil.PavexShowInterstitial();
            return true;
        }
        if (ClosedLog is not null) Log.Info(ClosedLog);
        return false;
    }

    /// <summary>Back to the start values with no fetch made. Tests only.</summary>
    internal void ResetForTests()
    {
        _fetch?.Cancel();
        _fetch = null;
        _Uopen = _startOpen;
        _Urange_pop = (int[])_startPops.Clone();
    }

    /// <summary>Whether <paramref name="text"/> is a whole number (an optional sign and digits).</summary>
    internal static bool TryWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
