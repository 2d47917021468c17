using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tessel;

/// <summary>
/// The desktop's stand-in screens of the Android side, on one top canvas that blocks the game
/// beneath while shown: an ad with a countdown on unscaled time and a close button, and a
/// yes/no confirm, each on a card drawn as the game's own dialogs. Every text shown comes from
/// the caller, in the player's language. The countdown advances in Update; button clicks arrive
/// at early update.
/// </summary>
public sealed class DesktopSdkOverlay : Component
{
    /// <summary>Name of the overlay's object; widget paths start with it.</summary>
    public const string ObjectName = "DesktopSdkOverlay";

    /// <summary>Sort order of the overlay's canvas: above every game canvas.</summary>
    public const int CanvasSortOrder = 30000;

    public const string ClosePath = ObjectName + "/Ad/Close";
    public const string YesPath = ObjectName + "/Confirm/Yes";
    public const string NoPath = ObjectName + "/Confirm/No";

    /// <summary>Colour of the shade over the game.</summary>
    private static readonly Color ShadeColor = new(0f, 0f, 0f, 0.8f);

    /// <summary>Size of the ad's card and of the confirm's card, canvas units.</summary>
    private static readonly Vector2 AdCardSize = new(600, 560), ConfirmCardSize = new(600, 400);

    /// <summary>Size of a button, canvas units.</summary>
    private static readonly Vector2 ButtonSize = new(240, 90);

    private GameObject _ad = null!;
    private GameObject _confirm = null!;
    private Text _adTitle = null!;
    private Text _countdown = null!;
    private Text _question = null!;
    private Text _yesCaption = null!;
    private Text _noCaption = null!;
    private Text _closeCaption = null!;
    private string _endText = "";
    private string _secondsFormat = "{0} s";
    private Action? _reachedEnd;
    private Action? _closed;
    private Action? _yes;
    private Action? _no;

    /// <summary>True while an ad is on screen.</summary>
    public bool IsShowingAd => _ad.ActiveSelf && GameObject.ActiveSelf;

    /// <summary>True while the confirm is on screen.</summary>
    public bool IsShowingConfirm => _confirm.ActiveSelf && GameObject.ActiveSelf;

    /// <summary>True while the ad or the confirm is on screen.</summary>
    public bool IsShowing => IsShowingAd || IsShowingConfirm;

    /// <summary>The back key while shown: the ad's close, or the confirm's staying answer, as their buttons give them.</summary>
    public void OnPressBack()
    {
        if (IsShowingConfirm) Answer(false);
        else if (IsShowingAd) CloseAd();
    }

    /// <summary>Unscaled seconds left of the shown ad; 0 once watched to the end.</summary>
    public float Remaining { get; private set; }

    /// <summary>The countdown line as shown.</summary>
    public string CountdownText => _countdown.Content;

    /// <summary>The question of the confirm as shown.</summary>
    public string QuestionText => _question.Content;

    /// <summary>The caption of the button at <paramref name="path"/> under this overlay; null when there is none.</summary>
    public string? CaptionOf(string path) =>
        Transform.Find(path[(ObjectName.Length + 1)..] + "/Label")?.GameObject.GetComponent<Text>()?.Content;

