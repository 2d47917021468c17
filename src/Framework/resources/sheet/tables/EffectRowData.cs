namespace Ostrel;

/// <summary>A timed effect by id: its model, the delay before it shows and how long it lasts, on game time.</summary>
public sealed class EffectRowData : VRowData
{
    /// <summary>Short path of the effect's template.</summary>
    public string resPath = string.Empty;

    /// <summary>Seconds from the model's arrival to its showing.</summary>
    public float delayTime;

    /// <summary>Seconds it stays shown; -1 = until stopped.</summary>
    public float lastTime;

    /// <summary>Seconds of the authored animation; read by nothing.</summary>
    public float originTime;
}

/// <summary>The Effect table, stored as "Assets/VXlsxAssets/Effect.asset".</summary>
public sealed class EffectSheetData : VSheetData<EffectRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "Effect";
}
