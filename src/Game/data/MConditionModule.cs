using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The register of interface elements and props that stay locked until enough levels are unlocked,
/// over the UICondition table. Both locked collections start empty and nothing adds to them, so
/// every element shows; without the table the locked list is never made and counts as empty.
/// Initialised when the level scene is entered. Main thread.
/// </summary>
public class MConditionModule : VModule
{
    /// <summary>Element keys the screens ask about: HUD prop tips, HUD video, results, level-start add-ball.</summary>
    public const int HudPropTipsKey = 10007, HudVideoKey = 10008, ResultsKey = 10010, StartAddBallKey = 10011;

    private readonly Func<UIConditionSheetData?> _sheetSource;
    private UIConditionSheetData? sheetdata;
    private List<int>? uIConditionRowDatas;
    private MArchiveModule? armodule;

    /// <summary>The prop-button rows still locked, by unlock id; empty in this game.</summary>
    public readonly Dictionary<int, PropbtnRowData> LockedPropbtnRowDatas = new();

    /// <summary>A module reading the UICondition table from the sheet pool.</summary>
    public MConditionModule() : this(null) { }

    /// <summary>A module reading the UICondition table from <paramref name="sheet"/> (the sheet pool when null).</summary>
    public MConditionModule(Func<UIConditionSheetData?>? sheet) =>
        _sheetSource = sheet ?? (static () => V.Pool<VSheetDataPool>()?.GetSheet<UIConditionSheetData>());

    /// <summary>The keys still locked; null while the table has not been read.</summary>
    public IReadOnlyList<int>? lockedKeys => uIConditionRowDatas;

    /// <summary>Whether anything is locked (a missing list counts as empty); screens ask to unlock only then.</summary>
    public bool HasLocked => uIConditionRowDatas is { Count: > 0 } || LockedPropbtnRowDatas.Count > 0;

    /// <summary>Reads the table; when it is loaded, takes the save and makes the empty locked list.</summary>
    public void InitModule()
    {
        sheetdata = _sheetSource();
        if (sheetdata is null)
        {
            Log.Warning("UICondition表未加载: 所有界面元素都显示");
            return;
        }
        initSelf();
    }

    private void initSelf()
    {
        armodule = V.ArchiveModule<MArchiveModule>();
        uIConditionRowDatas = new List<int>();
    }

    /// <summary>Whether element <paramref name="uiKey"/> may show: true unless the locked list holds it.</summary>
    public bool isShow(int uiKey) => uIConditionRowDatas is null || !uIConditionRowDatas.Contains(uiKey);

    /// <summary>
    /// Unlocks element <paramref name="uiKey"/> once the unlocked count reaches its row's first
    /// condition; false when not reached, already unlocked, or the row is missing.
    /// </summary>
    public bool Try2UnLock(int uiKey)
    {
        var row = sheetdata?.GetRowData(uiKey, tryGet: true);
        if (row is null)
        {
            Log.Error("UICondition表没有 " + uiKey);
            return false;
        }
        var needed = row.unlockCondition.Count > 0 ? row.unlockCondition[0] : 0;
        var unlocked = (armodule ?? V.ArchiveModule<MArchiveModule>())?.UnlockedStageCount ?? 0;
        if (unlocked < needed)
        {
            Log.Info("未达成解锁条件");
            return false;
        }
        if (uIConditionRowDatas is null || !uIConditionRowDatas.Remove(uiKey))
        {
            Log.Error("不要重复解锁");
            return false;
        }
        return true;
    }

    /// <summary>Locks <paramref name="uiKey"/>; nothing in the game calls it, tests fill the list by hand.</summary>
    internal void Lock(int uiKey) => uIConditionRowDatas?.Add(uiKey);
}
