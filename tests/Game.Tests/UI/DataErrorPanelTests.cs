/*
 * Drives the data-error dialog in a headless UI with the shipped English texts and checks its
 * labels, its buttons and the support mail. The base fixture builds the engine first; the
 * constructor then sets the text source, the support address and the URL handler, which outlive a
 * test, so Dispose resets them before the base tears down. Each test opens the panel with a code,
 * clicks a button by its object path, steps two frames and reads the panel state, the quit flag or
 * the recorded URLs.
 */
using Engine.Web;
using Game.Tests.Screens;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The data-error dialog with the shipped texts: what it says and does for each range of codes.</summary>
public sealed class DataErrorPanelTests : GameUiFixture, IDisposable
{
    private const string Card = "dataerror_panel_canvas/dataerror_panel/card/";
    private readonly RecordingUrlHandler _urls = new();
    private readonly IUrlHandler _oldUrls;

    public DataErrorPanelTests()
    {
        VTools.TextSource = new ShippedTextSource();
        Entry.config.currentLanguage = ELanguage.English;
        MSdkSettings.SupportMail = "help@example.com";
        // SetHandler hands back the handler it replaces, which Dispose needs to restore.
        _oldUrls = UrlOpener.SetHandler(_urls);
    }

    private MDataErrorPanel Panel => Ui.GetPanel<MDataErrorPanel>()!;

    private MDataErrorPanelView View => Panel.GetView<MDataErrorPanelView>()!;

    private void Open(int code)
    {
        Assert.True(Ui.OpenPanel<MDataErrorPanel>(true, null, new object[] { new MDataErrorPanel.ErrorCode(code) }));
        Assert.True(StepUntil(() => Panel.isOpened));
    }

    /// <summary>
    /// Codes 31 and 33 share a body, while 6 and 12 do not; 40 and -1 match no range and get an
    /// empty body with a closing button.
    /// </summary>
    public static TheoryData<int, int, int, bool> Codes => new()
    {
        // code, body text (0: none), right button text, right button quits
        { 1, 300004, 300002, false },
        { 6, 300004, 300002, false },
        { 12, 300005, 300002, false },
        { 25, 300006, 300003, true },
        { 31, 300007, 300002, false },
        { 33, 300007, 300002, false },
        { 40, 0, 300002, false },
        { -1, 0, 300002, false },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_code_range_shows_its_text_and_a_right_button_with_one_action(int code, int body, int right, bool quits)
    {
        Open(code);
        Assert.Equal(VTools.GetLanguageText(300001), View.title_text!.Content);
        Assert.Equal(VTools.GetLanguageText(101004), View.left_text!.Content);
        Assert.Equal(body == 0 ? "" : VTools.GetLanguageText(body), View.content_text!.Content);
        // Without this, a missing shipped text would let the next comparison pass on a blank
        // button.
        Assert.NotEqual("", VTools.GetLanguageText(right));
        Assert.Equal(VTools.GetLanguageText(right), View.right_text!.Content);

        Assert.True(Driver.Click(Card + "right_button"));
        Step(2);
        Assert.Equal(quits, Runtime.QuitRequested);
        Assert.Equal(!quits, Panel.isClosed);
    }

    [Fact]
    public void A_second_opening_replaces_the_right_buttons_action_rather_than_adding_to_it()
    {
        // Code 25 installs the quit action; if it survived the second opening, the click below
        // would also request a quit.
        Open(25);
        Ui.ClosePanel(Panel, true, null);
        Assert.True(StepUntil(() => Panel.isClosed));
        Open(6);
        Assert.True(Driver.Click(Card + "right_button"));
        Step(2);
        Assert.False(Runtime.QuitRequested);
        Assert.True(Panel.isClosed);
    }

    [Fact]
    public void Contact_us_mails_the_code_to_support_and_the_dialog_stays_open()
    {
        // The body is pinned as a literal here, so the check on the mail can rely on MailBody.
        Assert.Equal("(Please Don't Delete)DataError Commit. ErrorCode: 33 ." + "\n\n" + "Thanks for your help!", MDataErrorPanel.MailBody(33));
        Open(33);
        Assert.True(Driver.Click(Card + "left_button"));
        Step(2);
        var mail = Assert.Single(_urls.Opened);
        Assert.StartsWith("mailto:help@example.com?subject=", mail);
        Assert.EndsWith("&body=" + MDataErrorPanel.MailBody(33), Uri.UnescapeDataString(mail));
        Assert.True(Panel.isOpened);
    }

    /// <summary>
    /// The class lists IDisposable again, so a call through the interface lands here and not in the
    /// base's non-virtual Dispose, which must therefore be called explicitly.
    /// </summary>
    void IDisposable.Dispose()
    {
        UrlOpener.SetHandler(_oldUrls);
        MSdkSettings.ResetForTests();
        VTools.TextSource = null;
        base.Dispose();
    }
}
