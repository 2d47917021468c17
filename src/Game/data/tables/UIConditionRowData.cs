using System.Numerics;
using Ostrel;

namespace Tessel;

/// <summary>An interface element or prop that unlocks with progress.</summary>
public sealed class UIConditionRowData : VRowData
{
    /// <summary>Unlock kind; read by nothing.</summary>
    public int unlockModel;

    /// <summary>Entry 0 is the unlocked-level count needed.</summary>
    public List<int> unlockCondition = new();

    /// <summary>Prop id; read by nothing.</summary>
    public int propID;

    /// <summary>Text id of the unlock tip.</summary>
    public int tipText;

    /// <summary>Position of the tip.</summary>
    public Vector2 contentPos;

    /// <summary>Position of the tip's arrow.</summary>
    public Vector2 angelPos;
}

/// <summary>The UICondition table, stored as "Assets/VXlsxAssets/UICondition.asset".</summary>
public sealed class UIConditionSheetData : VSheetData<UIConditionRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "UICondition";
}
