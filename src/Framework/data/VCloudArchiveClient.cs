using Engine;

namespace Ostrel;

/// <summary>
/// Where the cloud archive lives and how a request proves whose save it is: the server's base
/// address (https; plain http only to 127.0.0.1, for a local test server) and the access token of
/// the account a request is for, sent as "Authorization: Bearer ...". The server must verify that
/// token against the account before it serves or replaces a save. The token is never logged.
/// </summary>
public sealed class VCloudArchiveClient
{
    /// <summary>Path of the upload form below the base address.</summary>
    public const string UploadPath = "/upload_data_file.php";

    /// <summary>Seconds an upload or download may take before it counts as a network failure.</summary>
    public const double DefaultTimeoutSeconds = 20;

    private readonly Func<string, string, string?> _accessToken;

    private VCloudArchiveClient(string baseUrl, Func<string, string, string?> accessToken)
    {
        cloud_url = baseUrl;
        _accessToken = accessToken;
    }

    /// <summary>The server's base address, without a trailing slash.</summary>
    public string cloud_url { get; }

    /// <summary>The upload form's address.</summary>
    public string upload_full_url => cloud_url + UploadPath;

    /// <summary>Seconds a request may take.</summary>
    public double timeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    /// <summary>
    /// A client for <paramref name="baseUrl"/>; null when the address is empty (the cloud archive is
    /// off) or refused (logged): not absolute, not https, or http to anything but 127.0.0.1.
    /// <paramref name="accessToken"/> answers the token of an account (platform, id), null when none is known.
    /// </summary>
    public static VCloudArchiveClient? Create(string? baseUrl, Func<string, string, string?> accessToken)
    {
        if (string.IsNullOrWhiteSpace(baseUrl)) return null;
        var text = baseUrl.Trim().TrimEnd('/');
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
        {
            Log.Error("cloud archive: refused the address \"" + text + "\": not an absolute address");
            return null;
        }
        var loopbackHttp = uri.Scheme == Uri.UriSchemeHttp && uri.Host == "127.0.0.1";
        if (uri.Scheme != Uri.UriSchemeHttps && !loopbackHttp)
        {
            Log.Error("cloud archive: refused the address \"" + text + "\": saves travel over https only");
            return null;
        }
        return new VCloudArchiveClient(text, accessToken);
    }

    /// <summary>The address of an account's cloud file, escaped as a URI.</summary>
    public string DownloadUrl(string productName, string platform, string digest) =>
        Engine.Web.WebEscape.Address(cloud_url + "/" + productName + "/" + platform + "/" + digest + VArchiveModule.CloudFileSuffix);

    /// <summary>The authorisation header of an account's request; none when no token is known (the server then refuses it).</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? HeadersFor(string platform, string id)
    {
        string? token;
        try
        {
            token = _accessToken(platform, id);
        }
        catch (Exception e)
        {
            Log.Error("cloud archive: the access token could not be read: " + e.Message);
            token = null;
        }
        if (string.IsNullOrEmpty(token))
        {
            Log.Warning("cloud archive: no access token for the account; the server will refuse the request");
            return null;
        }
        return [new KeyValuePair<string, string>("Authorization", "Bearer " + token)];
    }
}
