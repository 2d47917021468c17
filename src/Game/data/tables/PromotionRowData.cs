using Ostrel;

namespace Tessel;

/// <summary>A timed promotion offer (10000 the badge row, 10001 to 10003 the layouts).</summary>
public sealed class PromotionRowData : VRowData
{
    /// <summary>Title id; read by nothing.</summary>
    public int title;

    /// <summary>Price kind; read by nothing.</summary>
    public int priceType;

    /// <summary>Above 0 = the promotion may pop up.</summary>
    public int showChance;

    /// <summary>Pop parameters; read by nothing.</summary>
    public List<int> showCParams = new();

    /// <summary>Seconds until the promotion may pop up again.</summary>
    public int showType;

    /// <summary>Order among candidates.</summary>
    public int sortIndex;

    /// <summary>The Product row offered.</summary>
    public int pruductID;

    /// <summary>Goods; read by nothing.</summary>
    public List<int> goods = new();

    /// <summary>Goods counts; read by nothing.</summary>
    public List<int> goodsnum = new();

    /// <summary>Main good; read by nothing.</summary>
    public int mainGood;

    /// <summary>Price before the sale; read by nothing.</summary>
    public string normalPrice = string.Empty;

    /// <summary>The price text shown.</summary>
    public string payPrice = string.Empty;

    /// <summary>Sale text id; read by nothing.</summary>
    public int saleStr;
}

/// <summary>The Promotion table, stored as "Assets/VXlsxAssets/Promotion.asset".</summary>
public sealed class PromotionSheetData : VSheetData<PromotionRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "Promotion";
}
