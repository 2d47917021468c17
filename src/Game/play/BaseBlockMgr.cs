using System.Numerics;
using Engine;
using Ostrel;

namespace Tessel.Play;

/// <summary>
/// The board: every block and pick-up under one parent object "砖块们的爸爸", in two lists driven every frame.
/// It places entities, moves the board down a row with an overshoot, reports readiness, the dead warning and
/// an empty board, and offers the damage helpers of bombs, lasers, props and the revive. Entities are marked
/// destroyed at once and leave the lists only in the sweeps, so the helpers iterate without copying.
/// Lifecycle: made per level start or restore; <see cref="DoUpdate"/>, <see cref="DoFixedUpdate"/> and
/// <see cref="DoLateUpdate"/> from the scene's frame calls; <see cref="DoDestroy"/> once.
/// </summary>
public abstract partial class BaseBlockMgr : VLogic
{
    /// <summary>Effect of a column crash.</summary>
    public const int COLUMNBOOM_EFFECT = 10008;

    /// <summary>Effect of a row crash.</summary>
    public const int ROWBOOM_EFFECT = 10009;

    /// <summary>Effect shown on a block the change prop turns into a bomb.</summary>
    public const int CHANGEBLOCKPROP_EFFECT = 10011;

    /// <summary>Name of the board's parent object.</summary>
    public const string ParentName = "砖块们的爸爸";

    /// <summary>The bomb kinds the change prop makes, in order.</summary>
    public static readonly IReadOnlyList<int> ChangeToBombKinds = new[] { EntityType.DoubleBoomBlock, EntityType.RowBoomBlock, EntityType.ColumnBoomBlock };

    private readonly BlockMgrType _blockMgrType;
    protected readonly BlockMgrEventProxy _eventProxy;
    protected readonly int _key;
    protected int _stageLevel;
    protected int _presentScore;
    protected int _presentHighestNum;
    protected bool _isReady;
    protected int _reviveState = 1;
    protected readonly IBoardScene _gamingScene;
    protected readonly StageContext _context;
    public readonly StageMgrArrtibute mgrAttr;
    private GameObject? _blockParent;
    protected readonly List<BaseBlock> _allBlocksEntityList = new();
    protected readonly List<BaseProp> _allPropsEntityList = new();
    protected int _isNeed2CanelNextDownAction;
    private readonly BoardMove _move = new();
    protected int _parentDownCounter;
    private int _moveAnimLine = 1;
    private VAtlasPool? _atlasPool;

    protected BaseBlockMgr(Transform parent, IBoardScene scene, int key, BlockMgrType type, BlockMgrEventProxy eventProxy, StageContext context)
    {
        _blockMgrType = type;
        _eventProxy = eventProxy;
        _gamingScene = scene;
        _context = context;
        if (context.dataAsset.Try2GetAttrInDic(type, out var shared) && shared is not null)
        {
            PlayLog.Info("享元成功");
            mgrAttr = shared;
        }
        else
        {
            PlayLog.Info("享元失败");
            mgrAttr = MakeGeometry(scene);
            context.dataAsset.AddBlockMgrAttrInDic(type, mgrAttr);
        }
        _key = key;
        _blockParent = GameObject.Create(ParentName, parent);
        _blockParent.Transform.Position = mgrAttr.ParentDefaultPos;
        BoardTemplates.EnsureRegistered();
        // The board's sprites live in one atlas, held while the board exists.
        _atlasPool = V.Pool<VAtlasPool>();
        _atlasPool?.GetAsset(VAtlasPool.ShortPathOf(BoardAtlas), null);
    }

    /// <summary>The atlas of every block, bomb and pick-up sprite.</summary>
    public static readonly string BoardAtlas = EAtlasType.Blocks_Atlas.ToString();

    /// <summary>Kind of manager.</summary>
    public BlockMgrType blockMgrType => _blockMgrType;

    /// <summary>LevelInfo key of the level.</summary>
    public int stageKey => _key;

    /// <summary>Level number, set at level start.</summary>
    public int stageLevel => _stageLevel;

