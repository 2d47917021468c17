using Engine;
using Engine.UI;

namespace Ostrel;

/// <summary>A logic wrapping one UI object with its rectangle and view; its owner drives and destroys it.</summary>
public class VUIComponent : VLogic
{
    private GameObject? _gameobject;
    private RectTransform? _recttransform;
    private VUIView? _view;

    /// <summary>Wraps <paramref name="gameObject"/> (null wraps nothing) and binds its view.</summary>
    public VUIComponent(GameObject? gameObject) => Wrap(gameObject);

    /// <summary>The wrapped object.</summary>
    public GameObject? gameobject => _gameobject;

    /// <summary>The object's rectangle, null when it has none.</summary>
    public RectTransform? recttransform => _recttransform;

    /// <summary>Same as <see cref="recttransform"/>.</summary>
    public RectTransform? transform => _recttransform;

    /// <summary>The object's view as a T; null when missing or of another type.</summary>
    public T? GetView<T>() where T : VUIView => _view as T;

    /// <summary>Takes <paramref name="gameObject"/> as the wrapped object, with its rectangle and bound view.</summary>
    protected void Wrap(GameObject? gameObject)
    {
        _gameobject = gameObject;
        _recttransform = gameObject?.Transform as RectTransform;
        _view = gameObject?.GetComponent<VUIView>();
        _view?.BindWidgets();
    }

    /// <summary>Forgets the object, then destroys as a logic.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            _gameobject = null;
            _recttransform = null;
            _view = null;
        }
        base.DoDestroy();
    }
}
