using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the timed-promotion offer.</summary>
public sealed class MPromotionPanelView : VUIView
{
    public Image? bg_image;
    public Text? onSale_text;
    public Image? box_image;
    public Image? diamond_image;
    public Text? new_text;
    public Image? prop1_image, prop2_image, prop3_image, prop4_image, prop5_image, prop6_image;
    public Text? prop1_text, prop2_text, prop3_text, prop4_text, prop5_text, prop6_text;
    public Image? tips_image;
    public Text? tip_text;
    public Button? close_button;
    public Text? title_text;
    public Text? time_text;
}

/// <summary>
/// The timed-promotion offer with its countdown: laid out by its row (10001 to 10003), it shows the
/// time left and closes itself when the countdown ends. Nothing in the game pops it yet; it is
/// registered with the other screens. There is no purchase: the offer only shows.
/// </summary>
public sealed class MPromotionPanel : MPanel
{
    /// <summary>Template name of the offer.</summary>
    public const string PrefabName = "promotion_panel";

    /// <summary>Texts: the tip and the default title.</summary>
    public const int TipText = 118007, DefaultTitleText = 118008;

    private MPromotionPanelView? MV;
    private PromotionRowData? _mdata;
    private MPromotionModule? _module;

    /// <summary>The offer (middle-sized, stacked by open order).</summary>
    public MPromotionPanel() : base(PrefabName, MPanelType.Middle) { }

    /// <summary>The row shown.</summary>
    public PromotionRowData? shownRow => _mdata;

    /// <summary>Binds the close button; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MPromotionPanelView>();
        MV?.close_button?.OnClick.AddListener(OnClose);
    }

    /// <summary>The tip and the default title; part of every opening.</summary>
    public override void UpdateLanguage()
    {
        if (MV?.tip_text is { } tip) tip.Content = MScreenContext.Text(TipText);
        if (MV?.title_text is { } title) title.Content = MScreenContext.Text(DefaultTitleText);
    }

    /// <summary>Opens with <c>args[0]</c> as the row: its price, its layout, and the countdown followed.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        _mdata = args is { Length: > 0 } && args[0] is PromotionRowData row ? row : null;
        if (_mdata is null) return;
        if (MV?.new_text is { } price) price.Content = _mdata.payPrice;
        Unsubscribe();
        _module = V.Module<MPromotionModule>();
        if (_module is not null) _module.onShowLimitProm += OnCheckLimitProm;
        Layout(_mdata.key);
    }

    /// <summary>Closing stops following the countdown.</summary>
    public override void Close(bool direct)
    {
        base.Close(direct);
        Unsubscribe();
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            Unsubscribe();
            MV?.close_button?.OnClick.RemoveListener(OnClose);
        }
        MV = null;
        base.DoDestroy();
    }

    private void OnCheckLimitProm(bool isShow, string time)
    {
        if (isShow)
        {
            if (MV?.time_text is { } t) t.Content = time;
        }
        else if (isOpened || isOpening) CloseSelfPanel(false);
    }

    private void Layout(int key)
    {
        if (MV is null) return;
        var (title, props, last, sale, box, tips, bg) = key switch
        {
            10003 => (118006, "x7", "x10", "+200%", "img_shop_box_c", false, "img_shop_frame"),
            10002 => (118005, "x3", "x10", "+200%", "img_shop_box_d", false, "img_shop_frame"),
            10001 => (118001, "x100", "x100", "+500%", null, true, "img_prompt_box"),
            _ => (0, null, null, null, null, false, null),
        };
        if (title == 0) return;
        if (MV.title_text is { } tt) tt.Content = MScreenContext.Text(title);
        var texts = new[] { MV.prop1_text, MV.prop2_text, MV.prop3_text, MV.prop4_text, MV.prop5_text };
        foreach (var t in texts)
            if (t is not null) t.Content = props!;
        if (MV.prop6_text is { } p6) p6.Content = last!;
        if (MV.onSale_text is { } s) s.Content = sale!;
        MV.box_image?.GameObject.SetActive(box is not null);
        if (box is not null && MV.box_image is { } b) b.Sprite = MScreenContext.Sprite(EAtlasType.Game_Atlas, box) ?? b.Sprite;
        MV.tips_image?.GameObject.SetActive(tips);
        if (MV.bg_image is { } bgi) bgi.Sprite = MScreenContext.Sprite(EAtlasType.Game_Atlas, bg) ?? bgi.Sprite;
        var images = new[] { MV.prop1_image, MV.prop2_image, MV.prop3_image, MV.prop4_image, MV.prop5_image, MV.prop6_image };
        // The prop pictures in the order the packs list them; the gem offer of 10001 shows none.
        var sprites = new[] { "icon_prop_1", "icon_prop_3", "icon_prop_2", "icon_prop_4", "icon_prop_6", "icon_prop_7" };
        for (var i = 0; i < images.Length; i++)
            if (images[i] is { } img) img.Sprite = tips ? null : MScreenContext.Sprite(EAtlasType.Game_Atlas, sprites[i]);
        if (!tips && MV.diamond_image is { } d) d.Sprite = MScreenContext.Sprite(EAtlasType.Game_Atlas, key == 10003 ? "img_2000" : "img_1000") ?? d.Sprite;
    }

    private void Unsubscribe()
    {
        if (_module is not null) _module.onShowLimitProm -= OnCheckLimitProm;
        _module = null;
    }

    private void OnClose()
    {
        PavexSDKUtil.PavexOnEvent("PromDiam400", "0");
        MScreenContext.Current?.Design("Pack:Close");
        CloseSelfPanel(false);
    }
}
