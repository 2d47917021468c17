using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>The prop gift's open argument: the prop key and how many were given.</summary>
public sealed class GivePropArgs
{
    public GivePropArgs(int key, int count)
    {
        _key = key;
        _count = count;
    }

    public int _key { get; }
    public int _count { get; }
}

/// <summary>Widgets of the prop gift.</summary>
public sealed class MGivePropView : VUIView
{
    public RectTransform? backGround_recttransform;
    public Text? title_text;
    public Text? content_text;
    public Button? select_button;
    public Text? select_text;
    public RectTransform? propPos_recttransform;
    public Image? prop_ray_image;
    public Image? Prop_image;
    public Text? PropCount_text;
}

/// <summary>
/// The gift of an unlocked prop: its picture and description; the select button flies the icon to
/// the prop's place on the HUD (1.5 s of real time), then the HUD gets the button, a tip, and the
/// prop acts once for free.
/// </summary>
public sealed class MGivePropPanel : MPanel
{
    /// <summary>Template name of the gift.</summary>
    public const string PrefabName = "giveprops_panel";

    /// <summary>Texts: title and select.</summary>
    public const int TitleText = 170001, SelectText = 110003;

    /// <summary>Seconds of real time of the icon's flight, and the scale it lands at.</summary>
    public const float FlySeconds = 1.5f, LandScale = 0.3f;

    private MGivePropView? MV;
    private PropbtnRowData? propData;
    private MUItipComp? mUItipuoComp;
    private bool _flying;

    /// <summary>The gift (full screen, stacked by open order).</summary>
    public MGivePropPanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>The prop row gifted now.</summary>
    public PropbtnRowData? gifted => propData;

    /// <summary>Binds the select button; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MGivePropView>();
        MV?.select_button?.OnClick.AddListener(OnSelect);
    }

    /// <summary>The fixed texts; part of every opening.</summary>
    public override void UpdateLanguage()
    {
        MScreenContext.SetText(MV?.title_text, TitleText);
        MScreenContext.SetText(MV?.select_text, SelectText);
    }

    /// <summary>Opens with <c>args[0]</c> as <see cref="GivePropArgs"/>; without one the previous prop stays.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        _flying = false;
        if (args is not { Length: > 0 } || args[0] is not GivePropArgs gift) return;
        propData = MScreenContext.Current?.propbtn?.GetRowData(gift._key, tryGet: true);
        if (propData is null) return;
        if (MV?.content_text is { } c) c.Content = MScreenContext.Text(propData.picdecr);
        if (MV?.Prop_image is { } i && MScreenContext.Sprite(EAtlasType.Game_Atlas, propData.picname) is { } s) i.Sprite = s;
        if (MV?.PropCount_text is { } n) n.Content = "x" + MScreenContext.Number(gift._count);
    }

    /// <summary>Closed: the icon goes home; the HUD gets the prop's button, its tip and the free use.</summary>
    public override void Closed()
    {
        base.Closed();
        if (MV?.prop_ray_image?.Transform is { } icon && MV.propPos_recttransform is { } home)
        {
            icon.SetParent(home, false);
            icon.LocalPosition = new Vector3(0, -50, 0);
            icon.LocalScale = Vector3.One;
        }
        MV?.backGround_recttransform?.GameObject.SetActive(true);
        if (propData is not { } row || MScreenContext.ui?.GetPanel<MGamePanel>() is not { } hud) return;
        if (row.key != MPropBtnUtil.KEYOnBackStep)
        {
            if (MScreenContext.Table<UIConditionSheetData>()?.GetRowData(row.unLockID, tryGet: true) is { } tip && hud.idleGroup is { } idle)
                mUItipuoComp = new MUItipComp(tip, 0, idle);
            hud.OpenPropClickAnim(row);
        }
        hud.CreatPropComp_byUnlock(row);
        if (mUItipuoComp is { isDestroyed: false } made) hud.AddTip(made);
        mUItipuoComp = null;
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed) MV?.select_button?.OnClick.RemoveListener(OnSelect);
        MV = null;
        base.DoDestroy();
    }

    private void OnSelect()
    {
        if (_flying) return;
        if (propData is not { } row || MV?.prop_ray_image?.Transform is not { } icon ||
            MScreenContext.ui?.GetPanel<MGamePanel>()?.idleGroup is not { } idle)
        {
            CloseSelfPanel(true);
            return;
        }
        _flying = true;
        MV.backGround_recttransform?.GameObject.SetActive(false);
        icon.SetParent(idle, true);
        Tweens.Scale(icon, LandScale, FlySeconds).SetUnscaled();
        Tweens.MoveLocal(icon, new Vector3(row.anrposition, 0), FlySeconds).SetUnscaled().OnComplete(() => CloseSelfPanel(false));
    }
}
