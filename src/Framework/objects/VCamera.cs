using Engine;

namespace Ostrel;

/// <summary>Wraps a camera: the given camera's object, or a camera added to a borrowed bare object and removed at destruction.</summary>
public class VCamera : VSyncGamObject
{
    private Camera? _camera;
    private readonly bool _added;

    /// <summary>Wraps <paramref name="cam"/>; with none, a camera is added to a borrowed object.</summary>
    public VCamera(Camera? cam = null) : base(cam?.GameObject)
    {
        if (cam is not null)
        {
            _camera = cam;
            return;
        }
        _camera = gameobject?.AddComponent<Camera>();
        _added = true;
    }

    /// <summary>The engine camera; null once destroyed.</summary>
    public Camera? camera => _camera;

    /// <summary>First call: removes an added camera at once, forgets it, then the holder's teardown.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            if (_added && _camera) EngineObject.DestroyImmediate(_camera);
            _camera = null;
        }
        base.DoDestroy();
    }
}
