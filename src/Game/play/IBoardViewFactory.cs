using System.Numerics;
using Engine;

namespace Tessel.Play;

/// <summary>
/// The one seam where board entities get their objects: models by template short path, number labels and
/// floating score labels. A pooled implementation hands models over on a later frame; callers accept
/// either a later or an immediate callback.
/// </summary>
public interface IBoardViewFactory
{
    /// <summary>Loads the template <paramref name="resPath"/> for a cell of <paramref name="cellSize"/> under <paramref name="parent"/>;
    /// <paramref name="onLoaded"/> gets the model, or null when it cannot be made.</summary>
    void LoadModel(string resPath, Vector2 cellSize, Transform parent, Action<BoardModel?> onLoaded);

    /// <summary>Gives a model back (to its pool); its collider leaves the physics world.</summary>
    void Release(BoardModel model);

    /// <summary>A text label object under <paramref name="parent"/>.</summary>
    TextRenderer CreateLabel(string name, Transform parent);

    /// <summary>Gives a label back.</summary>
    void ReleaseLabel(TextRenderer label);
}
