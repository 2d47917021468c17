using System.Numerics;
using Engine;

namespace Ostrel;

/// <summary>
/// A holder object (as <see cref="VSyncGamObject"/>) plus a model loaded by short path from a
/// multi-instance pool and attached under the holder. A load asked for is requested at the wrapper's
/// next update and arrives on a later frame; a model that arrives for an older request or after the
/// wrapper was destroyed goes straight back to the pool. Destroying the wrapper gives its model back.
/// </summary>
public class VAsyncGameObject : VSyncGamObject
{
    private const string NoPoolMessage = "内存池为空,无法执行加载……";

    /// <summary>Raised after a model was attached and after a model was removed by a new load.</summary>
    public event Action<VAsyncGameObject>? onAsyncGameObjectUpdate;

    /// <summary>Short path of the model; empty when none.</summary>
    protected string _asyncBundlePath = "";

    /// <summary>The attached model instance, or null.</summary>
    protected GameObject? _asyncGameObject;

    /// <summary>The pool models come from.</summary>
    protected VMultInstancePool? _asyncAssetPool;

    /// <summary>A load is due at the next update.</summary>
    protected bool _requestAsyncLoad;

    // Numbers the requests so that only the newest one's instance is kept.
    private int _requestSerial;

    /// <summary>A holder (given, or borrowed from the transform pool) whose models come from <paramref name="asyncAssetPool"/>.</summary>
    public VAsyncGameObject(VMultInstancePool? asyncAssetPool, GameObject? specifyParentGameObject = null) : base(specifyParentGameObject)
    {
        _asyncAssetPool = asyncAssetPool;
        if (asyncAssetPool is null) Log.Error(NoPoolMessage);
    }

    /// <summary>The pool models come from.</summary>
    public override VMultInstancePool? pool => _asyncAssetPool;

    /// <summary>The attached model, or null.</summary>
    public GameObject? asyncGameObject => _asyncGameObject;

    /// <summary>The short path of the model asked for; empty when none.</summary>
    public string asyncBundlePath => _asyncBundlePath;

    /// <summary>
    /// Asks for the model at <paramref name="shortPath"/> (empty: the current path again). The same path
    /// without <paramref name="forceUpdate"/> changes nothing; otherwise an attached model is given back
    /// first and the load is requested at the next update.
    /// </summary>
    public void LoadGameObject(string? shortPath, bool forceUpdate = false)
    {
        shortPath ??= "";
        if (shortPath == _asyncBundlePath && !forceUpdate) return;
        if (_asyncGameObject is not null)
        {
            CleanGameObject();
            RaiseUpdate();
        }
        if (shortPath.Length > 0) _asyncBundlePath = shortPath;
        if (_asyncBundlePath.Length > 0) _requestAsyncLoad = true;
    }

    /// <summary>Every frame: the drive list and machine, then a due model request.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (!_requestAsyncLoad || isDestroyed) return;
        _requestAsyncLoad = false;
        if (_asyncAssetPool is null) return;
        _asyncAssetPool.GetInstance(_asyncBundlePath, OnInstance, ++_requestSerial);
    }

    /// <summary>Gives the model back to its pool, forgets it and empties the path.</summary>
    protected virtual void CleanGameObject()
    {
        var model = _asyncGameObject;
        _asyncGameObject = null;
        _asyncBundlePath = "";
        if (model is not null) _asyncAssetPool?.RetrieveInstance(model, false);
    }

    /// <summary>Attaches the model under the holder: the holder's layer, zero local placement, unit scale.</summary>
    protected virtual void InitGameObject()
    {
        var model = _asyncGameObject;
        var holder = transform;
        if (model is null || holder is null) return;
        VTools.SetLayer(model, _gameobject!.Layer, true);
        model.Transform.SetParent(holder, false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalAngle = 0f;
        model.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Drops every listener of <see cref="onAsyncGameObjectUpdate"/>, gives the model back, then the holder.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            onAsyncGameObjectUpdate = null;
            _requestAsyncLoad = false;
            if (_asyncGameObject is not null) CleanGameObject();
        }
        base.DoDestroy();
    }

    private void OnInstance(string path, GameObject? instance, object[] args)
    {
        var serial = args.Length > 0 && args[0] is int n ? n : -1;
        if (isDestroyed || path != _asyncBundlePath || serial != _requestSerial || _asyncGameObject is not null)
        {
            if (instance is not null) _asyncAssetPool?.RetrieveInstance(instance, false);
            return;
        }
        if (instance is null) return;
        _asyncGameObject = instance;
        InitGameObject();
        RaiseUpdate();
    }

    private void RaiseUpdate()
    {
        var listeners = onAsyncGameObjectUpdate;
        if (listeners is null) return;
        try { listeners(this); }
        catch (Exception e) { Log.Error(GetType().FullName + ".onAsyncGameObjectUpdate: " + e); }
    }
}
