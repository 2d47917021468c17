using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Whether a skin cell's ball is owned.</summary>
public enum MShopState
{
    isLocked = 0,
    unLocked = 1,
}

/// <summary>
/// One ball-skin cell of the shop: the ball, its size dots, and either its price (gems, or a video
/// badge) or the in-use mark. A tap uses an owned ball, or unlocks it with gems or a video.
/// </summary>
public sealed class MItemShopComponent : MListCell<BallRowData>
{
    /// <summary>Component template name.</summary>
    public const string PrefabName = "item_shop_component";

    /// <summary>Texts of the size label and the in-use mark.</summary>
    public const int SizeText = 102035, InUseText = 102036;

    /// <summary>The round dot of the size row (a white glyph the colours tint).</summary>
    public const string DotSprite = "dot";

    /// <summary>The dark strip under the size row.</summary>
    public static readonly Color SizeStrip = Color.FromBytes(18, 20, 38, 210);

    /// <summary>Colours: a lit and an unlit size dot, the video badge with and without a ready video, the gem price.</summary>
    public static readonly Color DotOn = Color.FromBytes(255, 210, 40), DotOff = Color.FromBytes(96, 100, 130),
        VideoReady = Color.FromBytes(255, 124, 60), VideoGrey = Color.FromBytes(115, 115, 115), GemPrice = Color.FromBytes(2, 185, 131);

    private readonly MShopItemCompView? MV;
    private readonly MShopPanel? _shopPanel;

    /// <summary>Whether the ball is owned.</summary>
    public MShopState itemShopState { get; private set; } = MShopState.isLocked;

    /// <summary>A cell under <paramref name="parent"/> showing <paramref name="row"/>.</summary>
    public MItemShopComponent(Transform? parent, BallRowData row) : base(PrefabName, parent, row)
    {
        MV = GetView<MShopItemCompView>();
        _shopPanel = V.UIModule()?.GetPanel<MShopPanel>();
        RefleshMessageSelf();
        if (MV?.size_text is { } size) size.Content = MScreenContext.Text(SizeText);
        if (MV?.stateinuse_text is { } inUse) inUse.Content = MScreenContext.Text(InUseText);
    }

    /// <inheritdoc />
    protected override void Redraw()
    {
        var archive = MScreenContext.Current?.archive;
        if (MV is null || archive is null) return;
        if (MV.ball_image is { } ball) ball.Sprite = MScreenContext.Sprite(EAtlasType.Ball_Atlas, MPropBtnUtil.BallSpriteName(row.resPath)) ?? ball.Sprite;
        itemShopState = archive.IsUnlockedBall(row.key) ? MShopState.unLocked : MShopState.isLocked;
        ShowStateButtons(archive);
        var dots = new[] { MV.size01_image, MV.size02_image, MV.size03_image, MV.size04_image, MV.size05_image };
        for (var i = 0; i < dots.Length; i++)
            if (dots[i] is { } dot) dot.Color = i < row.shopSize ? DotOn : DotOff;
        if (row.key == archive.PrecentBallKey && recttransform is { } rt) _shopPanel?.SelectedItem(rt);
        var buyImage = MV.stateNeadBuy_button?.GetComponent<Image>();
        if (row.price <= 0)
        {
            if (MV.stateNeadBuy_image is { } badge) badge.Sprite = MScreenContext.Sprite(EAtlasType.Game_Atlas, "img_video") ?? badge.Sprite;
            if (MV.stateNeadBuy_text is { } text) text.Content = "x1";
            var ready = PavexSDKUtil.PavexHasVideo();
            if (buyImage is not null) buyImage.Color = ready ? VideoReady : VideoGrey;
            // Only the unlock waits for a video: an owned ball (the default one among them) can always be put back in use.
            var reacts = ready || itemShopState == MShopState.unLocked;
            if (MV.select_button is { } s) s.Interactable = reacts;
            if (MV.stateNeadBuy_button is { } b) b.Interactable = reacts;
        }
        else
        {
            if (MV.stateNeadBuy_image is { } badge) badge.Sprite = MScreenContext.Sprite(EAtlasType.Game_Atlas, "icon_diamond") ?? badge.Sprite;
            if (MV.stateNeadBuy_text is { } text) text.Content = MScreenContext.Number(row.price);
            if (buyImage is not null) buyImage.Color = GemPrice;
            if (MV.select_button is { } s) s.Interactable = true;
            if (MV.stateNeadBuy_button is { } b) b.Interactable = true;
        }
        MV.select_button?.OnClick.RemoveAllListeners();
        MV.stateNeadBuy_button?.OnClick.RemoveAllListeners();
        MV.select_button?.OnClick.AddListener(OnSelected);
        MV.stateNeadBuy_button?.OnClick.AddListener(OnSelected);
    }

    /// <summary>Back to locked, without listeners.</summary>
    protected override void OnRecycled()
    {
        itemShopState = MShopState.isLocked;
        MV?.select_button?.OnClick.RemoveAllListeners();
        MV?.stateNeadBuy_button?.OnClick.RemoveAllListeners();
    }

    private void ShowStateButtons(MArchiveModule archive)
    {
        MV?.stateNeadBuy_button?.GameObject.SetActive(itemShopState == MShopState.isLocked);
        MV?.stateinuse_button?.GameObject.SetActive(row.key == archive.PrecentBallKey);
    }

    private void OnSelected()
    {
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        ctx.services.PlayAudio(MShopPanel.SelectSound);
        if (ctx.archive.IsUnlockedBall(row.key)) _shopPanel?.UseBall(row.key);
        else if (row.price < 0) _shopPanel?.UnlockByVideo(row.key);
        else _shopPanel?.UnlockByGems(row.key, row.price);
        itemShopState = ctx.archive.IsUnlockedBall(row.key) ? MShopState.unLocked : MShopState.isLocked;
        ShowStateButtons(ctx.archive);
    }
}
