using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>
/// Settings: the sound switch and the way to the rating prompt. The volumes are the audio
/// module's preferences, stored at each change. Driven by the UI module.
/// </summary>
public sealed class MSettingpanel : MPanel
{
    /// <summary>Template name.</summary>
    public const string PrefabName = "setting_panel";

    /// <summary>Texts: title, sound, rate, restore.</summary>
    public const int TitleText = 150001, SoundText = 150002, RateText = 150003, RestoreText = 150004;

    private MSettingPanelView? MV;
    private Sprite? sound_on, sound_off;

    /// <summary>The settings screen (full screen, stacked by open order).</summary>
    public MSettingpanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>Binds sound, rate, close and restore (the desktop has no purchases to restore: a toast says so); once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MSettingPanelView>();
        sound_on = MScreenContext.Sprite(EAtlasType.Game_Atlas, "btn_on");
        sound_off = MScreenContext.Sprite(EAtlasType.Game_Atlas, "btn_off");
        MV?.sound_button?.OnClick.AddListener(OnSound);
        MV?.rate_button?.OnClick.AddListener(OnRate);
        MV?.close_button?.OnClick.AddListener(OnClose);
        MV?.restore_button?.OnClick.AddListener(MScreenContext.NoRestore);
    }

    /// <summary>The texts.</summary>
    public override void UpdateLanguage()
    {
        if (MV is null) return;
        if (MV.title_text is { } t) t.Content = MScreenContext.Text(TitleText);
        if (MV.sound_text is { } s) s.Content = MScreenContext.Text(SoundText);
        foreach (var r in new[] { MV.rate_a_text, MV.rate_b_text })
            if (r is not null) r.Content = MScreenContext.Text(RateText);
        foreach (var r in new[] { MV.restore_a_text, MV.restore_b_text })
            if (r is not null) r.Content = MScreenContext.Text(RestoreText);
    }

    /// <summary>Opens with the sound switch as the effect volume stands.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        RefreshSound();
    }

    /// <summary>Whether the switch shows sound on.</summary>
    public bool soundShownOn { get; private set; }

    private void RefreshSound()
    {
        soundShownOn = (V.AudioModule()?.effect_volume ?? 0f) > 0f;
        if (MV?.sound_button?.GetComponent<Image>() is not { } img) return;
        var sprite = soundShownOn ? sound_on : sound_off;
        img.Sprite = sprite ?? img.Sprite;
        // The switch's sprites carry their own colours; without the atlas a colour tells on from off.
        img.Color = sprite is not null ? Color.White : soundShownOn ? MScreenPalette.Play : MUIPalette.Decline;
    }

    private void OnSound()
    {
        MScreenContext.Current?.Click();
        if (V.AudioModule() is { } audio)
        {
            audio.effect_volume = audio.effect_volume > 0f ? 0f : 1f;
            // The music stays off: this switch silences it every time.
            audio.music_volume = 0f;
        }
        RefreshSound();
    }

    private void OnRate()
    {
        MScreenContext.Current?.Click();
        MScreenContext.ui?.OpenPanel<MRatePanel>(true, null, null);
    }

    private void OnClose() => CloseSelfPanel(true);

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            MV?.sound_button?.OnClick.RemoveListener(OnSound);
            MV?.rate_button?.OnClick.RemoveListener(OnRate);
            MV?.close_button?.OnClick.RemoveListener(OnClose);
            MV?.restore_button?.OnClick.RemoveListener(MScreenContext.NoRestore);
        }
        MV = null;
        base.DoDestroy();
    }
}

/// <summary>
/// The rating prompt: rating marks it done, opens the store page and, once the prompt has
/// closed, the thanks screen; contact opens a mail draft to support once the prompt has closed,
/// or says in a toast why none opened. Driven by the UI module.
/// </summary>
public sealed class MRatePanel : MPanel
{
    /// <summary>Template name.</summary>
    public const string PrefabName = "rate_panel";

    /// <summary>Texts: title, content, rate, mail, close.</summary>
    public const int TitleText = 101001, ContentText = 101002, RateText = 101003, EmailText = 101004, CloseText = 101005;

    /// <summary>Toasts when no mail draft opened: the opener failed (with the address), or no address is set.</summary>
    public const int MailFailedText = 121003, NoMailText = 121004;

    private MRatePanelView? MV;

    /// <summary>The rating prompt (middle of the screen, stacked by open order).</summary>
    public MRatePanel() : base(PrefabName, MPanelType.Middle) { }

