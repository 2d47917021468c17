/*
 * Holds the nullable widget references that the level-start pop-up and its help panel fetch in
 * DoStart and drop in DoDestroy.
 */
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the level-start pop-up.</summary>
public sealed class MGameStartPanelView : VUIView
{
    public Text? title_text;
    public ScrollRect? sv_scrollrect;
    public MeshImage? blocks_image;
    public MeshImage? rayc_image;
    public MeshImage? rayr_image;
    public MeshImage? raycr_image;
    public MeshImage? scatter_image;
    public Button? play_button;
    public Button? addball_button;
    public Text? Max_text;
    public RectTransform? canClick_recttransform;
    public Text? addball_text;
    public Text? addball_02_text;
    /// <summary>
    /// Rises during the roll; at 50 units it takes the text of AddBallCount_02_text and returns to
    /// zero, and that text then gets the row's next amount.
    /// </summary>
    public Text? AddBallConut_text;
    public Text? AddBallCount_02_text;
    public Text? watchSuccess_text;
    public Button? addBallTip_button;
}

/// <summary>Widgets of the level-start help.</summary>
public sealed class MaddBallTipPanelView : VUIView
{
    public Text? title_text;
    public Button? close_button;
    public Text? close_text;
    public Text? content_01_text;
    public Text? content_02_text;
    public Text? content_03_text;
}
