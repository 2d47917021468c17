using Ostrel;

namespace Tessel;

/// <summary>A shop product.</summary>
public sealed class ProductRowData : VRowData
{
    /// <summary>Text id of the shown name.</summary>
    public int nameInShop;

    /// <summary>Kind: -1 free-gems video, 1 gem pack, 4 gift bag.</summary>
    public int productGameType;

    /// <summary>Display order; negative = not shown.</summary>
    public int productSort;

    /// <summary>List price in hundredths.</summary>
    public int productNMoney;

    /// <summary>The amount the product holds.</summary>
    public int productCount;

    /// <summary>Text id of the cell label; 0 = none.</summary>
    public int productTag;

    /// <summary>The sale mark shown on the cell, in percent.</summary>
    public int productSale;

    /// <summary>Colour of the sale label (r,g,b).</summary>
    public List<int> SaleColor = new();
}

/// <summary>The Product table, stored as "Assets/VXlsxAssets/Product.asset".</summary>
public sealed class ProductSheetData : VSheetData<ProductRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "Product";
}
