using Engine.UI;
using Engine.Tweening;

namespace Ostrel;

/// <summary>The built-in panel animator controller: the four panel states as short scale and fade clips on the panel's root.</summary>
public static class VPanelAnimations
{
    /// <summary>Resource name of the default panel controller.</summary>
    public const string DefaultControllerName = "UIAnimation/default/panel_ctl";

    /// <summary>Seconds the opening clip plays.</summary>
    public const float OpeningSeconds = 0.2f;

    /// <summary>Seconds the closing clip plays.</summary>
    public const float ClosingSeconds = 0.15f;

    /// <summary>Scale a panel grows from while opening.</summary>
    private const float OpeningStartScale = 0.85f;

    /// <summary>Scale a panel shrinks to while closing.</summary>
    private const float ClosingEndScale = 0.9f;

    /// <summary>A new controller with the states "opening", "opened", "closing" and "closed"; "opening" and "closing" end.</summary>
    public static UiAnimatorController CreateDefaultController()
    {
        var opening = new UiClip(VDefine.Opening, OpeningSeconds);
        opening.Track(UiProperty.Scale).Key(0, OpeningStartScale).Key(OpeningSeconds, 1f, Ease.OutBack);
        opening.Track(UiProperty.GroupAlpha).Key(0, 0f).Key(OpeningSeconds, 1f, Ease.OutQuad);

        var opened = new UiClip(VDefine.Opened, 0f);
        opened.Track(UiProperty.Scale).Key(0, 1f);
        opened.Track(UiProperty.GroupAlpha).Key(0, 1f);

        var closing = new UiClip(VDefine.Closing, ClosingSeconds);
        closing.Track(UiProperty.Scale).Key(0, 1f).Key(ClosingSeconds, ClosingEndScale, Ease.InQuad);
        closing.Track(UiProperty.GroupAlpha).Key(0, 1f).Key(ClosingSeconds, 0f, Ease.InQuad);

        var closed = new UiClip(VDefine.Closed, 0f);
        closed.Track(UiProperty.Scale).Key(0, 1f);
        closed.Track(UiProperty.GroupAlpha).Key(0, 0f);

        return new UiAnimatorController(DefaultControllerName).AddState(opening).AddState(opened).AddState(closing).AddState(closed);
    }
}
