using Engine;
using Engine.UI;
using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// One prop button of the HUD: its icon, its price (while none is held) or its held count, and a tap
/// that runs the prop's action, which pays with a held prop first and gems otherwise. Built and
/// ticked by the HUD; taps arrive in the frame's pointer events.
/// </summary>
public sealed class MPropBtnComp : IPropButton
{
    /// <summary>Seconds of real time before a button whose row has useTime 0 takes taps again.</summary>
    public const float ReenableSeconds = 0.3f;

    /// <summary>Design event sent when gems are short.</summary>
    public const string ShopPopEvent = "ShopBtn:Pop";

    private readonly MGamePanel _hud;
    private readonly PropbtnRowData _row;
    private readonly MBtnPropCompView _view;
    private readonly PropStrategy _strategy;
    private float _reenableAt = -1f;
    private int _shownHeld = -1;

    /// <summary>A button for <paramref name="row"/> under <paramref name="parent"/>, at the row's position.</summary>
    public MPropBtnComp(MGamePanel hud, PropbtnRowData row, RectTransform parent)
    {
        _hud = hud;
        _row = row;
        _strategy = new PropStrategy(row.key);
        gameObject = MLevelTemplates.BuildPropButton("prop_" + MScreenContext.Number(row.key));
        _view = gameObject.GetComponent<MBtnPropCompView>()!;
        _view.BindWidgets();
        var rt = (RectTransform)gameObject.Transform;
        rt.SetParent(parent, false);
        rt.AnchoredPosition = row.anrposition;
        if (_view.use_button is { } b)
        {
            if (b.GetComponent<Image>() is { } img && MScreenContext.Sprite(EAtlasType.Game_Atlas, row.picname) is { } s) img.Sprite = s;
            b.OnClick.AddListener(OnClick);
        }
        RefleshText();
    }

    /// <summary>The button's object.</summary>
    public GameObject gameObject { get; }

    /// <summary>The prop row.</summary>
    public PropbtnRowData row => _row;

    /// <summary>The prop key.</summary>
    public int key => _row.key;

    /// <summary>The button's rectangle.</summary>
    public RectTransform rectTransform => (RectTransform)gameObject.Transform;

    /// <summary>Whether the button takes taps.</summary>
    public bool interactable => _view.use_button?.Interactable ?? false;

    /// <summary>The shown price text and whether its group is visible.</summary>
    public (string text, bool shown) price => (_view.price_text?.Content ?? "", _view.price_text?.Transform.Parent?.GameObject.ActiveSelf ?? false);

    /// <summary>The shown count text and whether it is visible.</summary>
    public (string text, bool shown) count => (_view.count_text?.Content ?? "", _view.count_text?.GameObject.ActiveSelf ?? false);

    /// <summary>Shows the held count ("X 3") when any is held, else the gem price.</summary>
    public void RefleshText()
    {
        var held = _shownHeld = Held();
        var priceGroup = _view.price_text?.Transform.Parent?.GameObject;
        if (_view.price_text is { } p) p.Content = MScreenContext.Number(_row.price);
        if (held > 0)
        {
            priceGroup?.SetActive(false);
            if (_view.count_text is { } c)
            {
                c.GameObject.SetActive(true);
                c.Content = "X " + MScreenContext.Number(held);
            }
        }
        else
        {
            priceGroup?.SetActive(true);
            _view.count_text?.GameObject.SetActive(false);
        }
    }

    /// <summary>Lets the button take taps or not; the aim prop stays off while an aimed shot is pending.</summary>
    public void SetInteractable(bool on)
    {
        if (on && _row.key == MPropBtnUtil.KEYOnSuperAim && (MScreenContext.Current?.archive.MGoldAimCount ?? 0) > 0) on = false;
        SetButton(on);
    }

    /// <summary>After a use: the new count, the button off, and on again 0.3 s of real time later when the row's useTime is 0.</summary>
    public void refleshCompByUseTime()
    {
        RefleshText();
        SetButton(false);
        _reenableAt = _row.useTime == 0 ? Time.UnscaledTime + ReenableSeconds : -1f;
    }

    /// <summary>Too few gems: the shop opens at once on the tab it last showed, and the design event is sent.</summary>
    public void ShowMoneyNoEnoughTips(int price)
    {
        MScreenContext.ui?.OpenPanel<MShopPanel>(true, null, new object[] { new bool[] { true } });
        MScreenContext.Current?.Design(ShopPopEvent);
    }

    /// <summary>Sends a design event while a level of the level mode is in play.</summary>
    public void GAAnlyticsNewDesignEvent(string eventId)
    {
        if (MScreenContext.Current is { } ctx && ctx.scene?.blockMgr is BaseStageBlockMgr) ctx.Design(eventId);
    }

    /// <summary>Floats "-price" over the button.</summary>
    public void ShowCostLabel(int price) => _hud.AddCostLabel(new MCostCoinsComponent(price, rectTransform, true));

    /// <summary>Every frame from the HUD: the texts when the held count changed elsewhere (a bonus, the shop), and the delayed re-enable on real time.</summary>
    public void DoUpdate()
    {
        if (Held() != _shownHeld) RefleshText();
        if (_reenableAt < 0 || Time.UnscaledTime < _reenableAt) return;
        _reenableAt = -1f;
        SetButton(true);
    }

    /// <summary>Unbinds and removes the button.</summary>
    public void Destroy()
    {
        _view.use_button?.OnClick.RemoveListener(OnClick);
        if (gameObject) EngineObject.Destroy(gameObject);
    }

    private int Held() => MScreenContext.Current?.scene?.archive.GetPropBtnCount(_row.key) ?? 0;

    private void SetButton(bool on)
    {
        if (_view.use_button is { } b) b.Interactable = on;
    }

    private void OnClick()
    {
        if (!interactable) return;
        _strategy.propFunction(MScreenContext.Current?.scene, _row, this);
    }
}