    /// <summary>Builds the overlay, hidden, kept across scene loads.</summary>
    public static DesktopSdkOverlay Create()
    {
        var go = GameObject.Create<RectTransform>(ObjectName);
        go.AddComponent<CanvasScaler>();
        go.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        var overlay = go.AddComponent<DesktopSdkOverlay>();
        overlay.Build((RectTransform)go.Transform);
        EngineObject.DontDestroyOnLoad(go);
        go.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// Shows an ad for <paramref name="seconds"/> of unscaled time: <paramref name="reachedEnd"/>
    /// runs once when the countdown ends, <paramref name="closed"/> when the player closes it. The
    /// countdown shows the whole seconds left through <paramref name="secondsFormat"/> ("{0}" the number).
    /// </summary>
    public void ShowAd(string title, string endText, string closeCaption, string secondsFormat, float seconds, Action reachedEnd, Action closed)
    {
        _adTitle.Content = title;
        _endText = endText;
        _closeCaption.Content = closeCaption;
        _secondsFormat = secondsFormat.Contains("{0}", StringComparison.Ordinal) ? secondsFormat : "{0} s";
        Remaining = Math.Max(0f, seconds);
        _reachedEnd = reachedEnd;
        _closed = closed;
        ShowCountdown();
        _confirm.SetActive(false);
        _ad.SetActive(true);
        GameObject.SetActive(true);
    }

    /// <summary>Shows a yes/no question with the answers' captions; one of the two actions runs when the player answers.</summary>
    public void ShowConfirm(string question, string yesCaption, string noCaption, Action yes, Action no)
    {
        _question.Content = question;
        _yesCaption.Content = yesCaption;
        _noCaption.Content = noCaption;
        _yes = yes;
        _no = no;
        _ad.SetActive(false);
        _confirm.SetActive(true);
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!IsShowingAd || _reachedEnd is null) return;
        Remaining = Math.Max(0f, Remaining - Time.UnscaledDeltaTime);
        ShowCountdown();
        if (Remaining > 0f) return;
        var end = _reachedEnd;
        _reachedEnd = null;
        end();
    }

    private void ShowCountdown() => _countdown.Content = Remaining > 0f
        ? _secondsFormat.Replace("{0}", MathF.Ceiling(Remaining).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        : _endText;

    private void CloseAd()
    {
        var closed = _closed;
        _reachedEnd = null;
        _closed = null;
        Hide();
        closed?.Invoke();
    }

    private void Answer(bool yes)
    {
        var answer = yes ? _yes : _no;
        _yes = _no = null;
        Hide();
        answer?.Invoke();
    }

    private void Hide()
    {
        _ad.SetActive(false);
        _confirm.SetActive(false);
        GameObject.SetActive(false);
    }

    private void Build(RectTransform root)
    {
        var shade = Element("Shade", root, Vector2.Zero, Vector2.Zero, stretch: true).GameObject.AddComponent<Image>();
        shade.Color = ShadeColor;

        var ad = Element("Ad", root, Vector2.Zero, Vector2.Zero, stretch: true);
        _ad = ad.GameObject;
        MScreenBuild.Card("Card", ad, MScreenBuild.Center, Vector2.Zero, AdCardSize, MUIPalette.Card);
        _adTitle = Label("Title", ad, new Vector2(0, 200), MUIBuild.TitleSize + 4, MScreenPalette.StarLit);
        MScreenBuild.Icon("Badge", ad, MScreenBuild.Center, new Vector2(0, 90), new Vector2(96, 96), "img_video", MUIPalette.TextLight);
        _countdown = Label("Countdown", ad, new Vector2(0, -20), 56, MUIPalette.TextLight);
        _closeCaption = Button("Close", ad, new Vector2(0, -170), MUIPalette.Decline, CloseAd);

        var confirm = Element("Confirm", root, Vector2.Zero, Vector2.Zero, stretch: true);
        _confirm = confirm.GameObject;
        MScreenBuild.Card("Card", confirm, MScreenBuild.Center, Vector2.Zero, ConfirmCardSize, MUIPalette.Card);
        _question = Label("Question", confirm, new Vector2(0, 70), MUIBuild.TitleSize, MScreenPalette.StarLit);
        _yesCaption = Button("Yes", confirm, new Vector2(-140, -90), MUIPalette.Decline, () => Answer(true));
        _noCaption = Button("No", confirm, new Vector2(140, -90), MScreenPalette.Play, () => Answer(false));
    }

    private static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size, bool stretch = false)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        if (stretch)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
        }
        else
        {
            rt.SizeDelta = size;
        }
        rt.AnchoredPosition = position;
        return rt;
    }

    private static Text Label(string name, Transform parent, Vector2 position, int size, Color color) =>
        MScreenBuild.Label(name, parent, MScreenBuild.Center, position, new Vector2(540, size * 1.6f), size, color);

    // A rounded button of the game's dialogs; the caption is set when the screen is shown.
    private static Text Button(string name, Transform parent, Vector2 position, Color color, Action onClick)
    {
        var button = MScreenBuild.Button(name, parent, MScreenBuild.Center, position, ButtonSize, color, "", "Label");
        button.OnClick.AddListener(onClick);
        return button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
    }
}
