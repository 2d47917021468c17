/*
 * Checks which addresses UrlOpener hands to its handler and which it refuses with an error in the
 * log. The handler and the log sink are static state shared with other code, so the constructor
 * swaps in recorders and Dispose puts back what was there before. The tests then compare Open's
 * return value with what the recorders hold.
 */
using Engine.Web;
using Xunit;

namespace Engine.Tests.Web;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly RecordingUrlHandler _recorder = new();
    private readonly RecordingLogSink _log = new();
    private readonly IUrlHandler _oldHandler;
    private readonly ILogSink _oldSink;

    public UrlOpenerTests()
    {
        // The setter returns the handler it replaces; that value is needed to restore it in
        // Dispose.
        _oldHandler = UrlOpener.SetHandler(_recorder);
        _oldSink = Log.SetSink(_log);
    }

    public void Dispose()
    {
        UrlOpener.SetHandler(_oldHandler);
        Log.SetSink(_oldSink);
    }

    /// <summary>
    /// The handler receives the escaped form of the address: a blank arrives as %20.
    /// </summary>
    [Theory]
    [InlineData("https://play.example/store?id=1", "https://play.example/store?id=1")]
    [InlineData("http://example.org/a b", "http://example.org/a%20b")]
    [InlineData("mailto:help@example.org?subject=Hi there", "mailto:help@example.org?subject=Hi%20there")]
    public void Web_and_mail_addresses_pass(string address, string recorded)
    {
        Assert.True(UrlOpener.Open(address));
        Assert.Equal([recorded], _recorder.Opened);
    }

    /// <summary>
    /// Two of these contain a good http address, one behind "-x " and one before a line break, so
    /// the address must be judged as a whole.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/")]
    [InlineData("relative/page.html")]
    [InlineData("-x http://example.org")]
    [InlineData("http://example.org/\nrm -rf")]
    [InlineData("http:///no-host")]
    public void Other_addresses_are_refused_and_logged(string? address)
    {
        Assert.False(UrlOpener.Open(address));
        Assert.Empty(_recorder.Opened);
        Assert.True(_log.Contains(LogLevel.Error, "refused"));
    }

    [Fact]
    public void Desktop_handler_only_logs_by_default()
    {
        var desktop = new DesktopUrlHandler();
        // Takes the recorder's place for this test only; Dispose still restores the handler saved
        // in the constructor.
        UrlOpener.SetHandler(desktop);

        Assert.False(desktop.UseSystemOpener);
        Assert.True(UrlOpener.Open("https://example.org/page"));
        Assert.True(_log.Contains(LogLevel.Info, "https://example.org/page"));
    }
}
