/*
 * Supplies the widgets that MPausePanel binds in DoStart and unbinds in DoDestroy.
 */
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the pause screen.</summary>
public sealed class MPausePanelView : VUIView
{
    /// <summary>
    /// Its own Image carries the on/off sprite.
    /// </summary>
    public Button? sound_button;
    public Button? back_button;
    public Button? left_button;
    public Button? right_button;
    public Text? title_text;
}
