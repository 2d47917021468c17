using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Web;
using Ostrel;

namespace Tessel;

/// <summary>Where a cross-promotion icon stands.</summary>
public enum MIconType { none = 0, homeIcon = 1, overIcon = 2 }

/// <summary>Widgets of the cross-promotion icon.</summary>
public sealed class MIconCompView : VUIView
{
    public Button? icon_button;
    public RectTransform? quan_recttransform;
    public Image? icon_image;
    public RectTransform? video_recttransform;
    public RectTransform? guang_recttransform;
    public Image? reward_image;
}

/// <summary>
/// The cross-promotion icon a screen hosts: its look follows the online icon style, a click opens
/// the address the online options give for its place (http or https only) and, on the first
/// rewarded click, pays 100 gems. Hidden off screen rather than destroyed. Owned by its screen.
/// </summary>
public sealed class MItemIconComponent : VPoolUIComponent
{
    /// <summary>Template name of the icon.</summary>
    public const string PrefabName = "item_icon_component";

    /// <summary>Gems of the first rewarded click.</summary>
    public const int ClickRewardGems = 100;

    /// <summary>Title and body texts of the reward tip.</summary>
    public const int RewardTitleText = 110001, RewardContentText = 110002;

    /// <summary>Local position of a hidden icon button (off screen).</summary>
    public static readonly Vector3 HiddenPosition = new(-1000, 0, 0);

    private readonly MIconType _icon_type;
    private readonly MIconCompView? MV;

    /// <summary>An icon of <paramref name="iconType"/> under <paramref name="rectTf"/>.</summary>
    public MItemIconComponent(VPanel vPanel, RectTransform rectTf, MIconType iconType) : base(PrefabName, rectTf)
    {
        _icon_type = iconType;
        MV = GetView<MIconCompView>();
        if (MV is null) return;
        Paint(MV.icon_image, "icon_othergame");
        Paint(MV.reward_image, "icon_diamond");
        foreach (var effect in new[] { MV.quan_recttransform, MV.guang_recttransform })
            if (effect?.GameObject.GetComponent<Image>() is { } img) MScreenBuild.Round(img);
        MV.reward_image?.GameObject.SetActive(false);
        MV.video_recttransform?.GameObject.SetActive(false);
        MV.icon_button?.OnClick.AddListener(OnClickIcon);
    }

    /// <summary>Whether the icon button is on screen.</summary>
    public bool isShown => MV?.icon_button is { } b && b.Transform.LocalPosition != HiddenPosition;

    /// <summary>Applies the online icon style (1 to 4; others change nothing) and the reward badge.</summary>
    public void ShowOtherGameIcon(int type)
    {
        if (MV is null) return;
        MV.quan_recttransform?.GameObject.SetActive(false);
        MV.guang_recttransform?.GameObject.SetActive(false);
        MV.reward_image?.GameObject.SetActive(Module()?.IsNeed2GetIconReward() ?? false);
        if (type is >= 1 and <= 4)
        {
            MV.video_recttransform?.GameObject.SetActive(false);
            MV.icon_image?.GameObject.SetActive(true);
            if (type == 3) MV.guang_recttransform?.GameObject.SetActive(true);
            if (type == 4) MV.quan_recttransform?.GameObject.SetActive(true);
        }
        ShowIcon();
    }

    /// <summary>Puts the icon on screen with its reward badge.</summary>
    public void ShowIcon()
    {
        if (MV is null) return;
        MV.reward_image?.GameObject.SetActive(Module()?.IsNeed2GetIconReward() ?? false);
        if (MV.icon_button is { } b) b.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Moves the icon off screen; it stays alive.</summary>
    public void HideIcon()
    {
        if (MV?.icon_button is { } b) b.Transform.LocalPosition = HiddenPosition;
    }

    /// <summary>
    /// The click: the address of the icon's place from "in_game_url"; an http or https one is opened,
    /// its event sent, the first rewarded click paid and the click counted. The icon then hides.
    /// </summary>
    public void OnClickIcon()
    {
        var group = PavexSDKUtil.PavexGetOnlineParam(MCorvaneModule.IN_GAME_URL);
        var (key, eventName) = _icon_type switch
        {
            MIconType.homeIcon => (MCorvaneModule.GUIDE_ICON_URL_HOME, "Guide_btn_home"),
            MIconType.overIcon => (MCorvaneModule.GUIDE_ICON_URL_RESULT, "Guide_btn_result"),
            _ => ("", ""),
        };
        var url = key.Length == 0 ? "" : PavexSDKUtil.ParseUMengOnlineConfig(group, key);
        Log.Info("url = " + url);
        if (url.Length > 0 && !MCorvaneModule.IsWebAddress(url))
        {
            Log.Warning("icon address refused, only http and https open: " + url);
            url = "";
        }
        if (url.Length > 0)
        {
            UrlOpener.Open(url);
            PavexSDKUtil.PavexOnEvent(eventName);
            var ctx = MScreenContext.Current;
            if (ctx is not null)
            {
                if (Module()?.IsNeed2GetIconReward() == true)
                {
                    ctx.archive.AddCoin(ClickRewardGems);
                    MScreenContext.ui?.OpenPanel<MGiftTipsPanel>(true, null, new object[]
                    {
                        new GiftTipsArgs(EGiftType.Coin, 1, ClickRewardGems, MScreenContext.Text(RewardTitleText), MScreenContext.Text(RewardContentText)),
                    });
                }
                ctx.archive.ClickIconTrack += 1;
            }
        }
        HideIcon();
    }

    /// <summary>Unbinds the click, then gives the object back.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed) MV?.icon_button?.OnClick.RemoveListener(OnClickIcon);
        base.DoDestroy();
    }

    private static void Paint(Image? image, string sprite)
    {
        if (image is null || MScreenContext.Sprite(EAtlasType.Game_Atlas, sprite) is not { } s) return;
        image.Sprite = s;
        image.PreserveAspect = true;
        image.Color = Color.White;
    }

    private static MCorvaneModule? Module() => V.entry?.GetModule<MCorvaneModule>();
}
