using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>What the desktop sign-in picker offers: the accounts, and what choosing one or cancelling does.</summary>
public sealed record MSocialPickerArgs(IReadOnlyList<DesktopSocialSdk.Account> accounts, Action<DesktopSocialSdk.Account> onChoose, Action onCancel);

/// <summary>The picker's widgets: one button per account (<c>account{n}_button</c> with <c>account{n}_text</c>) and a cancel button.</summary>
public sealed class MSocialPickerPanelView : VUIView
{
    public Text? title_text;
    public Button? cancel_button;
    public Text? cancel_text;
}

/// <summary>
/// The desktop's sign-in screen in place of the social network's own: the player picks one of the
/// stand-in accounts or cancels. Either answer closes it and is given once.
/// </summary>
public sealed class MSocialPickerPanel : MPanel
{
    /// <summary>Template name of the picker.</summary>
    public const string PrefabName = "social_picker_panel";

    /// <summary>Most accounts the picker shows: the desktop's stand-in accounts.</summary>
    public static readonly int MaxAccounts = DesktopSocialSdk.Accounts.Count;

    /// <summary>Height of one account button, canvas units.</summary>
    private const float RowHeight = 100f;

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    private MSocialPickerPanelView? MV;
    private MSocialPickerArgs? _args;

    /// <summary>Fixed depth of the picker: like the social network's own sign-in, it stands over every game screen.</summary>
    public const int PickerDepth = 900;

    /// <summary>A picker panel (kind Full, above the game's screens).</summary>
    public MSocialPickerPanel() : base(PrefabName, MPanelType.Full, PickerDepth) { }

    /// <summary>Registers the template.</summary>
    public static void RegisterTemplate() => VUITemplatePool.Register(VUIModule.ShortPathOf(PrefabName, EUIAsset.Panel), Build);

    /// <summary>Binds the buttons; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MSocialPickerPanelView>();
        MV?.cancel_button?.OnClick.AddListener(OnCancel);
        for (var i = 0; i < MaxAccounts; i++)
        {
            var index = i;
            AccountButton(i)?.OnClick.AddListener(() => OnChoose(index));
        }
    }

    /// <summary>Opens with <c>args[0]</c>, an <see cref="MSocialPickerArgs"/>, and names one button per account.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        _args = args is { Length: > 0 } ? args[0] as MSocialPickerArgs : null;
        if (MV?.title_text is { } title) title.Content = VTools.GetLanguageText(116005);
        if (MV?.cancel_text is { } cancel) cancel.Content = VTools.GetLanguageText(116020);
        for (var i = 0; i < MaxAccounts; i++)
        {
            var button = AccountButton(i);
            var account = _args is not null && i < _args.accounts.Count ? _args.accounts[i] : null;
            button?.GameObject.SetActive(account is not null);
            if (account is not null && button?.Transform.Find("account" + i + "_text")?.GameObject.GetComponent<Text>() is { } text)
                text.Content = account.name;
        }
    }

    /// <summary>Unbinds the cancel button, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed) MV?.cancel_button?.OnClick.RemoveListener(OnCancel);
        MV = null;
        base.DoDestroy();
    }

    private Button? AccountButton(int i) => gameobject?.Transform.Find("card")?.Find("account" + i + "_button")?.GameObject.GetComponent<Button>();

    private void OnChoose(int index)
    {
        var args = _args;
        _args = null;
        if (args is null || index >= args.accounts.Count) return;
        CloseSelfPanel(false);
        args.onChoose(args.accounts[index]);
    }

    private void OnCancel()
    {
        var args = _args;
        _args = null;
        CloseSelfPanel(false);
        args?.onCancel();
    }

    // Laid out as the other dialogs: a rounded card, a gold title, rounded account rows and a red cancel.
    private static GameObject Build()
    {
        var root = MUIBuild.Root<MSocialPickerPanelView>(PrefabName);
        MUIBuild.Image(MUIBuild.Fill("dimmer", root.Transform), MUIPalette.Dimmer);
        var height = 240 + MaxAccounts * (RowHeight + 20);
        var card = MScreenBuild.Card("card", root.Transform, Center, Vector2.Zero, new Vector2(560, height), MUIPalette.Card, true);
        MScreenBuild.Label("title_text", card, MScreenBuild.Top, new Vector2(0, -60), new Vector2(520, 80), MUIBuild.TitleSize, MScreenPalette.StarLit);
        for (var i = 0; i < MaxAccounts; i++)
        {
            var y = -150 - i * (RowHeight + 20);
            var row = MScreenBuild.Button("account" + i + "_button", card, MScreenBuild.Top, new Vector2(0, y), new Vector2(460, RowHeight), MScreenPalette.Secondary,
                "", "account" + i + "_text", icon: "icon_f");
            // The label leaves the avatar on the left free.
            if (row.Transform.Find("account" + i + "_text") is RectTransform label) label.OffsetMin = new Vector2(RowHeight, 0);
        }
        MScreenBuild.Button("cancel_button", card, MScreenBuild.Bottom, new Vector2(0, 70), new Vector2(240, 84), MUIPalette.Decline, "", "cancel_text");
        return root;
    }
}