    /// <summary>Score of the level so far.</summary>
    public int presentScore => _presentScore;

    /// <summary>Highest number among live blocks, for block colours.</summary>
    public int presentHighestNum => _presentHighestNum;

    /// <summary>
    /// True while the board stands still, every live entity's model has come from its pool (so its collider
    /// exists), and the next shot may start. Polled by the level scene's readiness every frame.
    /// </summary>
    public bool isReady => _isReady && !modelsLoading;

    /// <summary>True while a live block, mask or pick-up still waits for its model.</summary>
    public bool modelsLoading
    {
        get
        {
            foreach (var block in _allBlocksEntityList)
            {
                if (block.isAsyncLoading) return true;
                foreach (var mask in block.shadow)
                    if (mask.isAsyncLoading) return true;
            }
            foreach (var prop in _allPropsEntityList)
                if (prop.isAsyncLoading) return true;
            return false;
        }
    }

    /// <summary>1 while the level's one revive is available, 2 after it was used.</summary>
    public int ReviveState => _reviveState;

    /// <summary>Completed board moves since level start.</summary>
    public int parentDownCounter => _parentDownCounter;

    /// <summary>The board's parent transform, null once destroyed.</summary>
    public Transform? blockParentTf => _blockParent ? _blockParent!.Transform : null;

    /// <summary>The block list in creation order (destroyed entries stay until the next sweep).</summary>
    public IReadOnlyList<BaseBlock> allBlocksEntityList => _allBlocksEntityList;

    /// <summary>The pick-up list, likewise.</summary>
    public IReadOnlyList<BaseProp> allPropsEntityList => _allPropsEntityList;

    /// <summary>True while the board move is running.</summary>
    public bool isMoving => _move.IsMoving;

    /// <summary>The board move (for readers of its phases).</summary>
    public BoardMove move => _move;

    /// <summary>The level-data module (colours).</summary>
    public MDataAssetModule dataAsset => _context.dataAsset;

    /// <summary>The Block row of a key, or null.</summary>
    public BlockRowData? GetBlockRow(int key) => _context.sheets.Block?.GetRowData(key, tryGet: true);

    /// <summary>Advances the break-block task by one kill.</summary>
    public void AddBreakBlockTask() => _context.services.AddBreakBlockTask(1);

    /// <summary>Board row of an entity: its grid row less the board moves done.</summary>
    public int BoardRowOf(ZirudeDozuzi entity) => entity.row - _parentDownCounter;

    // ---- abstract turn operations (the level mode) ---------------------------------------------

    /// <summary>Raises score, level and remaining rows.</summary>
    public abstract void UpdateUIMessage();

    /// <summary>Starts the level from its first rows; returns its ball count.</summary>
    public abstract int RestartGame();

    /// <summary>Brings in the next row and starts the board move.</summary>
    public abstract void CreateNextLineBlocks();

    /// <summary>End of a turn: finished when no row is left and no block stands.</summary>
    public abstract void Deal2EndOfTurn(int key, out bool isGameFinished);

    /// <summary>The revive: crashes the lowest rows and uses the revive.</summary>
    public abstract bool Deal2ReviveGame(Transform? transform, out bool isGameFinished);

    /// <summary>Clears the board (with death effects when asked, never score) and, with clearPrefs, the saved records.</summary>
    public abstract void Deal2ClearAllMsg(bool clearPrefs, bool showEffect);

    /// <summary>Scores a kill, or ends the turn's kill count when isReset.</summary>
    public abstract void CalculateCrashedScore(int score, Vector3 position, bool isReset);

    /// <summary>Restores the board from the saved records; gives back the ball record.</summary>
    public abstract void Deal2BackLastStep(out int ballCount, out int tempBallCount, out float positionX);

    /// <summary>The level is won.</summary>
    public abstract void Deal2FinishedGame();

    /// <summary>The level is lost.</summary>
    public abstract void Deal2FailedGame();

