namespace Tessel;

/// <summary>
/// The board of the level in play, stored as JSON under <see cref="MTag.StageBlocksMessage"/> at every
/// turn end. Grids are texts (rows joined by "|", cells by ","), the prop use counts six numbers joined
/// by "|".
/// </summary>
public sealed class StageBlocksMessage
{
    /// <summary>Entries of the prop use counts.</summary>
    public const int UsePropCountLength = 6;

    public string _typeArray = "";
    public string _numArray = "";
    public int _parentDownCount;
    public int _num2WillShowRow;
    public int _presentScore;
    public int _isCanRevive;
    /// <summary>The level's sort index, from 1.</summary>
    public int _sortIndex;
    /// <summary>The LevelInfo row key of the level.</summary>
    public int _key;
    public string _usePropStr = "";

    /// <summary>An empty record (for the JSON reader).</summary>
    public StageBlocksMessage()
    {
    }

    /// <summary>A record from the board's two grids, its counters, the level's row key and the six prop use counts.</summary>
    public StageBlocksMessage(int[,] typeArray, int[,] numArray, int parentDownCount, int num2WillShowRow,
        int presentScore, int isCanRevive, int sortIndex, int key, int[] usePropCount)
        : this(MArchiveModule.ChangeDoubelArrayToString(typeArray), MArchiveModule.ChangeDoubelArrayToString(numArray),
            parentDownCount, num2WillShowRow, presentScore, isCanRevive, sortIndex, key,
            MArchiveModule.ChangeIntArrayToString(usePropCount))
    {
    }

    /// <summary>A record from the encoded texts and the counters as they are stored.</summary>
    public StageBlocksMessage(string typeArray, string numArray, int parentDownCount, int num2WillShowRow,
        int presentScore, int isCanRevive, int sortIndex, int key, string usePropStr)
    {
        _typeArray = typeArray;
        _numArray = numArray;
        _parentDownCount = parentDownCount;
        _num2WillShowRow = num2WillShowRow;
        _presentScore = presentScore;
        _isCanRevive = isCanRevive;
        _sortIndex = sortIndex;
        _key = key;
        _usePropStr = usePropStr;
    }

    /// <summary>Puts empty texts where the stored JSON had none.</summary>
    internal void FillMissing()
    {
        _typeArray ??= "";
        _numArray ??= "";
        _usePropStr ??= "";
    }
}
