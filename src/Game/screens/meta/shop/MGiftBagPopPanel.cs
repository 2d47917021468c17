using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>Widgets of the gift-bag pop-up.</summary>
public sealed class MGiftBagPanelView : VUIView
{
    public Button? close_button;
    public ScrollRect? giftbag_scrollrect;
}

/// <summary>
/// The gift-bag offer that interrupts the player after a shop opening, a lost level or a restart:
/// the bags on offer in one column, built afresh at every opening. Driven by the UI module.
/// </summary>
public sealed class MGiftBagPopPanel : MPanel
{
    /// <summary>Template name of the pop-up.</summary>
    public const string PrefabName = "giftbagpop_panel";

    /// <summary>Cells per row.</summary>
    public const int _giftbagColumnMax = 1;

    /// <summary>A cell's size and padding, canvas units.</summary>
    public static readonly Vector2 CellSize = new(552.8f, 342.2f);

    /// <summary>Padding around each cell.</summary>
    public static readonly RectOffset CellPadding = new(20, 20, 45, 20);

    private MGiftBagPanelView? MV;
    private UGUIEndlessScrollV<MPopGiftComp, ProductRowData>? _giftbagEndlessScrollV;

    /// <summary>The pop-up (full screen, stacked by open order).</summary>
    public MGiftBagPopPanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>The list shown now; null while closed or with no bag on offer.</summary>
    public UGUIEndlessScrollV<MPopGiftComp, ProductRowData>? list => _giftbagEndlessScrollV;

    /// <summary>The cell template it builds.</summary>
    public override List<string> PreLoadComponents(object[] args)
    {
        var list = base.PreLoadComponents(args);
        list.Add(VUIModule.ShortPathOf(MPopGiftComp.PrefabName, EUIAsset.Component));
        return list;
    }

    /// <summary>Binds the close button; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MGiftBagPanelView>();
        MV?.close_button?.OnClick.AddListener(OnClose);
    }

    /// <summary>Opens with the bags on offer, and reports how many there are.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        RemoveList();
        var ctx = MScreenContext.Current;
        var offer = V.Module<GiftbagControlModule>()?.AllGiftData;
        if (offer is { Count: > 0 } && MV?.giftbag_scrollrect is { } scroll)
        {
            var content = scroll.Content;
            var height = (scroll.Transform as RectTransform)?.Size.Y ?? 0f;
            _giftbagEndlessScrollV = new UGUIEndlessScrollV<MPopGiftComp, ProductRowData>(scroll, height, _giftbagColumnMax, CellSize, CellPadding,
                offer, false, row => new MPopGiftComp(content, row), true);
            ctx?.Design("SPREE" + MScreenContext.Number(offer.Count) + "1");
        }
        else ctx?.Design("SPREE1");
    }

    /// <summary>Redraws every shown cell.</summary>
    public void Deal2RefleshGiftbagItem() => _giftbagEndlessScrollV?.RefleshAllShowingItemsState();

    /// <summary>Once closed the list is removed, so the next opening builds it afresh.</summary>
    public override void Closed()
    {
        RemoveList();
        base.Closed();
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            RemoveList();
            MV?.close_button?.OnClick.RemoveListener(OnClose);
        }
        MV = null;
        base.DoDestroy();
    }

    private void RemoveList()
    {
        _giftbagEndlessScrollV?.RemoveEndlessControll();
        _giftbagEndlessScrollV = null;
    }

    private void OnClose()
    {
        MScreenContext.Current?.Click();
        CloseSelfPanel(false);
    }
}
