using Ostrel;

namespace Tessel;

/// <summary>A ball skin: its template, shop placement, price, size and launch force.</summary>
public sealed class BallRowData : VRowData
{
    /// <summary>Short path of the ball template, "bundle_resources/assets/vmodels/balls/ball_" + skin + ".prefab"; the skin also names the sprite.</summary>
    public string resPath = string.Empty;

    /// <summary>Trail colour; read by nothing.</summary>
    public string newCol = string.Empty;

    /// <summary>Rebound colour; read by nothing.</summary>
    public string ReboundCol = string.Empty;

    /// <summary>Copy colour; read by nothing.</summary>
    public string copyCol = string.Empty;

    /// <summary>Order among the special skins; negative = not special.</summary>
    public int specialIndex;

    /// <summary>Order in the shop; negative = not sold.</summary>
    public int shopIndex;

    /// <summary>1 = the skin may be given as a reward.</summary>
    public int rewardType;

    /// <summary>Ball diameter in world units; the collider radius is standSize x 0.22.</summary>
    public float standSize;

    /// <summary>Gem price (negative: unlocked by a rewarded video).</summary>
    public int price;

    /// <summary>Launch force.</summary>
    public int speed;

    /// <summary>Hit effect; read by nothing.</summary>
    public int hiteffect;

    /// <summary>Launch sound; read by nothing.</summary>
    public int shootsound;

    /// <summary>Purchase sound; read by nothing.</summary>
    public int buysound;

    /// <summary>How many of the five size marks of the shop cell are lit.</summary>
    public int shopSize;
}

/// <summary>The Ball table, stored as "Assets/VXlsxAssets/Ball.asset".</summary>
public sealed class BallSheetData : VSheetData<BallRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "Ball";
}
