using System.Globalization;
using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>The numbers of one save that the recovery report compares: unlocked levels, stars, owned skins and gems.</summary>
public sealed record MOldToNewData(int Level, int Stars, int Skins, int Coin);

/// <summary>
/// The report after an earlier version's progress was recovered: before and after, row by row.
/// Opened directly with two <see cref="MOldToNewData"/>; anything else leaves the numbers unset.
/// </summary>
public sealed class MOldToNewPanel : MPanel
{
    /// <summary>Template name of the report.</summary>
    public const string PrefabName = "oldtonew_panel";

    /// <summary>Fixed depth: above every screen and the loading panels.</summary>
    public const int Depth = 1500;

    public const int LevelText = 116001, StarsText = 116002, SkinsText = 116004, CoinText = 116008;
    public const int OldText = 119001, NowText = 119002, ContentText = 119003, CloseText = 119004;

    private MoldtonewPanelView? MV;

    public MOldToNewPanel() : base(PrefabName, MPanelType.Full, Depth) { }

    public override void DoStart()
    {
        MV = GetView<MoldtonewPanelView>();
        MV?.close_button?.OnClick.AddListener(OnClose);
    }

    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        if (MV is null) return;
        if (args is not { Length: 2 } || args[0] is not MOldToNewData before || args[1] is not MOldToNewData after)
        {
            Log.Error("打开 MOldToNewPanel 的参数有误，需要两个 MOldToNewData!");
            return;
        }
        Show(MV.line12_text, before.Level); Show(MV.line13_text, after.Level);
        Show(MV.line22_text, before.Stars); Show(MV.line23_text, after.Stars);
        Show(MV.line42_text, before.Skins); Show(MV.line43_text, after.Skins);
        Show(MV.line52_text, before.Coin); Show(MV.line53_text, after.Coin);
    }

    public override void UpdateLanguage()
    {
        if (MV is null) return;
        Set(MV.line11_text, LevelText);
        Set(MV.line21_text, StarsText);
        Set(MV.line41_text, SkinsText);
        Set(MV.line51_text, CoinText);
        Set(MV.old_text, OldText);
        Set(MV.pre_text, NowText);
        Set(MV.content_text, ContentText);
        Set(MV.close_text, CloseText);
    }

    private void OnClose() => CloseSelfPanel(false);

    private static void Show(Text? text, int value)
    {
        if (text is not null) text.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    private static void Set(Text? text, int id)
    {
        if (text is not null) text.Content = VTools.GetLanguageText(id);
    }

    public override void DoDestroy()
    {
        if (!isDestroyed) MV?.close_button?.OnClick.RemoveListener(OnClose);
        MV = null;
        base.DoDestroy();
    }
}

/// <summary>The recovery report's widgets.</summary>
public sealed class MoldtonewPanelView : VUIView
{
    public Text? line11_text, line12_text, line13_text;
    public Text? line21_text, line22_text, line23_text;
    public Text? line41_text, line42_text, line43_text;
    public Text? line51_text, line52_text, line53_text;
    public Text? old_text, pre_text, content_text;
    public Button? close_button;
    public Text? close_text;
}
