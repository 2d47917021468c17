using Engine;
using Engine.UI;

namespace Ostrel;

public partial class VPanel
{
    /// <summary>Instances of each listed component made ready before opening.</summary>
    private const int ComponentPreloadCount = 10;

    private readonly List<string> _inPreloadingAssetPathList = new();
    private readonly List<Action<VPanel>> _preloadCallBackList = new();
    private bool _templateFailed;
    private bool _instanceStarted;

    /// <summary>Whether the last preload could make no instance of the template; the panel then stays closed.</summary>
    public bool templateFailed => _templateFailed && _gameobject is null;

    /// <summary>Short paths of the atlases the panel needs; empty in the base. Called with no arguments.</summary>
    public virtual List<string> PreLoadUGUIAtlas(object[] args) => new();

    /// <summary>Short paths of the textures the panel needs; empty in the base.</summary>
    public virtual List<string> PreLoadTextures(object[] args) => new();

    /// <summary>Short paths of the UI effects the panel needs; empty in the base.</summary>
    public virtual List<string> PreLoadUIEffects(object[] args) => new();

    /// <summary>Short paths of the component templates the panel builds (rows, items); empty in the base.</summary>
    public virtual List<string> PreLoadComponents(object[] args) => new();

    /// <summary>
    /// Makes sure the panel's assets are in their pools and, on first use, its instance exists,
    /// then calls <paramref name="callback"/> with the panel on a later update. Called by the UI
    /// module before every opening.
    /// </summary>
    public void PreLoad(Action<VPanel>? callback, object[]? args)
    {
        args ??= Array.Empty<object>();
        if (callback is not null) _preloadCallBackList.Add(callback);
        if (_gameobject is null) _templateFailed = false;
        foreach (var path in PreLoadUGUIAtlas(Array.Empty<object>())) Request(EUIAsset.Atlas, path, 1);
        if (_gameobject is null && ClientInstance() is null && _prefabName.Length > 0) Request(EUIAsset.Panel, shortPath, 1);
        foreach (var path in PreLoadComponents(args)) Request(EUIAsset.Component, path, ComponentPreloadCount);
        foreach (var path in PreLoadTextures(args)) Request(EUIAsset.Texture, path, 1);
        foreach (var path in PreLoadUIEffects(args)) Request(EUIAsset.UIEffect, path, 1);
        if (_inPreloadingAssetPathList.Count == 0) _module?.RunNextTick(PreLoadComplete);
    }

    private void Request(EUIAsset kind, string path, int count)
    {
        if (string.IsNullOrEmpty(path) || _inPreloadingAssetPathList.Contains(path)) return;
        var pool = _module?.assetPool;
        if (pool is null) return;
        _inPreloadingAssetPathList.Add(path);
        pool.PreLoad(kind, path, count, (done, ok) => OnPreloadingCallBack(kind, done, ok));
    }

    private void OnPreloadingCallBack(EUIAsset kind, string path, bool ok)
    {
        if (isDestroyed) return;
        if (!ok)
        {
            if (kind == EUIAsset.Panel) _templateFailed = true;
            else Log.Error(GetType().FullName + ": " + kind + " " + path + " could not be loaded; the panel opens without it");
        }
        if (!_inPreloadingAssetPathList.Remove(path)) return;
        if (_inPreloadingAssetPathList.Count == 0) PreLoadComplete();
    }

    private GameObject? ClientInstance()
    {
        if (_prefabName.Length == 0) return null;
        var canvasGo = _module?.entryObject?.Transform.Find(_prefabName + "_canvas");
        return canvasGo?.Find(_prefabName)?.GameObject;
    }

    private void PreLoadComplete()
    {
        if (isDestroyed) return;
        if (_gameobject is null)
        {
            var client = ClientInstance();
            if (client is not null)
            {
                _gameobject = client;
                _gameObjectFromClient = true;
            }
            else if (_prefabName.Length == 0)
            {
                _gameobject = new GameObject(GetType().Name);
            }
            else if (!_templateFailed)
            {
                _gameobject = _module?.assetPool.Take(EUIAsset.Panel, shortPath);
                if (_gameobject is null) _templateFailed = true;
            }
            if (_gameobject is not null) OnPrefabLoadBack();
            else Log.Error(GetType().FullName + ": the template " + shortPath + " could not be made; the panel stays closed");
        }
        var waiting = _preloadCallBackList.ToArray();
        _preloadCallBackList.Clear();
        foreach (var cb in waiting)
        {
            try { cb(this); }
            catch (Exception e) { Log.Error(GetType().FullName + ": preload callback failed: " + e); }
        }
    }

    /// <summary>Puts a new instance under the canvas, stretched and active, and binds its view, group and animators; runs <see cref="VLogic.DoStart"/> once.</summary>
    private void OnPrefabLoadBack()
    {
        var go = _gameobject!;
        if (_canvas is not null)
        {
            if (!ReferenceEquals(go.Transform.Parent, _canvas.Transform)) go.Transform.SetParent(_canvas.Transform, false);
            go.SetLayerRecursively(_canvas.GameObject.Layer);
        }
        _rectTransform = go.Transform as RectTransform;
        if (_rectTransform is not null)
        {
            _rectTransform.StretchToParent();
            _rectTransform.AnchoredPosition3D = default;
        }
        else go.Transform.LocalPosition = default;
        go.Transform.LocalAngle = 0;
        go.Transform.LocalScale = System.Numerics.Vector3.One;
        go.SetActive(true);

        _view = go.GetComponent<VUIView>() ?? go.GetComponentInParent<VUIView>();
        _view?.BindWidgets();
        _canvasGroup = go.GetOrAddComponent<CanvasGroup>();
        _canvasGroup.Interactable = false;
        _canvasGroup.BlocksRaycasts = false;

        _animator = go.GetOrAddComponent<UIAnimator>();
        _animator.Controller ??= _module?.defaultAnimatorController;
        _animator.Enabled = true;
        foreach (var a in go.GetComponentsInChildren<UIAnimator>(true)) a.UpdateMode = UiAnimatorUpdateMode.UnscaledTime;

        if (_instanceStarted) return;
        _instanceStarted = true;
        try { DoStart(); }
        catch (Exception e) { Log.Error(GetType().FullName + ".DoStart: " + e); }
    }
}