    /// <summary>Writes both saved records.</summary>
    public abstract void Deal2SaveGameProcess();

    /// <summary>Raises score and remaining rows.</summary>
    public abstract void Deal2UpdateGameUIInfo();

    /// <summary>No row left and no block standing.</summary>
    public abstract bool Deal2JudgeGameFinished();

    /// <summary>A board move completed: counts it, raises the dead warning when a block stands in board row 1, ready again.</summary>
    protected virtual void Deal2ParentTFMoved()
    {
        _parentDownCounter += _moveAnimLine;
        if (IsBlocksWarningTips()) _eventProxy.NotifyClosedDeadWarning();
        _isReady = true;
    }

    // ---- placement and sweeps -------------------------------------------------------------------

    /// <summary>Places the entity of a grid cell: type 0 nothing, number ≤ 0 a pick-up, else a block; an unknown type adds nothing.</summary>
    public ZirudeDozuzi? CreateEntityByInfo(int type, int number, int row, int column)
    {
        if (type == EntityType.Empty) return null;
        ZirudeDozuzi? entity;
        if (number <= 0)
        {
            var prop = RozadoZarever.CreateBasePropByType(type, row, column, this, _gamingScene);
            if (prop is not null) _allPropsEntityList.Add(prop);
            entity = prop;
        }
        else
        {
            // The highest number covers the new block before its model takes a colour from it.
            _presentHighestNum = Math.Max(_presentHighestNum, RozadoZarever.BlockNumberOf(type, number));
            var block = RozadoZarever.CreateBaseBlockByType(type, number, row, column, this, _gamingScene);
            if (block is not null) _allBlocksEntityList.Add(block);
            entity = block;
        }
        if (entity is null) return null;
        if (_blockParent) entity.transform.SetParent(_blockParent!.Transform, false);
        entity.transform.LocalPosition = mgrAttr.CellLocalPosition(row, column);
        entity.model?.root.GetComponent<VBody2D>()?.SyncNow();
        return entity;
    }

