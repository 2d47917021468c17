using System.Numerics;
using Engine;

namespace Tessel.Play;

/// <summary>
/// Base of every board object: a holder object (layer 0) whose model arrives from the view factory,
/// possibly on a later frame. Lifecycle: made by the factory, placed by its manager, driven every frame
/// by the manager's sweeps (<see cref="DoUpdate"/>, <see cref="DoFixedUpdate"/>, <see cref="DoLateUpdate"/>),
/// ended once by <see cref="DoDestroy"/>, which gives the model back; the manager drops it at its next sweep.
/// </summary>
public abstract class ZirudeDozuzi
{
    protected int _row;
    protected int _column;
    protected readonly IBoardScene? _ownerScene;
    protected SpriteRenderer? _spriteRender;
    private readonly GameObject _holder;
    private BoardModel? _model;
    private bool _isDestroyed;

    protected ZirudeDozuzi(int row, int column, IBoardScene? scene, string name)
    {
        _row = row;
        _column = column;
        _ownerScene = scene;
        _holder = new GameObject(name) { Layer = PlayLayers.LayerDefault };
    }

    /// <summary>Grid row at creation (rows count upward from the board's bottom).</summary>
    public virtual int row => _row;

    /// <summary>Column from 0 at the left.</summary>
    public virtual int column => _column;

    /// <summary>The level scene, or null outside one.</summary>
    public IBoardScene? ownerScene => _ownerScene;

    /// <summary>The model's sprite, null until the model has loaded.</summary>
    public SpriteRenderer? spriteRenderer => _spriteRender;

    /// <summary>The holder's transform: what the manager parents and places.</summary>
    public Transform transform => _holder.Transform;

    /// <summary>The holder object.</summary>
    public GameObject gameObject => _holder;

    /// <summary>The loaded model, or null.</summary>
    public BoardModel? model => _model;

    /// <summary>True once <see cref="DoDestroy"/> ran.</summary>
    public bool isDestroyed => _isDestroyed;

    /// <summary>World position of the holder.</summary>
    public Vector3 position => _holder ? _holder.Transform.Position : Vector3.Zero;

    /// <summary>Called for every live entity when a new row enters; empty unless a kind has a lifetime.</summary>
    public virtual void UpdateRowState() { }

    /// <summary>Per-frame update from the manager's update sweep.</summary>
    public virtual void DoUpdate() { }

    /// <summary>Per-step update from the manager's fixed sweep.</summary>
    public virtual void DoFixedUpdate() { }

    /// <summary>Per-frame late update from the manager's late sweep.</summary>
    public virtual void DoLateUpdate() { }

    /// <summary>Ends the entity: the model goes back to the factory and the holder is destroyed. A second call logs an error.</summary>
    public virtual void DoDestroy()
    {
        if (_isDestroyed)
        {
            Log.Error(GetType().Name + " DoDestroy called twice");
            return;
        }
        _isDestroyed = true;
        CleanGameObject();
        if (_holder) EngineObject.Destroy(_holder);
    }

    /// <summary>Asks the scene's view factory for the model of template <paramref name="resPath"/>.</summary>
    protected void LoadModel(string resPath, Vector2 cellSize)
    {
        var factory = _ownerScene?.viewFactory;
        if (factory is null) return;
        factory.LoadModel(resPath, cellSize, _holder.Transform, loaded =>
        {
            if (loaded is null) return;
            if (_isDestroyed)
            {
                factory.Release(loaded);
                return;
            }
            _model = loaded;
            InitGameObject(loaded);
        });
    }

    /// <summary>The model has arrived: takes its sprite.</summary>
    protected virtual void InitGameObject(BoardModel loaded) => _spriteRender = loaded.sprite;

    /// <summary>Forgets the sprite and gives the model back.</summary>
    protected virtual void CleanGameObject()
    {
        _spriteRender = null;
        if (_model is null) return;
        _ownerScene?.viewFactory.Release(_model);
        _model = null;
    }
}
