namespace Tessel;

/// <summary>
/// Best score, stars and play count of every level, stored as one JSON object under
/// <see cref="MTag.StageAllMessageJson"/>. A position is a level's 1-based sort index, so position 0
/// stays 0. Each array grows on its own when a write lands beyond its end.
/// </summary>
public sealed class LevelsStateToJson
{
    /// <summary>Entries of each array in a new record.</summary>
    public const int InitialLength = 6;

    /// <summary>Entries added beyond the written position when an array grows.</summary>
    public const int GrowthMargin = 32;

    /// <summary>Highest position a write may reach; writes beyond it are ignored.</summary>
    public const uint MaxIndex = 3000;

    public uint[] LevelScore = new uint[InitialLength];
    public uint[] LevelStars = new uint[InitialLength];
    public uint[] LevelCount = new uint[InitialLength];

    /// <summary>Stars of level <paramref name="index"/>; 0 outside the record.</summary>
    public int GetLevelStars(int index) => (int)Read(LevelStars, index);

    /// <summary>Best score of level <paramref name="index"/>; 0 outside the record.</summary>
    public int GetLevelScore(int index) => (int)Math.Min(Read(LevelScore, index), int.MaxValue);

    /// <summary>Times level <paramref name="index"/> was started; 0 outside the record.</summary>
    public int GetLevelCount(int index) => (int)Math.Min(Read(LevelCount, index), int.MaxValue);

    /// <summary>Sets the stars of level <paramref name="index"/>; false when the index is beyond <see cref="MaxIndex"/>.</summary>
    public bool ChageLevelStars(uint index, uint stars) => Write(ref LevelStars, index, stars);

    /// <summary>Sets the best score of level <paramref name="index"/>; false when the index is beyond <see cref="MaxIndex"/>.</summary>
    public bool ChageLevelScore(uint index, uint score) => Write(ref LevelScore, index, score);

    /// <summary>Adds one start of level <paramref name="index"/>; false when the index is beyond <see cref="MaxIndex"/>.</summary>
    public bool AddLevelCount(uint index)
    {
        if (index > MaxIndex) return false;
        var count = index < LevelCount.Length ? LevelCount[index] : 0u;
        return Write(ref LevelCount, index, count == uint.MaxValue ? count : count + 1);
    }

    /// <summary>Replaces arrays a parsed record lacks by new zero arrays.</summary>
    internal void FillMissing()
    {
        LevelScore ??= new uint[InitialLength];
        LevelStars ??= new uint[InitialLength];
        LevelCount ??= new uint[InitialLength];
    }

    private static uint Read(uint[] values, int index) =>
        index >= 0 && index < values.Length ? values[index] : 0u;

    private static bool Write(ref uint[] values, uint index, uint value)
    {
        if (index > MaxIndex) return false;
        if (index >= values.Length)
        {
            var grown = new uint[index + GrowthMargin];
            Array.Copy(values, grown, values.Length);
            values = grown;
        }
        values[index] = value;
        return true;
    }
}
