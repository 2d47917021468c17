using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>
/// The templates of the common dialogs, built in code and registered under their panel short
/// paths: flat cards in vivid colours on a dark dimmer. Start-up, before the first opening.
/// </summary>
public static class MDialogTemplates
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>Size of the confirmation and notice cards, in canvas units.</summary>
    private static readonly Vector2 DialogCardSize = new(600, 460);

    /// <summary>Size of a toast card, in canvas units.</summary>
    private static readonly Vector2 ToastSize = new(640, 140);

    /// <summary>Height of a toast's centre above the screen's middle, in canvas units.</summary>
    private const float ToastCentreY = 160f;

    /// <summary>Size of a dialog button, in canvas units.</summary>
    private static readonly Vector2 ButtonSize = new(240, 84);

    /// <summary>Registers every dialog template (again: a later registration replaces the earlier).</summary>
    public static void RegisterAll()
    {
        Register(MErrorTipPanel.PrefabName, BuildToast);
        Register(MConfirmPanel.PrefabName, BuildConfirm);
        Register(MWaitingPanel.PrefabName, BuildWaiting);
        Register(MUploadPanel.PrefabName, BuildNotice);
        Register(MDataErrorPanel.PrefabName, BuildDataError);
        Register(MOldToNewPanel.PrefabName, MSaveDialogTemplates.BuildOldToNew);
    }

    private static void Register(string name, Func<GameObject?> build) =>
        VUITemplatePool.Register(VUIModule.ShortPathOf(name, EUIAsset.Panel), build);

    /// <summary>The toast: a rounded amber card at mid-height (clear of the level's top bar) with an icon, the message and a close cross.</summary>
    public static GameObject BuildToast()
    {
        var root = MUIBuild.Root<MErrorTipPanelView>(MErrorTipPanel.PrefabName);
        var card = MUIBuild.Element("card", root.Transform, Center, new Vector2(0, ToastCentreY), ToastSize);
        MScreenBuild.Round(MUIBuild.Image(card, MUIPalette.Highlight));
        var icon = MUIBuild.Element("icon_image", card, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(85, 85));
        MUIBuild.Image(icon, Color.White, false);
        var text = MUIBuild.Fill("content_text", card);
        text.OffsetMin = new Vector2(ToastTextLeftWithIcon, 12);
        text.OffsetMax = new Vector2(-ToastTextRight, -12);
        MUIBuild.Label(text, MUIBuild.BodySize, MUIPalette.TextDark, TextAnchor.MiddleLeft);
        CloseCross(card, new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(60, 60), MUIPalette.Decline);
        return root;
    }

    /// <summary>Left inset of the toast's message beside its icon, and without one, canvas units.</summary>
    public const float ToastTextLeftWithIcon = 124f, ToastTextLeftAlone = 36f;

    /// <summary>Right inset of the toast's message, leaving the close cross free, canvas units.</summary>
    private const float ToastTextRight = 96f;

    /// <summary>The confirmation: a dimmer, a dark card with a title strip, the message and two buttons.</summary>
    public static GameObject BuildConfirm() => BuildTwoButtonDialog<MConfirmPanelView>(MConfirmPanel.PrefabName);

    /// <summary>The data-error dialog: laid out as the confirmation.</summary>
    public static GameObject BuildDataError() => BuildTwoButtonDialog<MDataErrorPanelView>(MDataErrorPanel.PrefabName);

    private static GameObject BuildTwoButtonDialog<TView>(string name) where TView : VUIView, new()
    {
        var root = MUIBuild.Root<TView>(name);
        MUIBuild.Image(MUIBuild.Fill("dimmer", root.Transform), MUIPalette.Dimmer);
        var card = Card(root.Transform);
        var content = MUIBuild.Element("content_text", card, Center, new Vector2(0, 20), new Vector2(520, 200));
        MUIBuild.Label(content, MUIBuild.BodySize, MUIPalette.TextLight, TextAnchor.MiddleCenter);
        MUIBuild.Button("left_button", card, new Vector2(0.5f, 0), new Vector2(-140, 80), ButtonSize, MUIPalette.Decline, "left_text", MUIPalette.TextLight);
        MUIBuild.Button("right_button", card, new Vector2(0.5f, 0), new Vector2(140, 80), ButtonSize, MUIPalette.Accept, "right_text", MUIPalette.TextDark);
        return root;
    }

    /// <summary>The waiting screen: a dimmer over everything and a turning block in the middle.</summary>
    public static GameObject BuildWaiting()
    {
        var root = MUIBuild.Root<MWatingPanelView>(MWaitingPanel.PrefabName);
        MUIBuild.Image(MUIBuild.Fill("dimmer", root.Transform), MUIPalette.Dimmer);
        var spinner = MUIBuild.Element("spinner", root.Transform, Center, Vector2.Zero, new Vector2(96, 96));
        MUIBuild.Image(spinner, MUIPalette.Spinner, false);
        spinner.GameObject.AddComponent<MSpinner>();
        var dot = MUIBuild.Element("spinner_dot", spinner, new Vector2(1, 1), new Vector2(-24, -24), new Vector2(28, 28));
        MUIBuild.Image(dot, MUIPalette.Highlight, false);
        return root;
    }

    /// <summary>The notice: a dimmer, a dark card with a title strip, two pictures, the message and a close button.</summary>
    public static GameObject BuildNotice()
    {
        var root = MUIBuild.Root<MUploadPanelView>(MUploadPanel.PrefabName);
        MUIBuild.Image(MUIBuild.Fill("dimmer", root.Transform), MUIPalette.Dimmer);
        var card = Card(root.Transform);
        MUIBuild.Image(MUIBuild.Element("left_image", card, Center, new Vector2(-130, 60), new Vector2(180, 140)), Color.White, false);
        MUIBuild.Image(MUIBuild.Element("right_image", card, Center, new Vector2(130, 60), new Vector2(180, 140)), Color.White, false);
        var nopic = MUIBuild.Element("nopic_text", card, Center, new Vector2(0, 60), new Vector2(520, 140));
        MUIBuild.Label(nopic, MUIBuild.BodySize, MUIPalette.TextLight, TextAnchor.MiddleCenter);
        var content = MUIBuild.Element("content_text", card, Center, new Vector2(0, -50), new Vector2(520, 70));
        MUIBuild.Label(content, MUIBuild.BodySize, MUIPalette.TextLight, TextAnchor.MiddleCenter);
        // Nothing is shared from the desktop: the button is kept for the view but not shown.
        MUIBuild.Button("share_button", card, new Vector2(0.5f, 0), new Vector2(0, 70), ButtonSize, MUIPalette.Accept, "share_text", MUIPalette.TextDark)
            .GameObject.SetActive(false);
        CloseCross(card, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(56, 56), MUIPalette.Decline);
        return root;
    }

    /// <summary>
    /// A round close button with the game's cross, as on every other screen. The cross is the atlas's
    /// glyph; before the atlas is in, a plain "x" (the UI font has no "×", which drew as a box).
    /// </summary>
    public static Button CloseCross(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var button = MScreenBuild.Button("close_button", parent, anchor, position, size, color, null, icon: "icon_close");
        if (button.Transform.Find("close_button_icon") is null)
            MUIBuild.Label(MUIBuild.Fill("close_mark", button.Transform), MUIBuild.ButtonLabelSize, MUIPalette.TextLight, TextAnchor.MiddleCenter).Content = "x";
        return button;
    }

    /// <summary>A centred dialog card with its title strip and <c>title_text</c>.</summary>
    private static RectTransform Card(Transform parent)
    {
        var card = MUIBuild.Element("card", parent, Center, Vector2.Zero, DialogCardSize);
        MUIBuild.Image(card, MUIPalette.Card);
        var header = MUIBuild.Element("header", card, Top, new Vector2(0, -45), new Vector2(DialogCardSize.X, 90));
        MUIBuild.Image(header, MUIPalette.CardHeader, false);
        MUIBuild.Label(MUIBuild.Fill("title_text", header), MUIBuild.TitleSize, MUIPalette.TextLight, TextAnchor.MiddleCenter);
        return card;
    }
}
