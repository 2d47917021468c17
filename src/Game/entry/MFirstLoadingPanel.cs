using System.Globalization;
using System.Numerics;
using Engine.Tweening;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>
/// The game's start-up loading screen: the framework's first loading panel with a marker that
/// travels with the bar, the whole percentage, and an end animation (the end image drops in, then
/// the "OK" strip slides in) once the bar is full. Its shapes put on the game's art as soon as the
/// loading has brought the atlases in. Animations run on unscaled time.
/// </summary>
public class MFirstLoadingPanel : VFirstLoadingPanel
{
    /// <summary>Marker x where it rests, canvas units.</summary>
    public const float MarkerRestX = -220f;

    /// <summary>Marker y, canvas units.</summary>
    public const float MarkerY = 270f;

    /// <summary>Bar value the marker's formula is centred on.</summary>
    public const float MarkerCentre = 0.55f;

    /// <summary>Marker travel per whole bar, canvas units.</summary>
    public const float MarkerSpan = 500f;

    /// <summary>Seconds of each end animation move.</summary>
    public const float EndMoveSeconds = 0.3f;

    /// <summary>Where the end image rests before the end.</summary>
    public static readonly Vector2 ImageStart = Vector2.Zero;

    /// <summary>Where the end image drops to.</summary>
    public static readonly Vector2 ImageEnd = new(0f, -30f);

    /// <summary>Where the OK strip rests before the end.</summary>
    public static readonly Vector2 OkStart = new(0f, -70f);

    /// <summary>Where the OK strip slides to.</summary>
    public static readonly Vector2 OkEnd = Vector2.Zero;

    /// <summary>Text of the OK strip, its label's name, and its words before the text table is in.</summary>
    public const int OkText = 121010;

    /// <summary>Name of the OK strip's label.</summary>
    public const string OkLabelName = "ok_text";

    /// <summary>The OK strip's words before the text table is in.</summary>
    public const string OkFallback = "OK";

    /// <summary>Atlases the screen's art is drawn from.</summary>
    public static readonly EAtlasType[] Atlases = { EAtlasType.Game_Atlas, EAtlasType.Ball_Atlas, EAtlasType.Blocks_Atlas };

    private MFirstLoadingView? MV;
    private bool _isLoadingEnd;
    private bool _isDressed, _artRequested;

    /// <summary>Called when loading finished; nothing sets it, and closing clears it.</summary>
    public Action? onLoadingFinished;

    /// <summary>The decorated first loading panel.</summary>
    public MFirstLoadingPanel() : base(VDefine.FIRST_LOADING_PANEL)
    {
    }

    /// <summary>Whether the end animation has started.</summary>
    public bool isLoadingEnd => _isLoadingEnd;

    /// <summary>The base start, then its own view.</summary>
    public override void DoStart()
    {
        base.DoStart();
        MV = GetView<MFirstLoadingView>();
    }

    private int _shownPercent;

    /// <summary>Opening: the decorations back at their start.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        _isLoadingEnd = false;
        if (MV?.imgRect is { } marker) marker.AnchoredPosition = new Vector2(MarkerRestX, MarkerY);
        if (MV?.image is { } image) image.AnchoredPosition = ImageStart;
        if (MV?.okRect is { } ok) ok.AnchoredPosition = OkStart;
        if (MV?.numText is { } num) num.Content = "0";
        _shownPercent = 0;
    }

    /// <summary>Every update: the bar, then the marker and the number; the end animation once full.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (!_isDressed) DressWhenReady();
        var bar = barValue;
        if (MV?.imgRect is { } marker) marker.AnchoredPosition = new Vector2(MarkerX(bar), MarkerY);
        var percent = (int)Math.Ceiling(bar * 100f - 1e-3f);
        if (MV?.numText is { } num && percent != _shownPercent)
        {
            _shownPercent = percent;
            num.Content = percent.ToString(CultureInfo.InvariantCulture);
        }
        if (_isLoadingEnd || showRate <= FullRate) return;
        _isLoadingEnd = true;
        PlayEnd();
    }

    /// <summary>Whether the shapes wear the game's art (the atlases are in).</summary>
    public bool isDressed => _isDressed;

    // The atlases are asked for as soon as the manifest that tells their dependencies is in, well
    // before the scene's loading would bring them; the screen then waits for them frame by frame.
    private void DressWhenReady()
    {
        var pool = V.Pool<VAtlasPool>();
        if (MV is null || pool is null) return;
        if (!_artRequested)
        {
            if (V.Pool<VMainfestPool>()?.GetManifest(EProject.Resources) is null) return;
            _artRequested = true;
            // A use is taken, not only a preload: the level scene's entry, while this screen is still up,
            // would otherwise release the atlases nothing holds and the art would vanish for a frame.
            // The game draws from these atlases all along, so the use is never given back.
            foreach (var atlas in Atlases) pool.LoadUGUIAtlas(atlas.ToString());
        }
        foreach (var atlas in Atlases)
            if (!pool.HasAtlas(atlas.ToString())) return;
        _isDressed = true;
        MFirstLoadingTemplate.Dress(MV.GameObject);
    }

    // Its own method: the tweens' captured locals would otherwise cost a closure on every update.
    private void PlayEnd()
    {
        var ok = MV?.okRect;
        // The table has loaded by the end of loading; the words are the player's language's.
        if (ok?.Find(OkLabelName)?.GameObject.GetComponent<Text>() is { } label && VTools.TextSource is not null)
        {
            var words = VTools.GetLanguageText(OkText);
            if (words.Length > 0) label.Content = words;
        }
        if (MV?.image is not { } image) return;
        Tweens.To(() => image.AnchoredPosition, v => image.AnchoredPosition = v, ImageEnd, EndMoveSeconds)
            .SetTarget(image).SetUnscaled()
            .OnComplete(() =>
            {
                if (ok is null || ok.IsDestroyed) return;
                Tweens.To(() => ok.AnchoredPosition, v => ok.AnchoredPosition = v, OkEnd, EndMoveSeconds).SetTarget(ok).SetUnscaled();
            });
    }

    /// <summary>The base close, then the finished callback is dropped.</summary>
    public override void Close(bool direct)
    {
        base.Close(direct);
        onLoadingFinished = null;
    }

    /// <summary>The marker's x for a bar value: at rest until the bar passes 0.11, 225 at the end.</summary>
    public static float MarkerX(float bar) => Math.Max((bar - MarkerCentre) * MarkerSpan, MarkerRestX);
}

/// <summary>The widgets of the game's first loading panel.</summary>
public class MFirstLoadingView : VBaseLoadingPanelView
{
    /// <summary>The marker that travels with the bar.</summary>
    public RectTransform? imgRect;

    /// <summary>The image that drops in when loading ends.</summary>
    public RectTransform? image;

    /// <summary>The whole percentage.</summary>
    public Text? numText;

    /// <summary>The strip that slides in when loading ends.</summary>
    public RectTransform? okRect;
}
