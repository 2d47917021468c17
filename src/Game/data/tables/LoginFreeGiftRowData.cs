using Ostrel;

namespace Tessel;

/// <summary>One day of the seven-day daily gift.</summary>
public sealed class LoginFreeGiftRowData : VRowData
{
    /// <summary>Display style; read by nothing.</summary>
    public int model;

    /// <summary>The day's gems.</summary>
    public int reward;
}

/// <summary>The LoginFreeGift table, stored as "Assets/VXlsxAssets/LoginFreeGift.asset".</summary>
public sealed class LoginFreeGiftSheetData : VSheetData<LoginFreeGiftRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "LoginFreeGift";
}
