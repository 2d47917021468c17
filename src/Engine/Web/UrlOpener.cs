using System.Diagnostics;

namespace Engine.Web;

/// <summary>Receives the addresses that passed <see cref="UrlOpener"/>'s checks.</summary>
public interface IUrlHandler
{
    /// <summary>Opens (or records) an absolute http, https or mailto address; false when it failed.</summary>
    bool Open(Uri address);
}

/// <summary>
/// Opens web pages and mail drafts for the player. Only http, https and mailto addresses pass; the
/// desktop handler only logs them unless system opening is allowed. Main thread, any phase.
/// </summary>
public static class UrlOpener
{
    private static readonly object _gate = new();
    private static IUrlHandler _handler = new DesktopUrlHandler();

    /// <summary>Replaces the handler; returns the previous one so a test can put it back.</summary>
    public static IUrlHandler SetHandler(IUrlHandler handler)
    {
        lock (_gate)
        {
            var old = _handler;
            _handler = handler;
            return old;
        }
    }

    /// <summary>True for an address the opener accepts: absolute, http, https or mailto, no control characters.</summary>
    public static bool IsAllowed(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeMailto)
            return false;
        if (parsed.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Opens <paramref name="address"/>; a refused or failed address logs an error and gives false.</summary>
    public static bool Open(string? address)
    {
        if (!IsAllowed(address, out var uri))
        {
            Log.Error("refused to open address: " + (address ?? "(null)"));
            return false;
        }
        IUrlHandler handler;
        lock (_gate) handler = _handler;
        return handler.Open(uri!);
    }
}

/// <summary>
/// The desktop handler: logs each address and, only when <see cref="UseSystemOpener"/> is on, hands
/// it to xdg-open as a single argument (never through a shell).
/// </summary>
public sealed class DesktopUrlHandler : IUrlHandler
{
    /// <summary>The program that opens an address with the user's preferred application.</summary>
    public const string SystemOpener = "xdg-open";

    /// <summary>When false (the default) addresses are only logged.</summary>
    public bool UseSystemOpener { get; set; }

    public bool Open(Uri address)
    {
        var text = address.AbsoluteUri;
        Log.Info("open address: " + text);
        if (!UseSystemOpener) return true;
        try
        {
            var start = new ProcessStartInfo(SystemOpener) { UseShellExecute = false, CreateNoWindow = true };
            start.ArgumentList.Add(text);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error("could not open address " + text + ": " + ex.Message);
            return false;
        }
    }
}

/// <summary>Keeps every address it is given, opening nothing; for tests.</summary>
public sealed class RecordingUrlHandler : IUrlHandler
{
    private readonly object _gate = new();
    private readonly List<string> _opened = new();

    /// <summary>The addresses in the order they arrived, as absolute URIs.</summary>
    public IReadOnlyList<string> Opened
    {
        get { lock (_gate) return _opened.ToArray(); }
    }

    public bool Open(Uri address)
    {
        lock (_gate) _opened.Add(address.AbsoluteUri);
        return true;
    }
}
