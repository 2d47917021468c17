namespace Ostrel;

/// <summary>A sound by five-digit id: its clip, volume, fades, loops, chance and simultaneous-play limit.</summary>
public sealed class AudioRowData : VRowData
{
    /// <summary>1 = sound effect; any other value = music.</summary>
    public byte soundType;

    /// <summary>For a sound effect, entry 0 is the most simultaneous plays (at least 1).</summary>
    public List<string> typeParams = new();

    /// <summary>Seconds of delay; read by nothing.</summary>
    public float delayTime;

    /// <summary>Seconds of fade-in.</summary>
    public float fadeInTime;

    /// <summary>Seconds of fade-out.</summary>
    public float fadeOutTime;

    /// <summary>The row's own volume factor, 0..1.</summary>
    public float volume;

    /// <summary>Plays per start; below 0 means 9999.</summary>
    public int loopCount;

    /// <summary>Seconds between plays; read by nothing.</summary>
    public float interval;

    /// <summary>Chance out of 10000 that a start plays.</summary>
    public int random;

    /// <summary>Short path of the clip.</summary>
    public string path = string.Empty;
}

/// <summary>The Audio table, stored as "Assets/VXlsxAssets/Audio.asset".</summary>
public sealed class AudioSheetData : VSheetData<AudioRowData>
{
    /// <summary>The table's asset name.</summary>
    public const string TableName = "Audio";
}
