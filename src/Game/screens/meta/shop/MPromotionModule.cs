using System.Globalization;
using Engine;
using Ostrel;

namespace Tessel;

/// <summary>What a promotion does: start, list its candidates, show one.</summary>
public abstract class MBasePromotion
{
    /// <summary>Reads the saved state once.</summary>
    public abstract void Init();

    /// <summary>Keys of the candidate offers.</summary>
    public abstract List<int> GetWaitingList2Other();

    /// <summary>Shows the offer of <paramref name="data"/>.</summary>
    public abstract void ShowPromotion(PromotionRowData? data);
}

/// <summary>
/// The timed offer: the day's first pop starts a countdown of the row's length, saved so it survives
/// restarts; while it runs the offer may pop up to five times a day. Every frame the countdown
/// reports whether it runs and the time left (local time).
/// </summary>
public sealed class MLimitPromotion : MBasePromotion
{
    /// <summary>Pops allowed in a day beyond which the offer is refused.</summary>
    public const int MaxPopsBeforeRefusal = 4;

    /// <summary>Frames between two reports of a running countdown.</summary>
    public const int ReportEveryFrames = 40;

    /// <summary>What a countdown that is not running shows.</summary>
    public const string Stopped = "00:00:00";

    private readonly MArchiveModule _archive;
    private bool _inited;
    private int _preShowKey = -1;
    private DateTime _preLimitPromoTime = DateTime.MinValue;

    /// <summary>A promotion over the save <paramref name="archive"/>.</summary>
    public MLimitPromotion(MArchiveModule archive) => _archive = archive;

    /// <summary>Key of the offer last shown; -1 before any.</summary>
    public int preShowKey => _preShowKey;

    /// <summary>Whether the last pop opened the offer.</summary>
    public bool isShowingPrePromotion { get; private set; }

    /// <summary>End of the countdown (local time); the minimum date before the saved end is read.</summary>
    public DateTime preLimitPromoTime => _preLimitPromoTime;

    /// <summary>Each frame: whether the countdown runs, and the time left ("hh:mm:ss").</summary>
    public event Action<bool, string>? onShowLimitProm;

    /// <inheritdoc />
    public override void Init()
    {
        if (_inited) return;
        _preShowKey = _archive.preLimitPromoTrack;
        _preLimitPromoTime = _archive.preLimitPromoTime;
        isShowingPrePromotion = false;
        _inited = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=green>{0}</color>", "限时促销初始化成功"));
    }

    /// <summary>The countdown of one frame; the module calls it every frame.</summary>
    public void DoUpdate()
    {
        var now = Time.Now;
        if (_preLimitPromoTime >= now)
        {
            if (Time.FrameCount % ReportEveryFrames == 0 && _preLimitPromoTime != DateTime.MinValue)
                onShowLimitProm?.Invoke(true, Format(_preLimitPromoTime - now));
        }
        else onShowLimitProm?.Invoke(false, Stopped);
    }

    /// <summary>"hh:mm:ss" of <paramref name="left"/>, the hours without whole days (25 h shows 01:00:00); never negative.</summary>
    public static string Format(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", left.Hours, left.Minutes, left.Seconds);
    }

    /// <inheritdoc />
    public override List<int> GetWaitingList2Other()
    {
        var keys = new List<int>();
        if (MMetaSheets.Get<PromotionSheetData>() is { } table)
            foreach (var row in table.rows)
                if (row.showChance > 0) keys.Add(row.key);
        return keys;
    }

    /// <inheritdoc />
    public override void ShowPromotion(PromotionRowData? data)
    {
        if (data is null)
        {
            Log.Error("错误的Key");
            return;
        }
        _preShowKey = data.key;
        var now = Time.Now;
        if (_archive.MPopupNewGiftTime == 0)
        {
            _preLimitPromoTime = now.AddSeconds(data.showType);
            if (data.key > 0) _archive.preLimitPromoTrack = data.key;
            _archive.preLimitPromoTime = _preLimitPromoTime;
        }
        if (_preLimitPromoTime <= now)
        {
            isShowingPrePromotion = false;
            return;
        }
        _archive.MPopupNewGiftTime += 1;
        V.UIModule()?.OpenPanel<MPromotionPanel>(false, null, new object[] { data, true });
        isShowingPrePromotion = true;
    }
}

/// <summary>
/// The timed-promotion module: initialised when the level scene starts (retrying every 3 s until the
/// Promotion table is there), it runs the countdown every frame and relays it to screens.
/// </summary>
public class MPromotionModule : VModule
{
    /// <summary>Seconds between two initialisation attempts while the table is missing.</summary>
    public const float RetrySeconds = 3f;

    private bool _inited;
    private bool _initing;

    /// <summary>The timed offer; null until initialised.</summary>
    public MLimitPromotion? limitPromotion { get; private set; }

    /// <summary>Whether the promotions are initialised.</summary>
    public bool isInited => _inited;

    /// <summary>Whether the home badge shows; no offer shows one.</summary>
    public bool isShowingLimit => false;

    /// <summary>The countdown relayed: whether it runs and the time left.</summary>
    public event Action<bool, string>? onShowLimitProm;

    /// <summary>Starts the promotions; while the Promotion table is missing it tries again every 3 s.</summary>
    public void InitModule()
    {
        if (_inited)
        {
            Log.Info("不要重复初始化");
            return;
        }
        if (_initing)
        {
            Log.Info("正在初始化");
            return;
        }
        _initing = true;
        TryInit();
    }

    /// <summary>Whether the module is initialised; a level adds no promotion.</summary>
    public bool Try2AddLevelTypePromotion(int passLevel) => _inited;

    /// <summary>
    /// Pops the first candidate offer by its sort index; false when the day's pops are used up, the
    /// module is not initialised or no candidate is left.
    /// </summary>
    public bool ShowPromotionPanel()
    {
        var archive = V.ArchiveModule<MArchiveModule>();
        if (archive is null || archive.MPopupNewGiftTime > MLimitPromotion.MaxPopsBeforeRefusal || !_inited || limitPromotion is null) return false;
        var table = MMetaSheets.Get<PromotionSheetData>();
        var rows = new List<PromotionRowData>();
        foreach (var key in limitPromotion.GetWaitingList2Other())
            if (key > 0 && table?.GetRowData(key, tryGet: true) is { } row) rows.Add(row);
        rows.Sort(static (a, b) => a.sortIndex.CompareTo(b.sortIndex));
        if (rows.Count == 0)
        {
            Log.Error("没有需要展示的礼包");
            return false;
        }
        limitPromotion.ShowPromotion(rows[0]);
        return true;
    }

    /// <summary>Every frame: the countdown.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        limitPromotion?.DoUpdate();
    }

    private void TryInit()
    {
        if (_inited) return;
        var archive = V.ArchiveModule<MArchiveModule>();
        if (archive is null || MMetaSheets.Get<PromotionSheetData>() is null)
        {
            if (V.CallBackModule() is { } callbacks) callbacks.AddCallBack(RetrySeconds, _ => TryInit());
            else Log.Error("促销初始化失败: 没有回调模块");
            return;
        }
        limitPromotion = new MLimitPromotion(archive);
        limitPromotion.Init();
        limitPromotion.onShowLimitProm += Relay;
        _inited = true;
        _initing = false;
    }

    private void Relay(bool running, string time) => onShowLimitProm?.Invoke(running, time);
}
