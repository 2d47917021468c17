using System.Globalization;
using System.Text;
using Engine;

namespace Tessel;

// The records of the level in play and their text encodings.
public partial class MArchiveModule
{
    /// <summary>Stores a board record's JSON text (null or empty is ignored).</summary>
    public void SaveStageBlockMessageFromJsonUtility(string? jsonMsg)
    {
        if (string.IsNullOrEmpty(jsonMsg)) return;
        SaveData(jsonMsg, MTag.StageBlocksMessage);
    }

    /// <summary>Stores the board record as JSON; called at every turn end.</summary>
    public void SaveStageBlockMessageFromJsonUtility(StageBlocksMessage message) =>
        SaveData(Json.ToJson(message), MTag.StageBlocksMessage);

    /// <summary>Stores a ball record's JSON text (null or empty is ignored).</summary>
    public void SaveStageBallsMessageFromJsonUtility(string? jsonMsg)
    {
        if (string.IsNullOrEmpty(jsonMsg)) return;
        SaveData(jsonMsg, MTag.StageBallsMessage);
    }

    /// <summary>Stores a ball record of the three values; true when it was written.</summary>
    public bool SaveStageBallsMessageFromJsonUtility(int ballCount, int tempballCount, double positionX) =>
        SaveData(Json.ToJson(new StageBallsMessage(ballCount, tempballCount, positionX)), MTag.StageBallsMessage);

    /// <summary>The stored board record; null when absent or when its text does not parse (logged).</summary>
    public StageBlocksMessage? GetStageMessageFromJsonUtility()
    {
        var text = GetData<string?>(null, MTag.StageBlocksMessage);
        if (text is null) return null;
        if (!Json.TryFromJson<StageBlocksMessage>(text, out var record, out var error) || record is null)
        {
            Log.Error($"archive: the board record does not parse ({error}); treated as absent");
            return null;
        }
        record.FillMissing();
        return record;
    }

    /// <summary>The stored ball record; null when absent or when it does not parse or holds impossible values (logged).</summary>
    public StageBallsMessage? GetStageBallsMessageFromJsonUtility()
    {
        var text = GetData<string?>(null, MTag.StageBallsMessage);
        if (text is null) return null;
        if (!Json.TryFromJson<StageBallsMessage>(text, out var record, out var error) || record is null)
        {
            Log.Error($"archive: the ball record does not parse ({error}); treated as absent");
            return null;
        }
        if (record.Problem() is { } problem)
        {
            Log.Error($"archive: the ball record is unusable ({problem}); treated as absent");
            return null;
        }
        return record;
    }

    /// <summary>
    /// Decodes the stored board record into grids of <paramref name="row"/> by <paramref name="column"/>
    /// and its counters; without a record gives zero grids, zeros, <paramref name="int2Revive"/> 1, six
    /// zero prop counts and false.
    /// </summary>
    public bool GetStageMessageFromJsonUtility(int row, int column, out int[,] typeArray, out int[,] numArray,
        out int parentDownCount, out int need2showRow, out int score, out int int2Revive, out int sortIndex,
        out int datakey, out int[] usePropCount)
    {
        var record = GetStageMessageFromJsonUtility();
        if (record is null)
        {
            typeArray = new int[Math.Max(row, 0), Math.Max(column, 0)];
            numArray = new int[Math.Max(row, 0), Math.Max(column, 0)];
            parentDownCount = need2showRow = score = sortIndex = datakey = 0;
            int2Revive = 1;
            usePropCount = new int[StageBlocksMessage.UsePropCountLength];
            return false;
        }
        typeArray = ChangeStringToDoubleArray(record._typeArray, row, column);
        numArray = ChangeStringToDoubleArray(record._numArray, row, column);
        parentDownCount = record._parentDownCount;
        need2showRow = record._num2WillShowRow;
        score = record._presentScore;
        int2Revive = record._isCanRevive;
        sortIndex = record._sortIndex;
        datakey = record._key;
        usePropCount = GetIntArrayByString(StageBlocksMessage.UsePropCountLength, record._usePropStr);
        return true;
    }

    /// <summary>Stores an emptied board record (revive 1) and an emptied ball record; both keys stay present.</summary>
    public void ClearStageMessageFromJsonUtility()
    {
        SaveStageBlockMessageFromJsonUtility(new StageBlocksMessage("", "", 0, 0, 0, 1, 0, 0, ""));
        SaveStageBallsMessageFromJsonUtility(0, 0, 0.0);
    }

    /// <summary>A grid as text: rows in order joined by "|", the cells of a row by ","; no rows give "".</summary>
    public static string ChangeDoubelArrayToString(int[,] arrays)
    {
        var rows = arrays.GetLength(0);
        var columns = arrays.GetLength(1);
        var text = new StringBuilder();
        for (var i = 0; i < rows; i++)
        {
            if (i > 0) text.Append('|');
            for (var j = 0; j < columns; j++)
            {
                if (j > 0) text.Append(',');
                text.Append(arrays[i, j].ToString(CultureInfo.InvariantCulture));
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// A grid of <paramref name="maxRow"/> by <paramref name="maxColumn"/> from its text; cells outside
    /// are skipped, and a cell that is not a number stops the decoding (logged) with the cells read so far.
    /// </summary>
    public static int[,] ChangeStringToDoubleArray(string? config, int maxRow, int maxColumn)
    {
        var grid = new int[Math.Max(maxRow, 0), Math.Max(maxColumn, 0)];
        if (string.IsNullOrEmpty(config)) return grid;
        var rows = config.Split('|');
        for (var i = 0; i < rows.Length && i < maxRow; i++)
        {
            var cells = rows[i].Split(',');
            for (var j = 0; j < cells.Length && j < maxColumn; j++)
            {
                if (!int.TryParse(cells[j], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                {
                    Log.Error($"archive: grid cell \"{cells[j]}\" at row {i}, column {j} is not a number; decoding stopped");
                    return grid;
                }
                grid[i, j] = value;
            }
        }
        return grid;
    }

    /// <summary>The numbers joined by "|"; an empty array gives "".</summary>
    public static string ChangeIntArrayToString(int[] intArray) =>
        string.Join("|", intArray.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// <paramref name="length"/> numbers from their "|"-joined text: all zeros unless the text has exactly
    /// that many parts; a part that is not a number gives 0.
    /// </summary>
    public static int[] GetIntArrayByString(int length, string? config)
    {
        var values = new int[Math.Max(length, 0)];
        if (string.IsNullOrEmpty(config)) return values;
        var parts = config.Split('|');
        if (parts.Length != values.Length) return values;
        for (var i = 0; i < parts.Length; i++)
            values[i] = int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return values;
    }
}
