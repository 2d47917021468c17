using System.Numerics;
using Engine;
using Engine.Physics;
using Ostrel;

namespace Tessel.Play;

/// <summary>
/// A numbered block. Each ball contact takes one from its number; at 0 or less it dies once (guarded by
/// <see cref="DeadMarker"/>): death effect, the kill's score, the break-block task, then destruction.
/// A hit swells it for three frames; a new swell can start six frames after the last began.
/// </summary>
public class BaseBlock : ZirudeDozuzi
{
    /// <summary>Number of a dead block.</summary>
    public const int DeadMarker = int.MinValue;

    /// <summary>Sound of a block's death.</summary>
    public const int BLOCKDIE_AUDIO = 10015;

    /// <summary>Drawn size of a swelling block, relative to its normal size.</summary>
    public const float PulseScale = 1.1f;

    /// <summary>Pulse counter at rest.</summary>
    protected const int minNum = -3;

    /// <summary>Pulse counter at a hit.</summary>
    protected const int maxNum = 3;

    private int _number;
    private readonly BlockRowData? _rowData;
    private BlockUIComponent? _uiInfo;
    private PhysicsBody? _collider2D;
    private VCollision2DDivertor? _collision2DDivertor;
    // Made once per block, so leaving the relay at a kill makes no delegate.
    private Action<ContactEvent>? _onContact;
    private Vector2 _normalSize;
    private readonly int _entityType;
    protected readonly BaseBlockMgr _blockMgr;
    private readonly List<ShadowSquare> _shadow = new();
    private int _scaleCount = -1;
    private bool _isSelfDestroy;

    protected BaseBlock(int number, int row, int column, int entityType, BaseBlockMgr blockMgr, IBoardScene? scene, int key,
        Vector2 labelOffset)
        : base(row, column, scene, "Block_" + entityType)
    {
        _blockMgr = blockMgr;
        _number = number;
        _entityType = entityType;
        _rowData = blockMgr.GetBlockRow(key);
        var cell = blockMgr.mgrAttr.BlockSize;
        if (_rowData is not null)
        {
            LoadModel(_rowData.resPath, cell);
            if (!string.IsNullOrEmpty(_rowData.blockMaskPath))
            {
                var mask = new ShadowSquare(_rowData.blockMaskPath, cell, scene);
                AddToDirveList(mask);
                mask.transform.SetParent(transform, false);
                mask.transform.LocalPosition = Vector3.Zero;
                _shadow.Add(mask);
            }
        }
        if (scene is not null)
        {
            _uiInfo = new BlockUIComponent(scene.viewFactory, transform, labelOffset, cell);
            _uiInfo.Show(number);
        }
    }

    /// <summary>The block's number; writing runs the death rule at 0 or less. Nothing happens on a dead block.</summary>
    public int number
    {
        get => _number;
        set
        {
            if (_number == DeadMarker) return;
            _number = value;
            _uiInfo?.Show(value);
            UpdateBlockColor();
            if (value > 0 || _isSelfDestroy) return;
            _number = DeadMarker;
            Deal2DeadAndCalScore();
        }
    }

    /// <summary>True while the number is positive and the block not destroyed.</summary>
    public bool isAlive => !isDestroyed && _number != DeadMarker;

    /// <summary>Looks and sounds.</summary>
    public BlockRowData? rowData => _rowData;

    /// <summary>The number label, null after death.</summary>
    public BlockUIComponent? uiInfo => _uiInfo;

    /// <summary>The entity code (code 2 reports 1).</summary>
    public int entityType => _entityType;

    /// <summary>The mask children.</summary>
    public IReadOnlyList<ShadowSquare> shadow => _shadow;

    /// <summary>The pulse counter (≤ −3 at rest).</summary>
    public int scaleCount => _scaleCount;

    /// <summary>The block's collider, null until the model has loaded.</summary>
    public PhysicsBody? collider2D => _collider2D;

    /// <summary>Colours the sprite by its number against the board's highest number.</summary>
    public void UpdateBlockColor()
    {
        if (_spriteRender is null || _number == DeadMarker) return;
        _spriteRender.Color = _blockMgr.dataAsset.GetColor(_number, _blockMgr.presentHighestNum);
    }

    /// <summary>A ball hit the block (raised after the physics step): sound, one off the number, and a swell when at rest.</summary>
    public virtual void OnContactEnter(ContactEvent collision)
    {
        if (_rowData is not null) _ownerScene?.PlayAudio(_rowData.hitaudio);
        number = _number - 1;
        if (_scaleCount <= minNum) _scaleCount = maxNum;
    }

    /// <summary>The death effect and sound, for a block not yet destroyed.</summary>
    public virtual void ShowNormalDeadEffect()
    {
        if (isDestroyed || _ownerScene is null) return;
        if (_rowData is not null) _ownerScene.AddEffect(_rowData.hiteffect, position);
        _ownerScene.PlayAudio(BLOCKDIE_AUDIO);
    }

    /// <summary>Death with score: effect, the kill's score, the break-block task, then destruction.</summary>
    public virtual void Deal2DeadAndCalScore()
    {
        var at = position;
        ShowNormalDeadEffect();
        _blockMgr.CalculateCrashedScore(StageScoring.BlockKillScore, at, false);
        _blockMgr.AddBreakBlockTask();
        DoDestroy();
    }

    /// <summary>Destroys the block without score or effect (board cleared, block replaced).</summary>
    public void DestroyWithoutScore()
    {
        _number = DeadMarker;
        DoDestroy();
    }

    /// <summary>The swell of a hit, one frame.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_scaleCount <= minNum || _spriteRender is null) return;
        _scaleCount--;
        if (_normalSize != Vector2.Zero) SetDrawnSize(PulseScale);
        if (_scaleCount >= 0) return;
        SetDrawnSize(1f);
        if (_scaleCount <= minNum) _scaleCount = minNum;
    }

    public override void DoDestroy()
    {
        _number = DeadMarker;
        _scaleCount = DeadMarker;
        _uiInfo?.DoDestroy();
        _uiInfo = null;
        if (_spriteRender is not null && _normalSize != Vector2.Zero) _spriteRender.Size = _normalSize;
        if (_collision2DDivertor is not null)
        {
            if (_onContact is not null) _collision2DDivertor.onCollisionEnter2D -= _onContact;
            // The model is reused by the pool: the relay goes now, not at the end of the frame.
            EngineObject.DestroyImmediate(_collision2DDivertor);
            _collision2DDivertor = null;
        }
        _collider2D = null;
        foreach (var mask in _shadow)
            if (!mask.isDestroyed) mask.DoDestroy();
        _shadow.Clear();
        if (_isSelfDestroy) return;
        _isSelfDestroy = true;
        base.DoDestroy();
    }

    protected override void InitGameObject(BoardModel loaded)
    {
        base.InitGameObject(loaded);
        if (_spriteRender is not null)
        {
            UpdateBlockColor();
            _normalSize = _spriteRender.Size;
        }
        _collider2D = loaded.body;
        if (_collider2D is null) return;
        loaded.SetLayer(PlayLayers.LayerBlock);
        _collision2DDivertor = loaded.root.AddComponent<VCollision2DDivertor>();
        _collision2DDivertor.onCollisionEnter2D += _onContact ??= OnContactEnter;
    }

    /// <summary>Draws the block and its masks at <paramref name="scale"/> times their normal sizes.</summary>
    private void SetDrawnSize(float scale)
    {
        if (_spriteRender is not null && _normalSize != Vector2.Zero) _spriteRender.Size = _normalSize * scale;
        foreach (var mask in _shadow) mask.SetPulse(scale);
    }
}
