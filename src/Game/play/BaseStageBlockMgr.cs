using System.Globalization;
using System.Numerics;
using Engine;

namespace Tessel.Play;

/// <summary>
/// The level mode, the only block manager the game makes: turns a LevelInfo row into a board, brings one row
/// in per turn, scores every kill by its rank in the turn, decides the win, grants stars, best score, unlock,
/// chest and tasks, sends the level's records, and keeps the level in play in the two saved records from
/// which a resumed level or the back-step prop restores it. Driven by the level scene like its base.
/// </summary>
public sealed partial class BaseStageBlockMgr : BaseBlockMgr
{
    /// <summary>Number of prop-use counters: change, crash-lowest, column, thunder, temporary balls, back step.</summary>
    public const int UsePropCountLength = 6;

    /// <summary>Sound of a new row entering.</summary>
    public const int DELINE_AUDIO = 10004;

    /// <summary>Language text of the toast shown when no saved board can be restored.</summary>
    public const int NoSavedBoardText = 112002;

    /// <summary>Rows the first lay-out leaves free at the bottom and top of the board.</summary>
    public const int FreeRowsAtStart = 2;

    /// <summary>Game-analytics progression of every level.</summary>
    public const string GaProgressionName = "GA_PUZZLEGAME";

    private int[,]? _stageTypeArray;
    private int[,]? _stageNumArray;
    private LevelInfoRowData? _stageRowdata;
    private int _showRows;
    private int _num2WillShowRow = -1;
    private AdjustidsRowData? adjustidsRowData;
    private int _count2DeadOneTurn;
    private readonly List<BlockScoreComponent> _scoreCompList = new();
    private readonly int[] _usePropCount = new int[UsePropCountLength];

    /// <summary>True from the level start until the level's statistics record is sent; props count in-level gems meanwhile.</summary>
    public bool isGameStart_ServerStatistics;

    /// <summary>The almost-won flag of the last level end (0 or 1).</summary>
    public int isAlmostFail;

    public BaseStageBlockMgr(Transform parent, IBoardScene scene, int key, BlockMgrEventProxy eventProxy, StageContext context)
        : base(parent, scene, key, BlockMgrType.stageBlockMgr, eventProxy, context)
    {
        scene.onUseProp += Deal2AddUserPropTimes;
        _ = stageRowdata;
    }

    /// <summary>The level's LevelInfo row; looked up again (with the warning) on each use while missing.</summary>
    public LevelInfoRowData? stageRowdata
    {
        get
        {
            if (_stageRowdata is not null) return _stageRowdata;
            _stageRowdata = _context.sheets.LevelInfo?.GetRowData(_key, tryGet: true);
            if (_stageRowdata is null) Log.Warning("关卡配置的id ： " + _key + "  错误！");
            return _stageRowdata;
        }
    }

    /// <summary>Index into the grids of the next row to enter; −1 when none is left.</summary>
    public int num2WillShowRow => _num2WillShowRow;

    /// <summary>Kills in the current turn.</summary>
    public int count2DeadOneTurn => _count2DeadOneTurn;

    /// <summary>The six prop-use counters of this level.</summary>
    public IReadOnlyList<int> usePropCount => _usePropCount;

    /// <summary>The floating score labels alive.</summary>
    public IReadOnlyList<BlockScoreComponent> scoreCompList => _scoreCompList;

    /// <summary>Rows of this level: min(showRows, maxRows) × the segment's row factor, truncated; cached once known.</summary>
    public int showRows
    {
        get
        {
            if (_showRows != 0) return _showRows;
            var row = stageRowdata;
            if (row is null) return 0;
            int rows = Math.Min(row.showRows, row.maxRows);
            _showRows = (int)(rows * _context.services.getBlockNum(1));
            return _showRows;
        }
    }

    /// <summary>The level's type grid [showRows, columns], parsed once.</summary>
    public int[,] stageTypeArray => _stageTypeArray ??= ParseString2Array(stageRowdata?.typeConfig, showRows, -1f);

    /// <summary>The level's number grid [showRows, columns], parsed once with the number factor.</summary>
    public int[,] stageNumArray => _stageNumArray ??= ParseString2Array(stageRowdata?.numberConfig, showRows, stageRowdata?.numberCoefficient ?? 0f);

