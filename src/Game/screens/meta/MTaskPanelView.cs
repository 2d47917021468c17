/*
 * Holds nullable widget references for the task screen and its rows, each field named exactly like
 * its element in `MTaskTemplates`.
 */
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the task screen.</summary>
public sealed class MTaskPanelView : VUIView
{
    public Button? back_button;
    public Text? title_text;
    public ScrollRect? scroll_scrollrect;
}

/// <summary>Widgets of one task row.</summary>
public sealed class MTaskCompView : VUIView
{
    public Text? num_text;
    public Text? content_text;
    public Slider? bar_slider;
    public Text? pro_text;
    public Button? act_button;
    public Text? act_text;
    /// <summary>
    /// Built centred on the same spot as `act_button`, so showing both overlaps them.
    /// </summary>
    public Image? finished_image;
}
