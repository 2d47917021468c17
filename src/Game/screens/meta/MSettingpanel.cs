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
        MScreenContext.ui?.OpenPanel<MErrorTipPanel>(false, null, new object[] { new ErrorTipArgs(text, null) });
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
