using System.Globalization;
using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The data-error dialog: what a save-file check found, a text chosen by the code's range, a button
/// that mails support with the code, and one that closes it (or, for 20 to 29, quits). Opened
/// directly with one <see cref="ErrorCode"/>.
/// </summary>
public sealed class MDataErrorPanel : MPanel
{
    /// <summary>Template name of the dialog.</summary>
    public const string PrefabName = "dataerror_panel";

    /// <summary>Fixed depth: above the screens, below the loading panels.</summary>
    public const int Depth = 100;

    public const int TitleText = 300001, CloseText = 300002, QuitText = 300003, ContactText = 101004;

    /// <summary>Body of codes 1-9, 10-19, 20-29, of the level-end codes 31-33, and of the unwritable data folder (41).</summary>
    public const int OpenBodyText = 300004, NetBodyText = 300005, FatalBodyText = 300006, BackupBodyText = 300007, NoWriteBodyText = 300010;

    /// <summary>The dialog's open argument: the check's result code.</summary>
    public sealed record ErrorCode(int error);

    private MDataErrorPanelView? MV;
    private ErrorCode? _errorCode;

    public MDataErrorPanel() : base(PrefabName, MPanelType.Middle, Depth) { }

    /// <summary>The code the dialog was last opened with.</summary>
    public ErrorCode? errorCode => _errorCode;

    /// <summary>The mail body that reports <paramref name="code"/>.</summary>
    public static string MailBody(int code) =>
        "(Please Don't Delete)DataError Commit. ErrorCode: " + code.ToString(CultureInfo.InvariantCulture) + " ." + "\n\n" + "Thanks for your help!";

    /// <summary>The body text id (0: none), the right button's text id and whether it quits, for a code.</summary>
    public static (int body, int right, bool quits) Presentation(int code) => code switch
    {
        >= 1 and <= 9 => (OpenBodyText, CloseText, false),
        >= 10 and <= 19 => (NetBodyText, CloseText, false),
        >= 20 and <= 29 => (FatalBodyText, QuitText, true),
        >= MErrorDefine.ERROR_BP_IO and <= MErrorDefine.ERROR_BP_ES3_READ => (BackupBodyText, CloseText, false),
        MErrorDefine.ERROR_IO_NOWRITE => (NoWriteBodyText, CloseText, false),
        _ => (0, CloseText, false),
    };

    public override void DoStart()
    {
        MV = GetView<MDataErrorPanelView>();
        MV?.left_button?.OnClick.AddListener(OnContactUs);
    }

    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        _errorCode = args is { Length: > 0 } ? args[0] as ErrorCode : null;
        if (_errorCode is null)
        {
            Log.Error("打开 MDataErrorPanel 的参数有误，无法获取 ErrorCode!");
            _errorCode = new ErrorCode(MErrorDefine.NO_ERROR);
        }
        var (body, right, quits) = Presentation(_errorCode.error);
        if (MV?.content_text is { } content) content.Content = body == 0 ? "" : VTools.GetLanguageText(body);
        if (MV?.right_text is { } rightText) rightText.Content = VTools.GetLanguageText(right);
        if (MV?.right_button is not { } button) return;
        button.OnClick.RemoveAllListeners();
        if (quits) button.OnClick.AddListener(Quit);
        else button.OnClick.AddListener(() => CloseSelfPanel(true));
    }

    public override void UpdateLanguage()
    {
        if (MV?.title_text is { } title) title.Content = VTools.GetLanguageText(TitleText);
        if (MV?.left_text is { } left) left.Content = VTools.GetLanguageText(ContactText);
    }

    /// <summary>Opens a mail to support naming the code; the dialog stays open.</summary>
    public void OnContactUs() => PavexSDKUtil.SendEmailToUS(MailBody(_errorCode?.error ?? MErrorDefine.NO_ERROR));

    private static void Quit()
    {
        Log.Warning("存档无法使用，退出游戏");
        Runtime.Current.Quit();
    }

    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            MV?.left_button?.OnClick.RemoveListener(OnContactUs);
            MV?.right_button?.OnClick.RemoveAllListeners();
        }
        MV = null;
        base.DoDestroy();
    }
}

/// <summary>The data-error dialog's widgets.</summary>
public sealed class MDataErrorPanelView : VUIView
{
    public Engine.UI.Text? title_text;
    public Engine.UI.Text? content_text;
    public Engine.UI.Button? left_button;
    public Engine.UI.Text? left_text;
    public Engine.UI.Button? right_button;
    public Engine.UI.Text? right_text;
}