    /// <summary>Binds rate, contact and close; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MRatePanelView>();
        MV?.rate_button?.OnClick.AddListener(OnRate);
        MV?.Email_button?.OnClick.AddListener(OnContactUs);
        MV?.close_button?.OnClick.AddListener(OnClose);
    }

    /// <summary>The texts.</summary>
    public override void UpdateLanguage()
    {
        if (MV is null) return;
        if (MV.title_text is { } t) t.Content = MScreenContext.Text(TitleText);
        if (MV.content_text is { } c) c.Content = MScreenContext.Text(ContentText);
        if (MV.rate_text is { } r) r.Content = MScreenContext.Text(RateText);
        if (MV.Email_text is { } e) e.Content = MScreenContext.Text(EmailText);
        if (MV.close_text is { } x) x.Content = MScreenContext.Text(CloseText);
    }

    /// <summary>Rate: done for good, the store page, then thanks once this prompt is closed.</summary>
    public void OnRate()
    {
        var ctx = MScreenContext.Current;
        ctx?.Click();
        if (ctx is not null) ctx.archive.IsRate = true;
        PavexSDKUtil.OpenAppStoreURL();
        MScreenContext.ui?.ClosePanel(this, false, _ => MScreenContext.ui?.OpenPanel<MThankPanel>(false, null, null));
    }

    /// <summary>Contact: the prompt closes, then the support mail draft opens, or a toast says why it did not.</summary>
    public void OnContactUs()
    {
        MScreenContext.Current?.Click();
        MScreenContext.ui?.ClosePanel(this, false, _ => SendMail());
    }

    private static void SendMail()
    {
        if (PavexSDKUtil.SendEmailToUS()) return;
        var address = MSdkSettings.SupportMail;
        var text = MSdkSettings.IsPlainMailAddress(address) ? MScreenContext.Text(MailFailedText, address) : MScreenContext.Text(NoMailText);
        MScreenContext.Toast(text);
    }

    private void OnClose()
    {
        MScreenContext.Current?.Click();
        CloseSelfPanel(true);
    }

    /// <summary>The back key: the base, then a direct close without a sound.</summary>
    public override void OnPressBack()
    {
        base.OnPressBack();
        CloseSelfPanel(true);
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            MV?.rate_button?.OnClick.RemoveListener(OnRate);
            MV?.Email_button?.OnClick.RemoveListener(OnContactUs);
            MV?.close_button?.OnClick.RemoveListener(OnClose);
        }
        MV = null;
        base.DoDestroy();
    }
}

/// <summary>Thanks after rating; its button and the back key close it. Driven by the UI module.</summary>
public sealed class MThankPanel : MPanel
{
    /// <summary>Template name.</summary>
    public const string PrefabName = "thank_panel";

    /// <summary>Texts: title, content, close.</summary>
    public const int TitleText = 107001, ContentText = 107002, CloseText = 107003;

    private MThankPanelView? MV;

    /// <summary>The thanks screen (middle of the screen, stacked by open order).</summary>
    public MThankPanel() : base(PrefabName, MPanelType.Middle) { }

    /// <summary>Binds close; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MThankPanelView>();
        MV?.close_button?.OnClick.AddListener(OnClose);
    }

    /// <summary>The texts.</summary>
    public override void UpdateLanguage()
    {
        if (MV is null) return;
        if (MV.title_text is { } t) t.Content = MScreenContext.Text(TitleText);
        if (MV.content_text is { } c) c.Content = MScreenContext.Text(ContentText);
        if (MV.close_text is { } x) x.Content = MScreenContext.Text(CloseText);
    }

    /// <summary>The back key: the base, then the close.</summary>
    public override void OnPressBack()
    {
        base.OnPressBack();
        OnClose();
    }

    private void OnClose()
    {
        MScreenContext.Current?.Click();
        CloseSelfPanel(false);
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed) MV?.close_button?.OnClick.RemoveListener(OnClose);
        MV = null;
        base.DoDestroy();
    }
}

/// <summary>
/// The five-star rating prompt: a tapped star fills the stars up to it (four at most), then the prompt
/// takes no more taps and closes 0.8 s of real time later; four or five stars mark the rating done.
/// The thanks screen follows either way. Registered, though nothing in the game opens it.
/// </summary>
public sealed class MStarRatePanel : MPanel
{
    /// <summary>Template name.</summary>
    public const string PrefabName = "starrate_panel";

    /// <summary>Texts: title, content.</summary>
    public const int TitleText = 101001, ContentText = 101002;

    /// <summary>Stars; at most this many fill, whichever star is tapped.</summary>
    public const int StarCount = 5, MostFilled = 4;

