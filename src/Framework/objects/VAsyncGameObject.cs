using System.Numerics;
using Engine;

namespace Ostrel;

/// <summary>
/// A holder object (as <see cref="VSyncGamObject"/>) plus a model loaded asynchronously from a
/// multi-instance pool by short path and attached under the holder. A load asked for runs on the
/// wrapper's next update; the pool answers on a later frame; an answer for an older request (another
/// path, or the same path asked again), or arriving after destruction, goes straight back to the pool.
/// Base of effects, balls and board objects.
/// </summary>
public class VAsyncGameObject : VSyncGamObject
{
    /// <summary>Short path of the model wanted; empty when none.</summary>
    protected string _asyncBundlePath = "";

    /// <summary>The attached model instance, or null.</summary>
    protected GameObject? _asyncGameObject;

    /// <summary>The pool the models come from.</summary>
    protected readonly VMultInstancePool? _asyncAssetPool;

    /// <summary>A load is due at the next update.</summary>
    protected bool _requestAsyncLoad;

    // Numbers the requests: only the newest one's instance is kept, so a forced reload of the same
    // path does not attach the answer of the request it replaced.
    private int _requestSerial;

    // A request went to the pool and its answer has not come yet.
    private bool _awaitingAnswer;

    /// <summary>Raised after a model was attached and after a model was removed by a new load.</summary>
    public event Action<VAsyncGameObject>? onAsyncGameObjectUpdate;

    /// <summary>A holder (given, or borrowed) whose models come from <paramref name="asyncAssetPool"/>.</summary>
    public VAsyncGameObject(VMultInstancePool? asyncAssetPool, GameObject? specifyParentGameObject = null) : base(specifyParentGameObject)
    {
        _asyncAssetPool = asyncAssetPool;
        if (asyncAssetPool is null) Log.Error("内存池为空,无法执行加载……");
    }

    /// <summary>The pool the models come from.</summary>
    public override VMultInstancePool? pool => _asyncAssetPool;

    /// <summary>The attached model, or null.</summary>
    public GameObject? asyncGameObject => _asyncGameObject;

    /// <summary>The short path of the model wanted; empty when none.</summary>
    public string asyncBundlePath => _asyncBundlePath;

    /// <summary>
    /// True from a load being asked for until the pool's answer to it (a model, or none) has come; false for a
    /// wrapper without a pool or once destroyed. What waits for a model to exist (a collider, a drawing) reads it.
    /// </summary>
    public bool isAsyncLoading => !isDestroyed && _asyncAssetPool is not null && (_requestAsyncLoad || _awaitingAnswer);

    /// <summary>
    /// Asks for the model at <paramref name="shortPath"/> (empty: the current path). The same path
    /// without <paramref name="forceUpdate"/> does nothing; an attached model is given back first.
    /// </summary>
    public void LoadGameObject(string? shortPath, bool forceUpdate = false)
    {
        shortPath ??= "";
        if (shortPath == _asyncBundlePath && !forceUpdate) return;
        if (_asyncGameObject is not null)
        {
            CleanGameObject();
            Raise();
        }
        if (shortPath.Length > 0) _asyncBundlePath = shortPath;
        if (_asyncBundlePath.Length > 0) _requestAsyncLoad = true;
    }

    /// <summary>Gives the model back to its pool, forgets it and empties the path.</summary>
    public virtual void CleanGameObject()
    {
        var model = _asyncGameObject;
        _asyncGameObject = null;
        _asyncBundlePath = "";
        _awaitingAnswer = false;
        if (model is not null) _asyncAssetPool?.RetrieveInstance(model, false);
    }

    /// <summary>Attaches the model under the holder: the holder's layer, local position, rotation and scale reset.</summary>
    public virtual void InitGameObject()
    {
        var model = _asyncGameObject;
        var holder = gameobject;
        if (model is null || holder is null) return;
        model.SetLayerRecursively(holder.Layer);
        model.Transform.SetParent(holder.Transform, false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalAngle = 0f;
        model.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Every frame: the ticks, then a due load is asked of the pool.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (!_requestAsyncLoad) return;
        _requestAsyncLoad = false;
        if (isDestroyed || _asyncAssetPool is null || _asyncBundlePath.Length == 0) return;
        _awaitingAnswer = true;
        _asyncAssetPool.GetInstance(_asyncBundlePath, OnInstanceArrived, ++_requestSerial);
    }

    /// <summary>Drops the listeners, gives the model back, then the holder's teardown.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            onAsyncGameObjectUpdate = null;
            _requestAsyncLoad = false;
            _awaitingAnswer = false;
            if (_asyncGameObject is not null) CleanGameObject();
        }
        base.DoDestroy();
    }

    private void OnInstanceArrived(string shortPath, GameObject? instance, object[] args)
    {
        var serial = args.Length > 0 && args[0] is int n ? n : -1;
        if (isDestroyed || shortPath != _asyncBundlePath || serial != _requestSerial || _asyncGameObject is not null)
        {
            if (instance is not null) _asyncAssetPool?.RetrieveInstance(instance, false);
            return;
        }
        _awaitingAnswer = false;
        _asyncGameObject = instance;
        if (instance is null) return;
        InitGameObject();
        Raise();
    }

    private void Raise()
    {
        var listeners = onAsyncGameObjectUpdate;
        if (listeners is null) return;
        try { listeners(this); }
        catch (Exception e) { Log.Error(GetType().Name + ".onAsyncGameObjectUpdate: " + e); }
    }
}
