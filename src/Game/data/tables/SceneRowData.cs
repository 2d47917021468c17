using System.Numerics;
using Ostrel;

namespace Tessel;

/// <summary>A scene: its grid geometry and scene bundle (row 10001 is the level scene).</summary>
public sealed class SceneRowData : VRowData
{
    /// <summary>Scene order; read by nothing.</summary>
    public int levelSort;

    /// <summary>Game type; read by nothing.</summary>
    public int gameType;

    /// <summary>Margin on each side of the grid, world units.</summary>
    public float sideGap;

    /// <summary>Size of one grid cell, world units.</summary>
    public Vector2 blockSize;

    /// <summary>Grid rows.</summary>
    public int maxContentRow;

    /// <summary>Grid columns.</summary>
    public int maxContentColumn;

    /// <summary>Short path of the scene bundle.</summary>
    public string scenePath = string.Empty;

    /// <summary>Music row; read by nothing.</summary>
    public int music;
}

/// <summary>The Scene table, stored as "Assets/VXlsxAssets/Scene.asset".</summary>
public sealed class SceneSheetData : VSheetData<SceneRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "Scene";
}
