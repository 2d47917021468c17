using System.Numerics;
using Ostrel;

namespace Tessel;

/// <summary>A prop of the head-up display (rows 10001 to 10008).</summary>
public sealed class PropbtnRowData : VRowData
{
    /// <summary>Anchored position of the prop button in the HUD.</summary>
    public Vector2 anrposition;

    /// <summary>Gem price of one use.</summary>
    public int price;

    /// <summary>Strength of the action: rows cleared by crash-lowest, count of temporary balls.</summary>
    public int property;

    /// <summary>Sprite name of the icon.</summary>
    public string picname = string.Empty;

    /// <summary>Text id of the description.</summary>
    public int picdecr;

    /// <summary>Percent weight of the random prop draw; the weights add up to 100.</summary>
    public int probability;

    /// <summary>Above 0 = offered in levels.</summary>
    public int canUse;

    /// <summary>The UICondition row that unlocks the prop.</summary>
    public int unLockID;

    /// <summary>0 = usable again 0.3 s after a use; other values leave it disabled after a use.</summary>
    public int useTime;
}

/// <summary>The Propbtn table, stored as "Assets/VXlsxAssets/Propbtn.asset".</summary>
public sealed class PropbtnSheetData : VSheetData<PropbtnRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "Propbtn";
}
