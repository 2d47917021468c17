using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tessel.Play;

/// <summary>
/// Base of the lasers: each ball touch deals 1 damage along the pick-up's row, column or both and shows
/// the beam; it stays for the turn and leaves at the next new row. The fail line removes it.
/// </summary>
public abstract class RaycastProp : BaseProp
{
    /// <summary>Seconds of game time the beam shows after a touch when the template gives none.</summary>
    public const float DefaultBeamSeconds = 0.3f;

    /// <summary>Name of the beam child a template may carry.</summary>
    public const string BeamChildName = "shexian";

    private GameObject? _beam;
    private float _beamSeconds = DefaultBeamSeconds;
    private float _beamLeft;

    protected RaycastProp(int key, int row, int column, int entityType, BaseBlockMgr blockMgr, IBoardScene? scene)
        : base(key, row, column, entityType, blockMgr, scene) { }

    /// <summary>The damage of one touch.</summary>
    protected abstract void Damage();

    /// <summary>True while the beam shows.</summary>
    public bool isBeamShown => _beam is not null && _beam.ActiveSelf;

    public override void OnOverlapEnter(PhysicsBody other)
    {
        if (other.Layer == PlayLayers.LayerFailCheck)
        {
            DoDestroy();
            return;
        }
        _isTouch = true;
        if (_beam is not null)
        {
            _beam.SetActive(true);
            _beamLeft = _beamSeconds;
        }
        Damage();
        PlayHitAudio();
        StartPulse();
    }

    public override void UpdateRowState()
    {
        _propExist--;
        base.UpdateRowState();
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_beam is null || !_beam.ActiveSelf) return;
        _beamLeft -= Time.DeltaTime;
        if (_beamLeft <= 0f) _beam.SetActive(false);
    }

    public override void DoDestroy()
    {
        if (_beam is not null && _beam) _beam.SetActive(false);
        _beam = null;
        base.DoDestroy();
    }

    protected override void InitGameObject(BoardModel loaded)
    {
        base.InitGameObject(loaded);
        _beam = loaded.root.Transform.FindDeep(BeamChildName)?.GameObject;
        if (loaded.beamSeconds > 0f) _beamSeconds = loaded.beamSeconds;
        _beam?.SetActive(false);
    }
}

/// <summary>Laser along its row.</summary>
public sealed class RaycastPropR : RaycastProp
{
    /// <summary>Its Block row.</summary>
    public const int BlockKey = 10012;

    public RaycastPropR(int row, int column, BaseBlockMgr blockMgr, IBoardScene? scene)
        : base(BlockKey, row, column, EntityType.RaycastPropR, blockMgr, scene) { }

    protected override void Damage() => _blockMgr.HitBlocksByRow(row, 1, false);
}

/// <summary>Laser along its column.</summary>
public sealed class RaycastPropC : RaycastProp
{
    /// <summary>Its Block row.</summary>
    public const int BlockKey = 10011;

    public RaycastPropC(int row, int column, BaseBlockMgr blockMgr, IBoardScene? scene)
        : base(BlockKey, row, column, EntityType.RaycastPropC, blockMgr, scene) { }

    protected override void Damage() => _blockMgr.HitBlocksByColumn(column, 1, false);
}

/// <summary>Laser along its column, then its row.</summary>
public sealed class RaycastPropCR : RaycastProp
{
    /// <summary>Its Block row.</summary>
    public const int BlockKey = 10016;

    public RaycastPropCR(int row, int column, BaseBlockMgr blockMgr, IBoardScene? scene)
        : base(BlockKey, row, column, EntityType.RaycastPropCR, blockMgr, scene) { }

    protected override void Damage()
    {
        _blockMgr.HitBlocksByColumn(column, 1, false);
        _blockMgr.HitBlocksByRow(row, 1, false);
    }
}

/// <summary>One extra ball for the first ball that takes it; stays until taken or the fail line.</summary>
public sealed class AddBallProp : BaseProp
{
    /// <summary>Its Block row.</summary>
    public const int BlockKey = 10002;

    public AddBallProp(int row, int column, BaseBlockMgr blockMgr, IBoardScene? scene)
        : base(BlockKey, row, column, EntityType.AddBallProp, blockMgr, scene) { }

    public override void OnOverlapEnter(PhysicsBody other)
    {
        if (other.Layer != PlayLayers.LayerFailCheck && _ownerScene is not null)
        {
            var p = other.Position;
            _ownerScene.ballMgr?.AddNewBall(new Vector3(p.X, p.Y, 0f));
            if (rowData is not null && _ownerScene.HasAudio(rowData.hitaudio)) _ownerScene.PlayAudio(rowData.hitaudio);
        }
        DoDestroy();
    }

    /// <summary>Only a ball or the fail line ends it; one without its Block row (never loaded, no trigger) leaves at the first new row.</summary>
    public override void UpdateRowState()
    {
        if (rowData is null) DoDestroy();
    }

    public override void ShowNormalDeadEffect()
    {
        if (isDestroyed || _ownerScene is null || rowData is null) return;
        _ownerScene.AddEffect(rowData.hiteffect, position);
    }
}

/// <summary>Re-aims every ball that passes: a falling ball leaves upward, mirrored and turned by up to 5°; a rising one in a random upward direction.</summary>
public sealed class ScatterProp : BaseProp
{
    /// <summary>Its Block row.</summary>
    public const int BlockKey = 10013;

    public ScatterProp(int row, int column, BaseBlockMgr blockMgr, IBoardScene? scene)
        : base(BlockKey, row, column, EntityType.ScatterProp, blockMgr, scene) { }

    public override void OnOverlapEnter(PhysicsBody other)
    {
        if (other.Layer == PlayLayers.LayerFailCheck)
        {
            DoDestroy();
            return;
        }
        _isTouch = true;
        var ball = _ownerScene?.ballMgr?.GetBallByBody(other);
        if (ball is null)
        {
            Log.Error("散射道具获取的不是球？");
            return;
        }
        PlayHitAudio();
        ball.Relaunch(ScatterRule.Redirect(ball.velocity, ball.speed, _ownerScene!.random));
        StartPulse();
    }

    public override void UpdateRowState()
    {
        _propExist--;
        base.UpdateRowState();
    }
}
