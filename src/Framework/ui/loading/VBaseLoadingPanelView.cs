using Engine.UI;

namespace Ostrel;

/// <summary>The widgets of a loading panel: the bar and its percentage.</summary>
public class VBaseLoadingPanelView : VUIView
{
    /// <summary>Name of the bar's fill child.</summary>
    public const string FillName = "fill";

    /// <summary>The progress bar, 0..1; its fill is the child named <see cref="FillName"/>.</summary>
    public Slider? progress_bar;

    /// <summary>The percentage under the bar; also where a failed start-up says why.</summary>
    public Text? progress_text;
}
