using Engine.UI;

namespace Ostrel;

/// <summary>The widgets of a loading panel: the bar and its percentage.</summary>
public class VBaseLoadingPanelView : VUIView
{
    /// <summary>The progress bar, 0..1.</summary>
    public Slider? progress_bar;

    /// <summary>The percentage under the bar; also where a failed start-up says why.</summary>
    public Text? progress_text;
}