    /// <summary>Per-frame sweep: drops destroyed entities, updates the rest, then runs the board move.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        Sweep(_allBlocksEntityList, e => e.DoUpdate());
        Sweep(_allPropsEntityList, e => e.DoUpdate());
        if (!_blockParent || !_move.IsMoving) return;
        var p = _blockParent!.Transform.Position;
        bool done = _move.Step(ref p, Time.DeltaTime);
        _blockParent.Transform.Position = p;
        if (done) Deal2ParentTFMoved();
    }

    /// <summary>Per-step sweep.</summary>
    public override void DoFixedUpdate()
    {
        base.DoFixedUpdate();
        Sweep(_allBlocksEntityList, e => e.DoFixedUpdate());
        Sweep(_allPropsEntityList, e => e.DoFixedUpdate());
    }

    /// <summary>Late sweep.</summary>
    public override void DoLateUpdate()
    {
        base.DoLateUpdate();
        Sweep(_allBlocksEntityList, e => e.DoLateUpdate());
        Sweep(_allPropsEntityList, e => e.DoLateUpdate());
    }

    /// <summary>Destroys every entity without effect, resets the move and destroys the parent; a second call logs an error.</summary>
    public override void DoDestroy()
    {
        if (isDestroyed)
        {
            base.DoDestroy();
            return;
        }
        DestoryAllBlocksEntity(false);
        DestoryAllPropsEntity(false);
        _allBlocksEntityList.Clear();
        _allPropsEntityList.Clear();
        ResetBlocksParentTF();
        if (_blockParent) EngineObject.DestroyImmediate(_blockParent!);
        _blockParent = null;
        // Given back by path: the atlas stays indexed for any other holder until the pools collect it.
        if (_atlasPool is { isDestroyed: false }) _atlasPool.RetrieveAsset(VAtlasPool.ShortPathOf(BoardAtlas));
        _atlasPool = null;
        base.DoDestroy();
    }

    /// <summary>Destroys every live block, with its death effect when asked; no score.</summary>
    public void DestoryAllBlocksEntity(bool showEffect)
    {
        foreach (var block in _allBlocksEntityList)
        {
            if (block.isDestroyed) continue;
            if (showEffect) block.ShowNormalDeadEffect();
            block.DestroyWithoutScore();
        }
    }

    /// <summary>Destroys every live pick-up, with its own effect when asked.</summary>
    public void DestoryAllPropsEntity(bool showEffect)
    {
        foreach (var prop in _allPropsEntityList)
        {
            if (prop.isDestroyed) continue;
            if (showEffect) prop.ShowNormalDeadEffect();
            prop.DoDestroy();
        }
    }

    /// <summary>True when no block is live (pick-ups do not count).</summary>
    public bool IsAllBlockCrashed()
    {
        foreach (var block in _allBlocksEntityList)
            if (block.isAlive) return false;
        return true;
    }

    /// <summary>True when a live block stands in board row 1, one row above the bottom.</summary>
    public bool IsBlocksWarningTips()
    {
        foreach (var block in _allBlocksEntityList)
            if (block.isAlive && BoardRowOf(block) == 1) return true;
        return false;
    }

    /// <summary>Starts moving the board <paramref name="animLine"/> rows (1 down); dropped while a move runs.</summary>
    public void MoveBlocksDownOneLine(int animLine)
    {
        _moveAnimLine = animLine;
        if (animLine == 1 && _isNeed2CanelNextDownAction > 0)
        {
            _isNeed2CanelNextDownAction--;
            _isReady = true;
            return;
        }
        if (_move.IsMoving || !_blockParent) return;
        _move.Begin(_blockParent!.Transform.Position, animLine, mgrAttr.BlockSize.Y);
    }

    /// <summary>Stops any move and forgets its targets.</summary>
    public void ResetBlocksParentTF() => _move.Reset();

    /// <summary>The first entity whose model or holder transform is <paramref name="childTf"/>, when it is a T.</summary>
    public T? GetEntityByTransform<T>(Transform childTf) where T : ZirudeDozuzi
    {
        foreach (var block in _allBlocksEntityList)
            if (IsEntityTransform(block, childTf)) return block as T;
        foreach (var prop in _allPropsEntityList)
            if (IsEntityTransform(prop, childTf)) return prop as T;
        return null;
    }

    /// <summary>Places the board's parent at its default position less <paramref name="rows"/> rows.</summary>
    protected void PlaceParent(int rows)
    {
        if (!_blockParent) return;
        _blockParent!.Transform.Position = mgrAttr.ParentDefaultPos - new Vector3(0f, rows * mgrAttr.BlockSize.Y, 0f);
        foreach (var sync in _blockParent.GetComponentsInChildren<VBody2D>()) sync.SyncNow();
    }

    private static bool IsEntityTransform(ZirudeDozuzi entity, Transform tf) =>
        !entity.isDestroyed && (ReferenceEquals(entity.transform, tf) || (entity.model is { } m && ReferenceEquals(m.root.Transform, tf)));

    private static void Sweep<T>(List<T> list, Action<T> update) where T : ZirudeDozuzi
    {
        for (int i = 0; i < list.Count;)
        {
            var entity = list[i];
            if (entity is null || entity.isDestroyed)
            {
                list.RemoveAt(i);
                continue;
            }
            update(entity);
            i++;
        }
    }

    private static StageMgrArrtibute MakeGeometry(IBoardScene scene)
    {
        var row = scene.sceneRowData;
        if (row is null || row.blockSize.X <= 0f || row.blockSize.Y <= 0f || row.maxContentColumn <= 0 || row.maxContentRow <= 0)
        {
            Log.Error("scene row has no usable grid geometry; using one-unit cells on the default grid");
            return new StageMgrArrtibute(Vector2.One, StageMgrArrtibute.DefaultGridColumn, StageMgrArrtibute.DefaultGridRow, scene.offsetY);
        }
        return new StageMgrArrtibute(row.blockSize, row.maxContentColumn, row.maxContentRow, scene.offsetY);
    }
}
