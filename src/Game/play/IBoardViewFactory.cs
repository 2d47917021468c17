using Engine;

namespace Tessel.Play;

/// <summary>
/// Where board entities get their text labels: the number labels of blocks and the floating score labels.
/// Models come from the prefab pool by short path; labels are plain world texts made and given back here.
/// </summary>
public interface IBoardViewFactory
{
    /// <summary>A text label object under <paramref name="parent"/>.</summary>
    TextRenderer CreateLabel(string name, Transform parent);

    /// <summary>Gives a label back.</summary>
    void ReleaseLabel(TextRenderer label);
}
