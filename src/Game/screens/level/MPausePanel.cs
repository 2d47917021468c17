using Engine;
using Engine.UI;
using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// The pause screen: the game stands still (time scale 0) while it is open and gets back the scale
/// it had at opening (the speed-up included) once it has closed, whichever button closed it. It
/// offers continue, restart, home and a switch for sound effects. Its own animations and the UI
/// module's callbacks run on real time, so they go on while the game is frozen.
/// </summary>
public sealed class MPausePanel : MPanel
{
    /// <summary>Template name of the pause screen.</summary>
    public const string PrefabName = "pause_panel";

    /// <summary>Title text.</summary>
    public const int TitleText = 103001;

    /// <summary>Sprites of the sound switch (game atlas).</summary>
    public const string SoundOnSprite = "btn_sound_on", SoundOffSprite = "btn_sound_off";

    /// <summary>Design event of a gift bag popped by a restart.</summary>
    public const string PackPopEvent = "Pack:Packpop:Pause";

    private MPausePanelView? MV;
    private Image? _sound;
    private float _gameTimeScale = 1f;
    private bool _frozen;

    /// <summary>The pause screen (full screen, stacked by open order).</summary>
    public MPausePanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>The time scale that closing gives back; 1 while closed.</summary>
    public float gameTimeScale => _gameTimeScale;

    /// <summary>Whether the switch shows sound effects on.</summary>
    public bool soundShownOn { get; private set; }

    /// <summary>Binds the four buttons; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MPausePanelView>();
        _sound = MV?.sound_button?.GetComponent<Image>();
        MV?.right_button?.OnClick.AddListener(OnContinue);
        MV?.left_button?.OnClick.AddListener(OnRestart);
        MV?.back_button?.OnClick.AddListener(OnBackHome);
        MV?.sound_button?.OnClick.AddListener(OnSound);
    }

    /// <summary>Sets the title; part of every opening.</summary>
    public override void UpdateLanguage()
    {
        MScreenContext.SetText(MV?.title_text, TitleText);
    }

    /// <summary>Opens: the sound switch as saved, then the game freezes, remembering its scale.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        ShowSound((V.AudioModule()?.effect_volume ?? 1f) > 0f);
        _gameTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        _frozen = true;
    }

    /// <summary>Closed: the game runs again at the scale it had when the screen opened.</summary>
    public override void Closed()
    {
        RestoreScale();
        base.Closed();
    }

    // Once per opening: the UI module's close callbacks may run before Closed, and what they start
    // (a restart, home) must find the game running at its own scale.
    private void RestoreScale()
    {
        if (!_frozen) return;
        _frozen = false;
        Time.TimeScale = _gameTimeScale;
        _gameTimeScale = 1f;
    }

    /// <summary>The back key: continue.</summary>
    public override void OnPressBack()
    {
        base.OnPressBack();
        OnContinue();
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            MV?.right_button?.OnClick.RemoveListener(OnContinue);
            MV?.left_button?.OnClick.RemoveListener(OnRestart);
            MV?.back_button?.OnClick.RemoveListener(OnBackHome);
            MV?.sound_button?.OnClick.RemoveListener(OnSound);
        }
        MV = null;
        base.DoDestroy();
    }

    private void OnContinue()
    {
        MScreenContext.Current?.Click();
        CloseSelfPanel(true);
    }

    private void OnRestart()
    {
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        ctx.Click();
        ctx.archive.MADInGameReplay += 1;
        uiModule?.ClosePanel(this, false, _ =>
        {
            RestoreScale();
            if (MScreenContext.Current?.scene is { } scene) scene.RestartGame();
        });
        // The gift-bag test sees the count before this restart, and runs without waiting for the close.
        var times = ctx.archive.MDailyReplayTimes;
        if (V.entry?.GetModule<GiftbagControlModule>() is { } bags && bags.Deal2ShowPack_Pause(times))
        {
            ctx.Design(PackPopEvent);
            MScreenContext.ui?.OpenPanel<MGiftBagPopPanel>(false, null, null);
        }
        ctx.archive.MDailyReplayTimes = times + 1;
    }

    private void OnBackHome()
    {
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        ctx.Click();
        CloseSelfPanel(true);
        RestoreScale();
        ctx.scene?.CloseGameAndToHomePanel(false);
        var ui = MScreenContext.ui;
        ui?.ClosePanel<MGamePanel>(false, _ => ui.OpenPanel<MHomePanel>(true, null, null));
        ctx.archive.MADInGameLeave += 1;
    }

    private void OnSound()
    {
        MScreenContext.Current?.Click();
        var audio = V.AudioModule();
        var on = (audio?.effect_volume ?? 1f) > 0f;
        if (audio is not null) audio.effect_volume = on ? 0f : 1f;
        ShowSound(!on);
    }

    private void ShowSound(bool on)
    {
        soundShownOn = on;
        if (_sound is null) return;
        var sprite = MScreenContext.Sprite(EAtlasType.Game_Atlas, on ? SoundOnSprite : SoundOffSprite);
        if (sprite is not null) _sound.Sprite = sprite;
        else _sound.Color = on ? MScreenPalette.Play : MScreenPalette.CellLocked;
    }
}
