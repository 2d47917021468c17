using System.Numerics;
using Engine;
using Ostrel;

namespace Tessel.Play;

/// <summary>
/// Base of every board object: a holder object (layer 0, borrowed from the transform pool) whose model is a
/// clone of its template from the prefab pool, asked for by short path and arriving on a later frame.
/// Lifecycle: made by the factory, placed by its manager, driven every frame by the manager's sweeps (the
/// model request goes out at the first update), ended once by <see cref="VLogic.DoDestroy"/>, which gives the
/// model and the holder back to their pools; the manager drops it at its next sweep.
/// </summary>
public abstract class ZirudeDozuzi : VAsyncGameObject
{
    protected int _row;
    protected int _column;
    protected readonly IBoardScene? _ownerScene;
    protected SpriteRenderer? _spriteRender;
    private readonly GameObject _holder;
    private BoardModel? _model;
    private Vector2 _cellSize = Vector2.One;

    protected ZirudeDozuzi(int row, int column, IBoardScene? scene, string name) : base(V.Pool<VPrefabPool>())
    {
        _row = row;
        _column = column;
        _ownerScene = scene;
        // The sync base always gives a holder: borrowed, or made when no transform pool runs.
        _holder = _gameobject!;
        _holder.Name = name;
    }

    /// <summary>Grid row at creation (rows count upward from the board's bottom).</summary>
    public virtual int row => _row;

    /// <summary>Column from 0 at the left.</summary>
    public virtual int column => _column;

    /// <summary>The level scene, or null outside one.</summary>
    public IBoardScene? ownerScene => _ownerScene;

    /// <summary>The model's sprite, null until the model has loaded.</summary>
    public SpriteRenderer? spriteRenderer => _spriteRender;

    /// <summary>
    /// The holder's transform: what the manager parents and places. After destruction the holder belongs to
    /// its pool again, so callers look at <see cref="VLogic.isDestroyed"/> first.
    /// </summary>
    public new Transform transform => _holder.Transform;

    /// <summary>The holder object (see <see cref="transform"/> about destroyed entities).</summary>
    public GameObject gameObject => _holder;

    /// <summary>The loaded model, or null.</summary>
    public BoardModel? model => _model;

    /// <summary>World position of the holder; zero once destroyed.</summary>
    public Vector3 position => !isDestroyed && _holder ? _holder.Transform.Position : Vector3.Zero;

    /// <summary>Called for every live entity when a new row enters; empty unless a kind has a lifetime.</summary>
    public virtual void UpdateRowState() { }

    /// <summary>Asks for the model of template <paramref name="resPath"/> fitted to a cell of <paramref name="cellSize"/>; it arrives after the next update.</summary>
    protected void LoadModel(string resPath, Vector2 cellSize)
    {
        _cellSize = cellSize;
        LoadGameObject(resPath);
    }

    /// <summary>Every frame: the model request when one is due; sprites still missing are taken once their atlas has loaded.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_model?.shape is { missingSprites: true } shape) shape.ResolveSprites();
    }

    /// <summary>The model has arrived under the holder: fitted to the cell, given its collider, then handed to the kind.</summary>
    public sealed override void InitGameObject()
    {
        base.InitGameObject();
        if (_asyncGameObject is null) return;
        _model = BoardModel.Attach(_asyncGameObject, _cellSize, _ownerScene?.physicsWorld);
        InitGameObject(_model);
    }

    /// <summary>The kind's set-up of an arrived model: takes its sprite.</summary>
    protected virtual void InitGameObject(BoardModel loaded) => _spriteRender = loaded.sprite;

    /// <summary>
    /// The first time: gives the model back, then sends whatever a kind still hung under the holder (labels, a
    /// plain child) away with the entity, so the holder goes back to its pool bare; then the wrappers' teardown.
    /// </summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            if (_asyncGameObject is not null) CleanGameObject();
            if (_holder && _holder.Transform.ChildCount > 0)
            {
                foreach (var child in _holder.Transform.Children.ToArray())
                {
                    child.SetParent(null, false);
                    EngineObject.Destroy(child.GameObject);
                }
            }
        }
        base.DoDestroy();
    }

    /// <summary>Forgets the sprite, takes the collider out and gives the model back.</summary>
    public override void CleanGameObject()
    {
        _spriteRender = null;
        _model?.Detach();
        _model = null;
        base.CleanGameObject();
    }
}
