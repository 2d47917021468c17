using System.Numerics;
using Engine;

namespace Ostrel;

/// <summary>
/// A timed visual effect of an Effect-table row: its model is borrowed from the effect pool, shown
/// once the row's delay has passed after the model arrived, and stopped after the row's life time
/// (−1: until stopped), both on game time. Stopping destroys the effect when it was made to destroy
/// itself, else hides the model. Its owner drives it every frame (update); destroying it gives the
/// model back to its pool.
/// </summary>
public class VEffect : VLogic
{
    /// <summary>The life time that means "until stopped".</summary>
    public const float UntilStopped = -1f;

    /// <summary>How far the model sits in front of its parent, in world units, so it draws above it.</summary>
    public const float ForwardOffset = 0.0000001f;

    private const string DestroyedMessage = "特效已经销毁,无法再操作……";

    private readonly VMultInstancePool? _pool;
    private readonly Transform? _parent;
    private readonly bool _autoDestroy;
    private EffectRowData? _rowData;
    private VTimer? _delayTimer;
    private float _playingTime;
    private bool _needPlay = true;
    private GameObject? _model;

    /// <summary>
    /// The effect of Effect row <paramref name="key"/>, its model from <paramref name="pool"/> (the
    /// effect pool when null) placed under <paramref name="specifyParentGameObject"/> when given.
    /// An unknown key gives an effect that never shows anything.
    /// </summary>
    public VEffect(int key, bool autoDestroy = true, VMultInstancePool? pool = null, Transform? specifyParentGameObject = null)
    {
        _autoDestroy = autoDestroy;
        _pool = pool ?? V.Pool<VEffectPool>();
        _parent = specifyParentGameObject;
        _rowData = V.SheetData<EffectSheetData>().GetRowData(key);
        if (_rowData is null) return;
        if (_pool is null)
        {
            Log.Error("VEffect: no effect pool; effect " + key + " shows nothing");
            return;
        }
        _pool.GetInstance(_rowData.resPath, OnModel);
    }

    /// <summary>The effect's row, or null.</summary>
    public EffectRowData? rowData => _rowData;

    /// <summary>The model once it has arrived, or null.</summary>
    public GameObject? model => _model;

    /// <summary>Whether the model is shown.</summary>
    public bool isShown => _model is not null && _model && _model.ActiveSelf;

    /// <summary>Game seconds shown so far.</summary>
    public float playingTime => _playingTime;

    /// <summary>Starts the delay before showing; before the model arrives it only marks the effect to play on arrival.</summary>
    public void Play()
    {
        if (isDestroyed)
        {
            Log.Warning(DestroyedMessage);
            return;
        }
        _needPlay = true;
        if (_rowData is not null && _model is not null && _delayTimer is null) _delayTimer = new VTimer(_rowData.delayTime);
    }

    /// <summary>Ends the effect: destroyed when it destroys itself, else its model hidden.</summary>
    public void Stop()
    {
        if (isDestroyed)
        {
            Log.Warning(DestroyedMessage);
            return;
        }
        _needPlay = false;
        if (_rowData is null) return;
        _delayTimer = null;
        _playingTime = 0f;
        if (_autoDestroy) DoDestroy();
        else _model?.SetActive(false);
    }

    /// <summary>Every frame: stops once the life time is over; after the delay, shows the model and counts game time.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_rowData is null || isDestroyed) return;
        if (_rowData.lastTime != UntilStopped && _playingTime >= _rowData.lastTime)
        {
            Stop();
            if (isDestroyed) return;
        }
        if (_delayTimer is null || !_delayTimer.IsExpired(false)) return;
        if (_model is not null && !_model.ActiveSelf) _model.SetActive(true);
        _playingTime += Time.DeltaTime;
    }

    /// <summary>Forgets the row and the timer and gives the model back to its pool.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            _rowData = null;
            _delayTimer = null;
            if (_model is not null) _pool?.RetrieveInstance(_model, false);
            _model = null;
        }
        base.DoDestroy();
    }

    private void OnModel(string path, GameObject? instance, object[] args)
    {
        if (instance is null) return;
        if (isDestroyed)
        {
            _pool?.RetrieveInstance(instance, false);
            return;
        }
        _model = instance;
        if (_parent is not null && _parent) instance.Transform.SetParent(_parent, false);
        instance.Transform.LocalPosition = new Vector3(0f, 0f, ForwardOffset);
        instance.SetActive(false);
        if (_needPlay) Play();
    }
}
