using Engine;
using Ostrel;

namespace Tessel.Play;

/// <summary>
/// Turns the sheet tables into the lists and lookups gameplay and the screens share: the level list,
/// the chapters, the level-data version, the repeat-failure record, the shared board geometry, block
/// colours by number and the share reward. Every list is built on first use after the tables have
/// loaded and kept for the process; no per-frame work.
/// </summary>
public sealed class MDataAssetModule : VModule
{
    /// <summary>Highest level number; rows numbered above it (the version row) are never levels.</summary>
    public const int MaxLevelCount = 2000;

    /// <summary>Key of the LevelInfo row that carries the level-data version in its typeConfig.</summary>
    public const int VersionRowKey = 9999;

    /// <summary>Cells of the repeat-failure record: five pairs of (level + 10000, failures).</summary>
    public const int RepeatRecordLength = 10;

    /// <summary>Added to a level number in the repeat-failure record.</summary>
    public const int RepeatKeyBase = 10000;

    private readonly IPlaySheets _sheets;
    private readonly IStageArchive _archive;
    private List<StagesplitRowData>? _stageSplitList;
    private List<LevelInfoRowData>? _levelInfoDataList;
    private string _levelRowDataVerson = string.Empty;
    private readonly List<int> ohterGifts = new();
    private readonly Dictionary<BlockMgrType, StageMgrArrtibute> _blockMgrAttrDic = new();
    private readonly Dictionary<int, Color> _range2ColorDict = new();
    private readonly List<int> _rangeList = new();
    private readonly List<int> _contentList = new();

    public MDataAssetModule(IPlaySheets sheets, IStageArchive archive)
    {
        _sheets = sheets;
        _archive = archive;
    }

    /// <summary>The levels: LevelInfo rows numbered up to 2000, ascending; level n is entry n − 1. Empty until the table loads.</summary>
    public IReadOnlyList<LevelInfoRowData> levelInfoDataList
    {
        get
        {
            if (_levelInfoDataList is not null) return _levelInfoDataList;
            var table = _sheets.LevelInfo;
            if (table is null) return Array.Empty<LevelInfoRowData>();
            var list = new List<LevelInfoRowData>();
            foreach (var row in table.rows)
            {
                if (row is null || row.sortIndex > MaxLevelCount) continue;
                list.Add(row);
                if (list.Count >= MaxLevelCount)
                {
                    PlayLog.Info(string.Format("<color=green>{0}</color>", "关卡初始化成功"));
                    break;
                }
            }
            // A stable sort keeps table order between rows of one number.
            _levelInfoDataList = list.OrderBy(r => r.sortIndex).ToList();
            return _levelInfoDataList;
        }
    }

    /// <summary>The chapters sorted by key.</summary>
    public IReadOnlyList<StagesplitRowData> StageSplitList
    {
        get
        {
            if (_stageSplitList is not null) return _stageSplitList;
            var table = _sheets.Stagesplit;
            if (table is null) return Array.Empty<StagesplitRowData>();
            _stageSplitList = table.rows.OrderBy(r => r.key).ToList();
            return _stageSplitList;
        }
    }

    /// <summary>The level-data version: row 9999's typeConfig without "V"; "fail2Update" when empty; "0" without the row.</summary>
    public string levelRowDataVerson
    {
        get
        {
            if (!string.IsNullOrEmpty(_levelRowDataVerson)) return _levelRowDataVerson;
            var row = _sheets.LevelInfo?.GetRowData(VersionRowKey, tryGet: true);
            if (row is null)
            {
                _levelRowDataVerson = "0";
                return _levelRowDataVerson;
            }
            _levelRowDataVerson = string.IsNullOrEmpty(row.typeConfig) ? "fail2Update" : row.typeConfig.Replace("V", "");
            PlayLog.Info("<color=red>_levelRowDataVerson = " + _levelRowDataVerson + "</color>");
            return _levelRowDataVerson;
        }
    }

    /// <summary>A loss of level <paramref name="failIndex"/>: counts it in the repeat-failure record and saves it.</summary>
    public void Deal2RepeatCheckForFailed(int failIndex)
    {
        var record = ReadRepeatRecord();
        int v = failIndex + RepeatKeyBase;
        int found = FindPair(record, v);
        if (found >= 0)
        {
            record[found + 1]++;
            PlayLog.Info("当前关卡存在失败的记录,失败记录加一");
        }
        else
        {
            int smallest = 0;
            for (int i = 2; i < RepeatRecordLength; i += 2)
                if (record[i] < record[smallest]) smallest = i;
            record[smallest] = v;
            record[smallest + 1] = 1;
            PlayLog.Info("当前关卡并没有失败的记录,增加失败记录");
        }
        _archive.RepeatTime = record;
    }