    /// <summary>Parses a grid text; a bad or empty text unlocks the next level so the player is not stuck.</summary>
    public int[,] ParseString2Array(string? config, int showRow, float coefficient)
    {
        int sortIndex = stageRowdata?.sortIndex ?? 0;
        float factor = _context.services.getBlockNum(0) * coefficient;
        var grid = StageGridParser.ParseString2Array(config, showRow, mgrAttr.GridColumn, factor, sortIndex, out var result);
        if (result != StageGridParser.Result.Ok) _context.archive.Try2UnlockNextStage(sortIndex);
        return grid;
    }

    /// <summary>bestScore when positive, else blockCount × 11.</summary>
    public int GetCurrentStage3StarScore()
    {
        var row = stageRowdata;
        return row is null ? 0 : StageScoring.GetCurrentStage3StarScore(row.bestScore, row.blockCount);
    }

    /// <summary>score ÷ the three-star score (0 when that is 0).</summary>
    public float GetScorePercent(int score) => StageScoring.GetScorePercent(score, GetCurrentStage3StarScore());

    /// <summary>Stars a score would earn.</summary>
    public int GetStarsCountByScore(int score) => StageScoring.GetStarsCountByScore(score, GetCurrentStage3StarScore());

    public override void UpdateUIMessage()
    {
        _eventProxy.NotifyChangeScore(_presentScore, GetScorePercent(_presentScore));
        _eventProxy.NotifyChangeLevel(stageRowdata?.sortIndex ?? 0);
        _eventProxy.NotifyChangeRemainRow(_num2WillShowRow);
    }

    public override void Deal2UpdateGameUIInfo()
    {
        _eventProxy.NotifyChangeScore(_presentScore, GetScorePercent(_presentScore));
        _eventProxy.NotifyChangeRemainRow(_num2WillShowRow);
    }

    public override int RestartGame()
    {
        var row = stageRowdata;
        int sortIndex = row?.sortIndex ?? 0;
        var archive = _context.archive;
        var services = _context.services;
        ResetUserPropTimes();
        archive.PlayChallengeTrack += 1;
        archive.AddStageCountByIndexFromJson(sortIndex);
        services.SdkEvent("Game_start_challenge");
        services.SdkLevel(StageLevelEvent.Start, _key.ToString(CultureInfo.InvariantCulture));
        if (archive.MFirstEntryLevel_01 && archive.MPlayGameTime >= 0) services.SdkSetPlayerLevel(4);
        services.GaProgression(StageProgressionStatus.Start, new[] { GaProgressionName, Text(sortIndex) }, null);

        DestoryAllBlocksEntity(false);
        DestoryAllPropsEntity(false);
        ResetBlocksParentTF();
        _parentDownCounter = 0;
        PlaceParent(0);
        _presentScore = 0;
        RefleshCalculateData();
        _reviveState = 1;
        CreateBlocksFromData();

        SaveBlocksAndBallsMessega();
        int ballCount = row?.ballCount ?? 0;
        archive.SaveStageBallsMessageFromJsonUtility(ballCount, 0, 0);
        isGameStart_ServerStatistics = true;
        _eventProxy.NotifyChangeScore(0, GetScorePercent(0));
        _eventProxy.NotifyChangeLevel(sortIndex);
        _isReady = true;
        if (sortIndex > 1) services.OpenGameStartPanel(sortIndex, new ReadOnlyGrid(stageTypeArray));
        _stageLevel = sortIndex;
        return ballCount;
    }

    /// <summary>Lays out the first rows: the last grid line in board row 1 and upward, leaving the bottom row empty.</summary>
    public void CreateBlocksFromData()
    {
        if (stageRowdata is not null)
        {
            int rows = showRows;
            var types = stageTypeArray;
            var numbers = stageNumArray;
            _num2WillShowRow = rows - 1;
            int count = Math.Min(rows, mgrAttr.GridRow - FreeRowsAtStart);
            for (int r = 1; r <= count; r++)
            {
                _num2WillShowRow--;
                for (int c = 0; c < mgrAttr.GridColumn; c++)
                    CreateEntityByInfo(types[rows - r, c], numbers[rows - r, c], r, c);
            }
            UpdateBlocksColor();
        }
        PlayLog.Info("num2ShowedRow = " + _num2WillShowRow);
        _eventProxy.NotifyChangeRemainRow(_num2WillShowRow);
    }

