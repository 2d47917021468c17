using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>
/// The player's progress (levels, stars, trophies, skins, gems, each out of its total) and the
/// account block. Every opening reads the save again. Driven by the UI module.
/// </summary>
public sealed class MPlayerPanel : MPanel
{
    /// <summary>Template name.</summary>
    public const string PrefabName = "player_panel";

    /// <summary>Row labels, title and buttons.</summary>
    public const int LevelsText = 116001, StarsText = 116002, TrophiesText = 116003, SkinsText = 116004, GemsText = 116008,
        LoginText = 116005, RestoreText = 116006, TitleText = 116007, LoggedInText = 116016, GuestText = 116021;

    /// <summary>Colour of the login button.</summary>
    public static readonly Color LoginColor = Color.FromBytes(86, 118, 202, 255);

    private MPlayerPanelView? MV;
    private Sprite? _loginedSp, _loginOutSp;

    /// <summary>The player screen (full screen, stacked by open order).</summary>
    public MPlayerPanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>Binds back, the login and restore (the desktop has no purchases to restore: a toast says so); once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MPlayerPanelView>();
        _loginedSp = MScreenContext.Sprite(EAtlasType.Game_Atlas, "btn_id_a");
        _loginOutSp = MScreenContext.Sprite(EAtlasType.Game_Atlas, "btn_id_b");
        MV?.back_button?.OnClick.AddListener(OnClose);
        MV?.login_button?.OnClick.AddListener(OnClickLogin);
        MV?.restore_button?.OnClick.AddListener(MScreenContext.NoRestore);
    }

    /// <summary>Labels, title and buttons.</summary>
    public override void UpdateLanguage()
    {
        if (MV is null) return;
        Set(MV.msg10_text, MScreenContext.Text(LevelsText));
        Set(MV.msg20_text, MScreenContext.Text(StarsText));
        Set(MV.msg30_text, MScreenContext.Text(TrophiesText));
        Set(MV.msg40_text, MScreenContext.Text(SkinsText));
        Set(MV.msg50_text, MScreenContext.Text(GemsText));
        Set(MV.login_text, MScreenContext.Text(LoginText));
        Set(MV.restore_text, MScreenContext.Text(RestoreText));
        Set(MV.title_text, MScreenContext.Text(TitleText));
    }

    /// <summary>Opens with the five counts and the account block as saved now.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        var ctx = MScreenContext.Current;
        if (MV is null || ctx is null) return;
        var levels = ctx.levels.Count;
        Set(MV.msg11_text, MScreenContext.OutOf(ctx.archive.UnlockedStageCount, levels));
        Set(MV.msg21_text, MScreenContext.OutOf(ctx.archive.GetAllStarsCount(), 3 * levels));
        Set(MV.msg31_text, MScreenContext.OutOf(0, ctx.dataAsset.StageSplitList.Count));
        Set(MV.msg41_text, MScreenContext.OutOf(ctx.archive.UnlockedBalls.Length, ctx.sheets.Ball?.rows.Count ?? 0));
        Set(MV.msg51_text, MScreenContext.Number(ctx.archive.GameCoin));
        RefreshAccount();
    }

    /// <summary>The account block: "sign in" and the guest name until an account is bound, else the bound name.</summary>
    public void RefreshAccount()
    {
        var ctx = MScreenContext.Current;
        if (MV is null || ctx is null) return;
        var bound = !string.IsNullOrEmpty(ctx.archive.bind_platform_name) && !string.IsNullOrEmpty(ctx.archive.bind_platform_id);
        if (!bound)
        {
            Set(MV.login_text, MScreenContext.Text(LoginText));
            Set(MV.player_text, MScreenContext.Text(GuestText));
            if (MV.player_image is { } img && _loginOutSp is { } outSp) img.Sprite = outSp;
            ctx.Design("FBLogin");
        }
        else
        {
            var name = ctx.archive.GetFBName();
            Set(MV.login_text, MScreenContext.Text(LoggedInText));
            Set(MV.player_text, string.IsNullOrEmpty(name) ? MScreenContext.Text(GuestText) : name);
            if (MV.player_image is { } img && _loginedSp is { } inSp) img.Sprite = inSp;
        }
        if (MV.login_button?.GetComponent<Image>() is { } button) button.Color = LoginColor;
    }

    /// <summary>The back key: the base, then the close.</summary>
    public override void OnPressBack()
    {
        base.OnPressBack();
        OnClose();
    }

    // The social login decides between a first login and a switch; the account block follows its result.
    private void OnClickLogin() => V.Module<MFBModule>()?.OnLogin(RefreshAccount);

    private void OnClose()
    {
        MScreenContext.Current?.Click();
        CloseSelfPanel(false);
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            MV?.back_button?.OnClick.RemoveListener(OnClose);
            MV?.login_button?.OnClick.RemoveListener(OnClickLogin);
            MV?.restore_button?.OnClick.RemoveListener(MScreenContext.NoRestore);
        }
        MV = null;
        base.DoDestroy();
    }

    private static void Set(Text? text, string content)
    {
        if (text is not null) text.Content = content;
    }
}