    /// <summary>A win of level <paramref name="finishIndex"/>: clears its repeat-failure pair and saves the record.</summary>
    public void Deal2RepeatCheckForFinished(int finishIndex)
    {
        var record = ReadRepeatRecord();
        int found = FindPair(record, finishIndex + RepeatKeyBase);
        if (found >= 0)
        {
            record[found] = 0;
            record[found + 1] = 0;
            PlayLog.Info("当前关卡成功通关，清除失败的记录。");
        }
        else
        {
            PlayLog.Info("当前关卡并没有失败的记录。");
        }
        _archive.RepeatTime = record;
    }

    /// <summary>Failures in a row of level <paramref name="index"/>, or −1 without record.</summary>
    public int PlayerRepeatSameKeyTrack(int index)
    {
        var record = ReadRepeatRecord();
        int found = FindPair(record, index + RepeatKeyBase);
        if (found >= 0) return record[found + 1];
        PlayLog.Info("当前关卡失败次数未超过预期，不进行处理。");
        return -1;
    }

    /// <summary>Stores the board geometry of a manager kind, replacing (with a warning) one already there.</summary>
    public void AddBlockMgrAttrInDic(BlockMgrType t, StageMgrArrtibute arrtibute)
    {
        if (_blockMgrAttrDic.ContainsKey(t)) Log.Warning("已经存在属性，将覆盖旧属性，使用新属性");
        _blockMgrAttrDic[t] = arrtibute;
    }

    /// <summary>The shared board geometry of a manager kind, when one was stored.</summary>
    public bool Try2GetAttrInDic(BlockMgrType t, out StageMgrArrtibute? arrtibute)
    {
        if (_blockMgrAttrDic.TryGetValue(t, out var found))
        {
            arrtibute = found;
            return true;
        }
        arrtibute = null;
        return false;
    }

    /// <summary>
    /// A block's colour: the top range's colour for the board's highest number, the bottom range's for 1..3,
    /// and otherwise a middle colour stepping every 5 numbers below the highest. With fewer than three
    /// distinct ranges there is no middle colour and the bottom range's colour stands in; white without a table.
    /// </summary>
    public Color GetColor(int number, int highestNum)
    {
        if (_range2ColorDict.Count == 0 && !BuildColorRanges()) return Color.White;
        if (number == highestNum) return _range2ColorDict[_rangeList[^1]];
        if (number <= 3 || _contentList.Count == 0) return _range2ColorDict[_rangeList[0]];
        int d = highestNum - number;
        if (d < 0)
        {
            Log.Error("highestNum = " + highestNum + "number = " + number + "rate = " + d);
            d = 0;
        }
        int i = d / 5 + 1;
        if (i >= _contentList.Count) i %= _contentList.Count;
        return _range2ColorDict[_contentList[i]];
    }

    /// <summary>
    /// The share reward for ball skin <paramref name="key"/>: that skin when not owned, else the first unowned
    /// reward skin in table order (type 1), else the price of the last one examined in gems (type 0). Always true.
    /// </summary>
    public bool Easy2VerifyReward(int key, out int reward, out int type)
    {
        var balls = _sheets.Ball;
        if (ohterGifts.Count == 0 && balls is not null)
            foreach (var row in balls.rows)
                if (row.rewardType == 1) ohterGifts.Add(row.key);
        if (!_archive.IsUnlockedBall(key))
        {
            reward = key;
            type = 1;
            return true;
        }
        int last = key;
        foreach (var candidate in ohterGifts)
        {
            last = candidate;
            if (_archive.IsUnlockedBall(candidate)) continue;
            reward = candidate;
            type = 1;
            return true;
        }
        reward = Math.Abs(balls?.GetRowData(last, tryGet: true)?.price ?? 0);
        type = 0;
        return true;
    }

    private bool BuildColorRanges()
    {
        var table = _sheets.Color;
        if (table is null || table.count == 0) return false;
        foreach (var row in table.rows)
        {
            if (_range2ColorDict.ContainsKey(row.range)) continue;
            _rangeList.Add(row.range);
            _range2ColorDict[row.range] = Color.FromBytes(row.color.r, row.color.g, row.color.b, row.color.a);
        }
        _rangeList.Sort();
        _contentList.Clear();
        for (int i = 1; i < _rangeList.Count - 1; i++) _contentList.Add(_rangeList[i]);
        return true;
    }

    private int[] ReadRepeatRecord()
    {
        var saved = _archive.RepeatTime;
        if (saved is { Length: RepeatRecordLength }) return (int[])saved.Clone();
        if (saved is not null && saved.Length != 0) Log.Error($"repeat-failure record has {saved.Length} cells, {RepeatRecordLength} expected; starting a fresh one");
        return new int[RepeatRecordLength];
    }

    private static int FindPair(int[] record, int v)
    {
        for (int i = 0; i < RepeatRecordLength; i += 2)
            if (record[i] == v) return i;
        return -1;
    }
}