    public override void CreateNextLineBlocks()
    {
        _isNeed2CanelNextDownAction = 0;
        int rows = showRows;
        if (_num2WillShowRow >= 0 && _num2WillShowRow < rows)
        {
            var types = stageTypeArray;
            var numbers = stageNumArray;
            for (int c = 0; c < mgrAttr.GridColumn; c++)
                CreateEntityByInfo(types[_num2WillShowRow, c], numbers[_num2WillShowRow, c], rows - _num2WillShowRow, c);
            _num2WillShowRow--;
        }
        _gamingScene.PlayAudio(DELINE_AUDIO);
        _isReady = false;
        CalculateCrashedScore(0, Vector3.Zero, true);
        UpdateBlocksColor();
        _eventProxy.NotifyChangeRemainRow(_num2WillShowRow);
        for (int i = 0; i < _allPropsEntityList.Count; i++)
        {
            var prop = _allPropsEntityList[i];
            if (!prop.isDestroyed) prop.UpdateRowState();
        }
        MoveBlocksDownOneLine(1);
    }

    protected override void Deal2ParentTFMoved()
    {
        base.Deal2ParentTFMoved();
        if (!_gamingScene.isFailing) SaveBlocksAndBallsMessega();
    }

    public override void Deal2EndOfTurn(int key, out bool isGameFinished) => isGameFinished = Deal2JudgeGameFinished();

    public override bool Deal2JudgeGameFinished() => _num2WillShowRow < 0 && IsAllBlockCrashed();

    /// <summary>Rows the revive crashes.</summary>
    public const int ReviveCrashRows = 3;

    public override bool Deal2ReviveGame(Transform? transform, out bool isGameFinished)
    {
        CrashLowestRowBlock(ReviveCrashRows);
        _reviveState += 1;
        isGameFinished = Deal2JudgeGameFinished();
        return true;
    }

    public override void Deal2ClearAllMsg(bool clearPrefs, bool showEffect)
    {
        DestoryAllBlocksEntity(showEffect);
        DestoryAllPropsEntity(showEffect);
        if (clearPrefs) _context.archive.ClearStageMessageFromJsonUtility();
        ResetBlocksParentTF();
    }

    public override void CalculateCrashedScore(int score, Vector3 position, bool isReset)
    {
        if (isReset)
        {
            PlayLog.Info("当前的分数是： " + _count2DeadOneTurn);
            _count2DeadOneTurn = 0;
            return;
        }
        _count2DeadOneTurn += 1;
        int gain = score * _count2DeadOneTurn;
        _presentScore += gain;
        _eventProxy.NotifyChangeScore(_presentScore, GetScorePercent(_presentScore));
        var parent = blockParentTf;
        if (parent is not null) _scoreCompList.Add(new BlockScoreComponent(_gamingScene.viewFactory, parent, position, gain, mgrAttr.BlockSize.X, _scoreCompList));
    }

    /// <summary>Ends the turn's kill count.</summary>
    public void RefleshCalculateData() => CalculateCrashedScore(0, Vector3.Zero, true);

    /// <summary>The highest live number, then every live block recolours.</summary>
    public void UpdateBlocksColor()
    {
        int highest = 0;
        foreach (var b in _allBlocksEntityList)
            if (b.isAlive && b.number > highest) highest = b.number;
        _presentHighestNum = highest;
        foreach (var b in _allBlocksEntityList)
            if (b.isAlive) b.UpdateBlockColor();
    }

    /// <summary>Counts one use of the prop with usage index 0..5; other indices are ignored.</summary>
    public void Deal2AddUserPropTimes(int index)
    {
        if (index >= 0 && index < UsePropCountLength) _usePropCount[index]++;
    }

    /// <summary>All six usage counters to 0.</summary>
    public void ResetUserPropTimes() => Array.Clear(_usePropCount);

    public override void DoUpdate()
    {
        base.DoUpdate();
        for (int i = 0; i < _scoreCompList.Count;)
        {
            if (_scoreCompList[i].isDestroyed)
            {
                _scoreCompList.RemoveAt(i);
                continue;
            }
            _scoreCompList[i].DoUpdate();
            i++;
        }
    }

    public override void DoDestroy()
    {
        if (isDestroyed)
        {
            base.DoDestroy();
            return;
        }
        _gamingScene.onUseProp -= Deal2AddUserPropTimes;
        foreach (var label in _scoreCompList) label.DoDestroy();
        _scoreCompList.Clear();
        base.DoDestroy();
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
