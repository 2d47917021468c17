using Engine;

namespace Tessel.Play;

public sealed partial class BaseStageBlockMgr
{
    /// <summary>Revive state while the level's revive is unused.</summary>
    public const int ReviveAvailable = 1;

    /// <summary>Revive state after the revive was used.</summary>
    public const int ReviveUsed = 2;

    /// <summary>
    /// Writes the board record (live entities of board rows 0..GridRow − 2; the top row is never saved; pick-ups
    /// with number 0) and, when the player owns balls, the ball record. Always true.
    /// </summary>
    public bool SaveBlocksAndBallsMessega()
    {
        int rows = mgrAttr.GridRow, columns = mgrAttr.GridColumn;
        var types = new int[rows, columns];
        var numbers = new int[rows, columns];
        foreach (var block in _allBlocksEntityList)
        {
            if (!block.isAlive) continue;
            int b = BoardRowOf(block);
            if (b < 0 || b > rows - 2 || block.column < 0 || block.column >= columns) continue;
            types[b, block.column] = block.entityType;
            numbers[b, block.column] = block.number;
        }
        foreach (var prop in _allPropsEntityList)
        {
            if (prop.isDestroyed) continue;
            int b = BoardRowOf(prop);
            if (b < 0 || b > rows - 2 || prop.column < 0 || prop.column >= columns) continue;
            types[b, prop.column] = prop.entityType;
            numbers[b, prop.column] = 0;
        }
        var balls = _gamingScene.ballMgr;
        int owned = balls is null ? 0 : balls.ballsCount - balls.tempAddBallCount;
        if (balls is null || owned <= 0)
        {
            PlayLog.Info("不合理");
        }
        else
        {
            PlayLog.Info("合理");
            _context.archive.SaveStageBallsMessageFromJsonUtility(owned, balls.tempAddBallCount, balls.launchX);
        }
        var row = stageRowdata;
        _context.archive.SaveStageBlockMessage(types, numbers, _parentDownCounter, _num2WillShowRow, _presentScore, _reviveState,
            row?.sortIndex ?? 0, _key, (int[])_usePropCount.Clone());
        return true;
    }

    public override void Deal2SaveGameProcess() => SaveBlocksAndBallsMessega();

    /// <summary>
    /// Restores the board of the level in play from the saved records. A record that is absent, cleared, of
    /// another level, or holding a cell no level can hold counts as absent: the toast and a fresh start.
    /// Counters from the save are clamped to what this level can hold, the launch x to the board's width.
    /// </summary>
    public override void Deal2BackLastStep(out int ballCount, out int tempBallCount, out float positionX)
    {
        var archive = _context.archive;
        int levelBalls = stageRowdata?.ballCount ?? 0;
        if (archive.TryGetStageBallsMessage(out ballCount, out tempBallCount, out double savedX))
        {
            positionX = ClampLaunchX(savedX);
            if (tempBallCount < 0) tempBallCount = 0;
        }
        else
        {
            ballCount = tempBallCount = 0;
            positionX = 0f;
        }
        if (ballCount <= 0) ballCount = levelBalls;

        int rows = mgrAttr.GridRow, columns = mgrAttr.GridColumn;
        bool exists = archive.GetStageMessageFromJsonUtility(rows, columns, out var types, out var numbers, out int downCount,
            out int need2showRow, out int score, out int revive, out int sortIndex, out int dataKey, out var usage);
        string? refusal = !exists ? null : CheckRecord(types, numbers, sortIndex, dataKey);
        if (!exists || refusal is not null)
        {
            if (refusal is not null) Log.Error("saved board not restored: " + refusal);
            _gamingScene.ShowToast(NoSavedBoardText);
            _gamingScene.RestartGame();
            return;
        }

        DestoryAllBlocksEntity(false);
        DestoryAllPropsEntity(false);
        ResetBlocksParentTF();
        _num2WillShowRow = Math.Clamp(need2showRow, -1, showRows - 1);
        _parentDownCounter = Math.Max(0, downCount);
        _presentScore = Math.Max(0, score);
        _reviveState = Math.Clamp(revive, ReviveAvailable, ReviveUsed);
        ResetUserPropTimes();
        if (usage is { Length: UsePropCountLength })
            for (int i = 0; i < UsePropCountLength; i++) _usePropCount[i] = Math.Max(0, usage[i]);
        for (int i = 0; i < rows; i++)
            for (int c = 0; c < columns; c++)
                CreateEntityByInfo(types[i, c], numbers[i, c], i + _parentDownCounter, c);
        CalculateCrashedScore(0, System.Numerics.Vector3.Zero, true);
        UpdateBlocksColor();
        PlaceParent(_parentDownCounter);
        _stageLevel = sortIndex;
        _isReady = true;
    }

    /// <summary>Why a decoded board record cannot be restored for this level, or null when it can.</summary>
    private string? CheckRecord(int[,] types, int[,] numbers, int sortIndex, int dataKey)
    {
        if (sortIndex <= 0) return "no level in play";
        if (dataKey != _key) return $"it belongs to level key {dataKey}, not {_key}";
        if (stageRowdata is null) return "the level's row is missing";
        if (types.GetLength(0) != mgrAttr.GridRow || types.GetLength(1) != mgrAttr.GridColumn
            || numbers.GetLength(0) != mgrAttr.GridRow || numbers.GetLength(1) != mgrAttr.GridColumn)
            return "its grids are not of the board's size";
        for (int r = 0; r < mgrAttr.GridRow; r++)
            for (int c = 0; c < mgrAttr.GridColumn; c++)
            {
                int type = types[r, c], number = numbers[r, c];
                bool ok = type switch
                {
                    EntityType.Empty => number == 0,
                    >= EntityType.SquareBlock and <= EntityType.RowBoomBlock => number > 0,
                    EntityType.RaycastPropR or EntityType.RaycastPropC or EntityType.RaycastPropCR
                        or EntityType.AddBallProp or EntityType.ScatterProp => number == 0,
                    _ => false,
                };
                if (!ok) return $"cell ({r}, {c}) holds type {type} with number {number}";
            }
        return null;
    }

    /// <summary>A saved launch x inside the board's width; 0 for a value that is not a number.</summary>
    private float ClampLaunchX(double x)
    {
        if (!double.IsFinite(x)) return 0f;
        float half = mgrAttr.BlockSize.X * mgrAttr.GridColumn * 0.5f;
        return (float)Math.Clamp(x, -half, half);
    }
}