    /// <summary>Seconds a star takes to grow to full size.</summary>
    public const float FillSeconds = 0.5f;

    /// <summary>Seconds of real time between the tap and the close.</summary>
    public const float CloseDelaySeconds = 0.8f;

    /// <summary>Stars from which the rating counts as done.</summary>
    public const int RatedFrom = 4;

    private MSRatePanelView? MV;
    private readonly List<Image> stars = new();
    private readonly Action[] _taps = new Action[StarCount];
    private Engine.Tweening.Tween? _closeDelay;

    /// <summary>The five-star prompt (middle of the screen, stacked by open order).</summary>
    public MStarRatePanel() : base(PrefabName, MPanelType.Middle) { }

    /// <summary>The star images in order.</summary>
    public IReadOnlyList<Image> starImages => stars;

    /// <summary>Takes the star images and binds the five star buttons; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MSRatePanelView>();
        if (MV is null) return;
        var images = new[] { MV.star1_image, MV.star2_image, MV.star3_image, MV.star4_image, MV.star5_image };
        var buttons = new[] { MV.gstar1_button, MV.gstar2_button, MV.gstar3_button, MV.gstar4_button, MV.gstar5_button };
        foreach (var img in images)
            if (img is not null) stars.Add(img);
        for (var i = 0; i < StarCount; i++)
        {
            var n = i + 1;
            _taps[i] = () => OnStar(n);
            buttons[i]?.OnClick.AddListener(_taps[i]);
        }
        HideStars();
    }

    /// <summary>Opens taking taps, with no star filled.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        _closeDelay?.Kill();
        _closeDelay = null;
        HideStars();
        SetInput(true);
    }

    /// <summary>The texts.</summary>
    public override void UpdateLanguage()
    {
        if (MV is null) return;
        if (MV.title_text is { } t) t.Content = MScreenContext.Text(TitleText);
        if (MV.content_text is { } c) c.Content = MScreenContext.Text(ContentText);
    }

    /// <summary>Star <paramref name="n"/> tapped: the stars fill, then the prompt closes and thanks the player.</summary>
    public void OnStar(int n)
    {
        if (_closeDelay is not null || n < 1 || n > StarCount) return;
        var filled = Math.Min(n, MostFilled);
        for (var i = 0; i < filled && i < stars.Count; i++)
        {
            var t = stars[i].Transform;
            stars[i].GameObject.SetActive(true);
            t.LocalScale = new Vector3(0f, 0f, 1f);
            Engine.Tweening.Tweens.Scale(t, new Vector3(1f, 1f, 1f), FillSeconds).SetUnscaled();
        }
        SetInput(false);
        MScreenContext.Current?.Click();
        _closeDelay = Engine.Tweening.Tweens.DelayedCall(CloseDelaySeconds, () =>
        {
            _closeDelay = null;
            MScreenContext.ui?.ClosePanel(this, false, _ => AfterRating(n));
        }, unscaled: true);
    }

    private static void AfterRating(int n)
    {
        if (n >= RatedFrom && MScreenContext.Current is { } ctx) ctx.archive.IsRate = true;
        MScreenContext.ui?.OpenPanel<MThankPanel>(false, null, null);
    }

    /// <summary>The back key: the click sound and a close that thanks nobody.</summary>
    public override void OnPressBack()
    {
        base.OnPressBack();
        _closeDelay?.Kill();
        _closeDelay = null;
        MScreenContext.Current?.Click();
        CloseSelfPanel(false);
    }

    /// <summary>Closed: the star images are hidden for the next opening.</summary>
    public override void Closed()
    {
        HideStars();
        base.Closed();
    }

    private void HideStars()
    {
        foreach (var s in stars)
        {
            Engine.Tweening.Tweens.Kill(s.Transform);
            s.Transform.LocalScale = new Vector3(1f, 1f, 1f);
            s.GameObject.SetActive(false);
        }
    }

    private void SetInput(bool on)
    {
        if (canvasGroup is { } g)
        {
            g.Interactable = on;
            g.BlocksRaycasts = on;
        }
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed && MV is not null)
        {
            var buttons = new[] { MV.gstar1_button, MV.gstar2_button, MV.gstar3_button, MV.gstar4_button, MV.gstar5_button };
            for (var i = 0; i < StarCount; i++)
                if (_taps[i] is { } tap) buttons[i]?.OnClick.RemoveListener(tap);
        }
        _closeDelay?.Kill();
        _closeDelay = null;
        MV = null;
        base.DoDestroy();
    }
}
