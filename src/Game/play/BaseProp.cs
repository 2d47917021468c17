using System.Numerics;
using Engine;
using Engine.Physics;
using Ostrel;

namespace Tessel.Play;

/// <summary>
/// A board pick-up: a trigger on layer 14 that acts when a flying ball passes through it and is removed
/// on the fail line. Its lifetime counts new rows (<c>deadLine</c>, 99 when 0 or less); a touched pick-up
/// leaves at the next new row. A touch swells it for two frames.
/// </summary>
public class BaseProp : ZirudeDozuzi
{
    /// <summary>Lifetime of a pick-up whose row gives 0 or less (new rows).</summary>
    public const int DefaultLifetime = 99;

    /// <summary>Drawn size of a swelling pick-up, relative to its normal size.</summary>
    public const float PulseScale = 1.1f;

    /// <summary>Frames of a pick-up's swell.</summary>
    public const int PulseFrames = 2;

    private readonly BlockRowData? _rowData;
    private PhysicsBody? _collider2D;
    private VTrigger2DDivertor? _trigger2DDivertor;
    private readonly int _entityType;
    protected readonly BaseBlockMgr _blockMgr;
    private Vector2 _normalSize;
    private int _scaleCount = -1;
    protected int _propExist;
    protected bool _isTouch;

    protected BaseProp(int key, int row, int column, int entityType, BaseBlockMgr blockMgr, IBoardScene? scene)
        : base(row, column, scene, "Prop_" + entityType)
    {
        _blockMgr = blockMgr;
        _entityType = entityType;
        _rowData = blockMgr.GetBlockRow(key);
        if (_rowData is null) return;
        _propExist = _rowData.deadLine <= 0 ? DefaultLifetime : _rowData.deadLine;
        LoadModel(_rowData.resPath, blockMgr.mgrAttr.BlockSize);
    }

    /// <summary>Looks and sounds.</summary>
    public BlockRowData? rowData => _rowData;

    /// <summary>The entity code.</summary>
    public int entityType => _entityType;

    /// <summary>New rows still to live.</summary>
    public int propExist => _propExist;

    /// <summary>A ball touched it since it appeared.</summary>
    public bool isTouch => _isTouch;

    /// <summary>The trigger, null until loaded.</summary>
    public PhysicsBody? collider2D => _collider2D;

    /// <summary>Something entered the trigger (raised after the physics step): a flying ball or the fail line.</summary>
    public virtual void OnOverlapEnter(PhysicsBody other) { }

    /// <summary>The pick-up's own death effect when the board is cleared with effects; none unless a kind has one.</summary>
    public virtual void ShowNormalDeadEffect() { }

    /// <summary>A new row entered: leaves when its lifetime is over or a ball touched it.</summary>
    public override void UpdateRowState()
    {
        if (_propExist <= 0 || _isTouch) DoDestroy();
    }

    /// <summary>Starts the swell when at rest.</summary>
    protected void StartPulse()
    {
        if (_scaleCount < 0) _scaleCount = PulseFrames + 1;
    }

    /// <summary>Plays the row's hit sound.</summary>
    protected void PlayHitAudio()
    {
        if (_rowData is not null) _ownerScene?.PlayAudio(_rowData.hitaudio);
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_scaleCount <= 0 || _spriteRender is null) return;
        _scaleCount--;
        if (_normalSize != Vector2.Zero) _spriteRender.Size = _normalSize * PulseScale;
        if (_scaleCount != 0) return;
        if (_normalSize != Vector2.Zero) _spriteRender.Size = _normalSize;
        _scaleCount = -1;
    }

    public override void DoDestroy()
    {
        if (isDestroyed) return;
        if (_spriteRender is not null && _normalSize != Vector2.Zero) _spriteRender.Size = _normalSize;
        if (_trigger2DDivertor is not null)
        {
            _trigger2DDivertor.onTriggerEnter2D -= OnTrigger;
            // The model is reused by the pool: the relay goes now, not at the end of the frame.
            EngineObject.DestroyImmediate(_trigger2DDivertor);
            _trigger2DDivertor = null;
        }
        _collider2D = null;
        base.DoDestroy();
    }

    protected override void InitGameObject(BoardModel loaded)
    {
        base.InitGameObject(loaded);
        loaded.SetLayer(PlayLayers.LayerBallProp);
        if (_spriteRender is not null) _normalSize = _spriteRender.Size;
        _collider2D = loaded.body;
        if (_collider2D is null) return;
        _trigger2DDivertor = loaded.root.AddComponent<VTrigger2DDivertor>();
        _trigger2DDivertor.onTriggerEnter2D += OnTrigger;
    }

    private void OnTrigger(PhysicsBody other)
    {
        if (!isDestroyed) OnOverlapEnter(other);
    }
}
