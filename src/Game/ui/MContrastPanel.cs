using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>The comparison's widgets: a grid of rows (level, stars, cups, skins, gems) by columns (label, cloud, local), heads, a message and two choices.</summary>
public sealed class MContrastPanelView : VUIView
{
    public Button? close_button;
    public Text? line11_text, line12_text, line13_text;
    public Text? line21_text, line22_text, line23_text;
    public Text? line31_text, line32_text, line33_text;
    public Text? line41_text, line42_text, line43_text;
    public Text? line51_text, line52_text, line53_text;
    public Text? cloud_text;
    public Text? local_text;
    public Text? content_text;
    public Button? left_button;
    public Text? left_text;
    public Button? right_button;
    public Text? right_text;
}

/// <summary>
/// The save comparison: a newly logged-in account's cloud save beside the local one. The left
/// button chooses the cloud save, the right one the local save; the choice's action closes the
/// dialog, which never closes by itself. Opened with [cloud, local] <see cref="MContrastData"/>.
/// </summary>
public sealed class MContrastPanel : MPanel
{
    /// <summary>Template name of the comparison.</summary>
    public const string PrefabName = "contrast_panel";

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    private MContrastPanelView? MV;
    private MContrastData? data1;
    private MContrastData? data2;

    /// <summary>A comparison panel (kind Full, stacked by open order).</summary>
    public MContrastPanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>The cloud save shown now.</summary>
    public MContrastData? cloud => data1;

    /// <summary>The local save shown now.</summary>
    public MContrastData? local => data2;

    /// <summary>Registers the template.</summary>
    public static void RegisterTemplate() => VUITemplatePool.Register(VUIModule.ShortPathOf(PrefabName, EUIAsset.Panel), Build);

    /// <summary>Binds the two choices; the close button has no action.</summary>
    public override void DoStart()
    {
        MV = GetView<MContrastPanelView>();
        MV?.left_button?.OnClick.AddListener(OnCloud);
        MV?.right_button?.OnClick.AddListener(OnLocal);
    }

    /// <summary>Keeps the two records and writes their numbers.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        data1 = args is { Length: > 1 } ? args[0] as MContrastData : null;
        data2 = args is { Length: > 1 } ? args[1] as MContrastData : null;
        if (data1 is null || data2 is null) Log.Error("打开 ContrastPanel 的参数有误，无法获取 MContrastData!");
        if (MV is null) return;
        Show(MV.line12_text, data1?.level); Show(MV.line13_text, data2?.level);
        Show(MV.line22_text, data1?.star); Show(MV.line23_text, data2?.star);
        Show(MV.line32_text, data1?.cup); Show(MV.line33_text, data2?.cup);
        Show(MV.line42_text, data1?.skin); Show(MV.line43_text, data2?.skin);
        Show(MV.line52_text, data1?.diamond); Show(MV.line53_text, data2?.diamond);
    }

    /// <summary>The labels in the player's language.</summary>
    public override void UpdateLanguage()
    {
        if (MV is null) return;
        Text(MV.line11_text, 116001);
        Text(MV.line21_text, 116002);
        Text(MV.line31_text, 116003);
        Text(MV.line41_text, 116004);
        Text(MV.line51_text, 116008);
        Text(MV.cloud_text, 116009);
        Text(MV.local_text, 116010);
        Text(MV.content_text, 116011);
        Text(MV.left_text, 116012);
        Text(MV.right_text, 116013);
    }

    /// <summary>Closed: the records are forgotten.</summary>
    public override void Closed()
    {
        base.Closed();
        data1 = null;
        data2 = null;
    }

    /// <summary>Unbinds the choices, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            MV?.left_button?.OnClick.RemoveListener(OnCloud);
            MV?.right_button?.OnClick.RemoveListener(OnLocal);
        }
        MV = null;
        base.DoDestroy();
    }

    private void OnCloud() => Act(data1?.onAct);

    private void OnLocal() => Act(data2?.onAct);

    private static void Act(Action? act)
    {
        if (act is null) return;
        try { act(); }
        catch (Exception e) { Log.Error("MContrastPanel action failed: " + e); }
    }

    private static void Show(Text? text, int? value)
    {
        if (text is not null) text.Content = value?.ToString(CultureInfo.InvariantCulture) ?? "";
    }

    private static void Text(Text? text, int id)
    {
        if (text is not null) text.Content = VTools.GetLanguageText(id);
    }

    // A dark card: the column heads, five rows of label, cloud and local, the message, the two choices.
    private static GameObject Build()
    {
        var root = MUIBuild.Root<MContrastPanelView>(PrefabName);
        MUIBuild.Image(MUIBuild.Fill("dimmer", root.Transform), MUIPalette.Dimmer);
        var card = MUIBuild.Element("card", root.Transform, Center, Vector2.Zero, new Vector2(640, 820));
        MUIBuild.Image(card, MUIPalette.Card);
        var top = new Vector2(0.5f, 1f);
        Cell("content_text", card, top, new Vector2(0, -70), new Vector2(580, 90), MUIBuild.BodySize);
        Cell("cloud_text", card, top, new Vector2(60, -160), new Vector2(180, 60), MUIBuild.BodySize);
        Cell("local_text", card, top, new Vector2(230, -160), new Vector2(180, 60), MUIBuild.BodySize);
        for (var row = 1; row <= 5; row++)
        {
            var y = -160 - row * 80;
            Cell("line" + row + "1_text", card, top, new Vector2(-170, y), new Vector2(260, 60), MUIBuild.BodySize);
            Cell("line" + row + "2_text", card, top, new Vector2(60, y), new Vector2(180, 60), MUIBuild.TitleSize);
            Cell("line" + row + "3_text", card, top, new Vector2(230, y), new Vector2(180, 60), MUIBuild.TitleSize);
        }
        MUIBuild.Button("left_button", card, new Vector2(0.5f, 0), new Vector2(-150, 80), new Vector2(260, 84), MUIPalette.Spinner, "left_text", MUIPalette.TextDark);
        MUIBuild.Button("right_button", card, new Vector2(0.5f, 0), new Vector2(150, 80), new Vector2(260, 84), MUIPalette.Accept, "right_text", MUIPalette.TextDark);
        MDialogTemplates.CloseCross(card, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(56, 56), MUIPalette.Decline);
        return root;
    }

    private static void Cell(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, int fontSize) =>
        MUIBuild.Label(MUIBuild.Element(name, parent, anchor, position, size), fontSize, MUIPalette.TextLight, TextAnchor.MiddleCenter);
}
