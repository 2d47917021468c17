using Engine;

namespace Ostrel;

/// <summary>Wraps a camera: the given one's object, or a camera added to a bare object of the transform pool.</summary>
public class VCamera : VSyncGamObject
{
    /// <summary>The engine camera; null once destroyed.</summary>
    protected Camera? _camera;

    private readonly bool _addedHere;

    /// <summary>Wraps <paramref name="cam"/>, or adds a camera to a borrowed bare object when none is given.</summary>
    public VCamera(Camera? cam = null) : base(cam is not null ? cam.GameObject : null)
    {
        if (cam is not null)
        {
            _camera = cam;
            return;
        }
        if (_gameobject is null) return;
        _camera = _gameobject.AddComponent<Camera>();
        _addedHere = true;
    }

    /// <summary>The engine camera, or null.</summary>
    public Camera? camera => _camera;

    /// <summary>The first time: an added camera component is removed at once; the camera is forgotten; then the holder.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            if (_addedHere && _camera is not null) EngineObject.DestroyImmediate(_camera);
            _camera = null;
        }
        base.DoDestroy();
    }
}
