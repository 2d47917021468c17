using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Net.NetworkInformation;
using System.Text;

namespace Engine.Web;

/// <summary>
/// Starts web requests and publishes their results. It owns the one HTTP client of the process.
/// Requests run on the thread pool; <see cref="Poll"/>, called once per frame by the frame loop on
/// the main thread, makes finished requests done and runs their callbacks. A request is never
/// published in the frame in which it started. It sends nothing unless a caller gives an address.
/// </summary>
public sealed class WebClientHub : IDisposable
{
    /// <summary>Largest body a request takes unless it asks for less, in bytes, counted on the wire and again after decompression; a larger answer ends as a data error.</summary>
    public const long MaxBodyBytes = 64L * 1024 * 1024;

    /// <summary>Limit for services that answer a short text (time, statistics, log service, upload receipts).</summary>
    public const long SmallAnswerBytes = 4 * 1024;

    /// <summary>Most of an error page (status outside 200-299) that is kept; the rest is not read.</summary>
    public const int ErrorPageBytes = 4 * 1024;

    /// <summary>Longest reason phrase kept in an error text.</summary>
    private const int MaxReasonChars = 100;

    /// <summary>How long a detected reachability is reused, in milliseconds of real time.</summary>
    public const int ReachabilityRefreshMs = 2000;

    /// <summary>Size of the copy buffer between the answer and memory or file, in bytes.</summary>
    private const int CopyBufferBytes = 81920;

    private readonly HttpClient _client;
    private readonly Func<long> _frameClock;
    private readonly object _gate = new();
    private readonly List<WebRequest> _live = new();
    private long _pollCount;
    private bool _disposed;
    private Reachability _detected;
    private long _detectedAtMs = long.MinValue;

    /// <summary>
    /// Makes a hub. <paramref name="frameClock"/> gives the current frame number so that results
    /// wait for a later frame wherever the poll sits in the frame; without it the hub counts its
    /// own polls, which suits a poll at the start of the frame.
    /// </summary>
    public WebClientHub(Func<long>? frameClock = null)
    {
        _frameClock = frameClock ?? (() => Interlocked.Read(ref _pollCount));
        // No redirect is followed: each caller checks its own address, and a hop elsewhere would
        // bypass that check. Bodies are decompressed here, not in the handler, so both the wire
        // bytes and the decoded bytes are counted against the request's limit.
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        foreach (var coding in new[] { "gzip", "deflate", "br" })
            _client.DefaultRequestHeaders.AcceptEncoding.Add(new StringWithQualityHeaderValue(coding));
        var product = new ProductInfoHeaderValue(SafeToken(Platform.ProductName), SafeToken(Platform.Version));
        _client.DefaultRequestHeaders.UserAgent.Add(product);
    }

    /// <summary>When set, <see cref="Reachability"/> reports this instead of asking the system (tests, offline mode).</summary>
    public Reachability? ReachabilityOverride { get; set; }

    /// <summary>
    /// How the device reaches the network: on the desktop <see cref="Web.Reachability.LocalNetwork"/>
    /// while any non-loopback interface is up, else <see cref="Web.Reachability.None"/>. Any phase.
    /// </summary>
    public Reachability Reachability
    {
        get
        {
            if (ReachabilityOverride is { } forced) return forced;
            var now = Environment.TickCount64;
            if (_detectedAtMs == long.MinValue || now - _detectedAtMs >= ReachabilityRefreshMs)
            {
                _detected = DetectReachability();
                _detectedAtMs = now;
            }
            return _detected;
        }
    }

    /// <summary>Requests started and not yet published or disposed.</summary>
    public int PendingCount
    {
        get { lock (_gate) return _live.Count; }
    }

    /// <summary>
    /// GET of <paramref name="url"/> (http, https, file:// or an absolute local path), body kept in
    /// memory. <paramref name="timeoutSeconds"/> of 0 means no limit. <paramref name="headers"/> are
    /// sent with an http(s) request as they stand. A body above <paramref name="maxBodyBytes"/> (on
    /// the wire or decompressed) ends as a data error. The callback runs inside a later
    /// <see cref="Poll"/>. Main thread, any phase.
    /// </summary>
    public WebRequest Get(string url, double timeoutSeconds = 0, Action<WebRequest>? onDone = null,
        IReadOnlyList<KeyValuePair<string, string>>? headers = null, long maxBodyBytes = MaxBodyBytes) =>
        Start(url, WebRequestKind.Get, timeoutSeconds, null, null, onDone, headers, maxBodyBytes);

    /// <summary>
    /// Multipart POST of <paramref name="form"/> to an http or https <paramref name="url"/>. The form
    /// and <paramref name="headers"/> are copied now; the answer is limited as for <see cref="Get"/>.
    /// The callback runs inside a later <see cref="Poll"/>. Main thread, any phase.
    /// </summary>
    public WebRequest Post(string url, WebForm form, double timeoutSeconds = 0, Action<WebRequest>? onDone = null,
        IReadOnlyList<KeyValuePair<string, string>>? headers = null, long maxBodyBytes = MaxBodyBytes) =>
        Start(url, WebRequestKind.Post, timeoutSeconds, null, form.Parts.ToArray(), onDone, headers, maxBodyBytes);

    /// <summary>
    /// GET of <paramref name="url"/> into <paramref name="targetPath"/>. The body is streamed to a
    /// temporary file beside the target, which replaces the target only after a good answer arrived
    /// whole and within <paramref name="maxBodyBytes"/>; on any failure the target is left as it was
    /// and the temporary file is gone. Main thread, any phase.
    /// </summary>
    public WebRequest Download(string url, string targetPath, double timeoutSeconds = 0, Action<WebRequest>? onDone = null,
        IReadOnlyList<KeyValuePair<string, string>>? headers = null, long maxBodyBytes = MaxBodyBytes) =>
        Start(url, WebRequestKind.Download, timeoutSeconds, targetPath, null, onDone, headers, maxBodyBytes);

    /// <summary>
    /// Publishes every request whose transfer has finished and that started in an earlier frame,
    /// in start order, then runs their callbacks; refreshes the progress of the others. Called once
    /// per frame by the frame loop, on the main thread.
    /// </summary>
    public void Poll()
    {
        Interlocked.Increment(ref _pollCount);
        var frame = _frameClock();
        List<WebRequest>? done = null;
        lock (_gate)
        {
            for (var i = 0; i < _live.Count; i++)
            {
                var request = _live[i];
                if (request.IsDisposed)
                {
                    _live.RemoveAt(i--);
                    continue;
                }
                // Started this frame: its result waits for a later frame even if it is already in.
                if (request.StartFrame >= frame) continue;
                if (request.Publish())
                {
                    _live.RemoveAt(i--);
                    (done ??= new List<WebRequest>()).Add(request);
                }
            }
        }
        // Callbacks may start or dispose requests, so they run outside the walk.
        if (done is null) return;
        foreach (var request in done) request.InvokeCallback();
    }

    /// <summary>
    /// Blocks until every live read of a local file has finished in the background (at most
    /// <paramref name="maxWait"/>), so that the next poll publishes them. A headless run calls it
    /// before each frame: how many frames a chain of local loads takes then depends on the chain,
    /// not on the machine's speed. False when the wait ran out. Main thread.
    /// </summary>
    public bool WaitForLocalTransfers(TimeSpan maxWait)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            bool pending = false;
            lock (_gate)
            {
                foreach (var request in _live)
                    if (request.IsLocal && !request.IsDisposed && !request.IsFinishedInBackground)
                    {
                        pending = true;
                        break;
                    }
            }
            if (!pending) return true;
            if (clock.Elapsed >= maxWait) return false;
            Thread.Sleep(1);
        }
    }

    /// <summary>Stops every running request and releases the HTTP client. Nothing is published afterwards.</summary>
    public void Dispose()
    {
        WebRequest[] live;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            live = _live.ToArray();
            _live.Clear();
        }
        foreach (var request in live) request.Dispose();
        _client.Dispose();
    }

    private WebRequest Start(string url, WebRequestKind kind, double timeoutSeconds, string? targetPath,
        WebFormPart[]? form, Action<WebRequest>? onDone, IReadOnlyList<KeyValuePair<string, string>>? headers, long maxBodyBytes)
    {
        var request = new WebRequest(url ?? "", kind, timeoutSeconds, targetPath, onDone, _frameClock(),
            Math.Clamp(maxBodyBytes, 0, MaxBodyBytes));
        lock (_gate)
        {
            if (_disposed)
            {
                request.Finish(Fail(WebResult.NetworkError, "web client is shut down"));
                return request;
            }
            _live.Add(request);
        }

        var source = ParseSource(url, out var localPath, out var error);
        if (error is null && kind == WebRequestKind.Post && localPath is not null)
            error = "a form can only be posted to an http or https address";
        if (error is null && kind == WebRequestKind.Download && string.IsNullOrWhiteSpace(targetPath))
            error = "no target file for the download";
        if (error is not null)
        {
            request.Finish(Fail(WebResult.NetworkError, error));
            return request;
        }

        request.IsLocal = localPath is not null;
        var sent = headers is { Count: > 0 } ? headers.ToArray() : null;
        _ = Task.Run(() => RunAsync(request, source, localPath, form, sent));
        return request;
    }

    /// <summary>Splits an address into an http(s) URI or a local file path; error text when it is neither.</summary>
    private static Uri? ParseSource(string? url, out string? localPath, out string? error)
    {
        localPath = null;
        error = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            error = "empty address";
            return null;
        }
        if (!url.Contains("://", StringComparison.Ordinal) && Path.IsPathFullyQualified(url))
        {
            localPath = url;
            return null;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            error = "invalid address: " + url;
            return null;
        }
        if (uri.IsFile)
        {
            localPath = uri.LocalPath;
            return null;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            error = "unsupported address scheme: " + uri.Scheme;
            return null;
        }
        return uri;
    }

    private async Task RunAsync(WebRequest request, Uri? uri, string? localPath, WebFormPart[]? form,
        KeyValuePair<string, string>[]? headers)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(request.AbortToken);
        if (request.TimeoutSeconds > 0) limit.CancelAfter(TimeSpan.FromSeconds(request.TimeoutSeconds));
        WebOutcome outcome;
        try
        {
            outcome = localPath is not null
                ? await ReadLocalAsync(request, localPath, limit.Token).ConfigureAwait(false)
                : await SendAsync(request, uri!, form, headers, limit.Token).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            if (ex is AnswerRefusedException refused)
                outcome = Fail(WebResult.DataError, refused.Message);
            else if (ex is InvalidDataException)
                outcome = Fail(WebResult.DataError, "answer does not decompress: " + ex.Message);
            else if (request.AbortRequested)
                outcome = Fail(WebResult.NetworkError, "request aborted");
            else if (limit.IsCancellationRequested)
                outcome = Fail(WebResult.NetworkError, "request timed out after " + request.TimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s");
            else
                outcome = Fail(WebResult.NetworkError, Describe(ex));
        }
        request.Finish(outcome);
    }

    private async Task<WebOutcome> SendAsync(WebRequest request, Uri uri, WebFormPart[]? form,
        KeyValuePair<string, string>[]? headers, CancellationToken token)
    {
        using var message = new HttpRequestMessage(form is null ? HttpMethod.Get : HttpMethod.Post, uri);
        if (form is not null) message.Content = BuildForm(form);
        if (headers is not null)
            foreach (var header in headers) message.Headers.TryAddWithoutValidation(header.Key, header.Value);
        using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token)
            .ConfigureAwait(false);
        var status = (int)response.StatusCode;
        var good = status is >= 200 and <= 299;
        var encoding = EncodingOf(response.Content.Headers.ContentType?.CharSet);
        var codings = response.Content.Headers.ContentEncoding;
        var limit = request.MaxBodyBytes;
        // The announced length is of the wire bytes; decoded ones are counted as they come.
        var length = codings.Count == 0 ? response.Content.Headers.ContentLength : null;
        await using var wire = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using var body = Decoded(new LimitedStream(wire, limit, "on the wire"), codings, limit);

        if (!good)
        {
            var page = await ReadPrefixAsync(body, ErrorPageBytes, token).ConfigureAwait(false);
            var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + Shorten(response.ReasonPhrase, MaxReasonChars);
            var redirect = status is >= 300 and <= 399 ? " (redirects are not followed)" : "";
            return new WebOutcome(WebResult.HttpError, "HTTP " + status + reason + redirect, status, page, encoding, null);
        }
        // A good answer that announces more than it may have is refused before a byte of it is read.
        if (response.Content.Headers.ContentLength > limit)
            throw new AnswerRefusedException("answer of " + response.Content.Headers.ContentLength + " bytes, more than the " + limit + " allowed");
        if (request.Kind == WebRequestKind.Download)
            return await WriteTargetAsync(request, body, length, status, token).ConfigureAwait(false);
        var kept = await ReadAllAsync(request, body, length, token).ConfigureAwait(false);
        return new WebOutcome(WebResult.Success, null, status, kept, encoding, null);
    }

    /// <summary>
    /// The body decoded by its content codings, outermost last, each layer limited to
    /// <paramref name="limit"/> decoded bytes so that a small compressed answer cannot unpack into
    /// memory or disk without bound.
    /// </summary>
    private static Stream Decoded(Stream wire, ICollection<string> codings, long limit)
    {
        var stream = wire;
        foreach (var coding in codings.Reverse())
        {
            stream = coding.Trim().ToLowerInvariant() switch
            {
                "gzip" or "x-gzip" => new GZipStream(stream, CompressionMode.Decompress),
                "deflate" => new ZLibStream(stream, CompressionMode.Decompress),
                "br" => new BrotliStream(stream, CompressionMode.Decompress),
                "identity" => stream,
                var other => throw new AnswerRefusedException("answer in an unknown content coding \"" + Shorten(other, 40) + "\""),
            };
            stream = new LimitedStream(stream, limit, "decompressed");
        }
        return stream;
    }

    private static async Task<WebOutcome> ReadLocalAsync(WebRequest request, string path, CancellationToken token)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, CopyBufferBytes, useAsync: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(WebResult.NetworkError, "cannot read " + path + ": " + ex.Message);
        }
        await using (stream.ConfigureAwait(false))
        {
            if (request.Kind == WebRequestKind.Download)
                return await WriteTargetAsync(request, new LimitedStream(stream, request.MaxBodyBytes, "in the file"), stream.Length, 0, token)
                    .ConfigureAwait(false);
            if (stream.Length > request.MaxBodyBytes)
                return Fail(WebResult.DataError, "file larger than " + request.MaxBodyBytes + " bytes: " + path);
            var kept = await ReadAllAsync(request, new LimitedStream(stream, request.MaxBodyBytes, "in the file"), stream.Length, token)
                .ConfigureAwait(false);
            return new WebOutcome(WebResult.Success, null, 0, kept, null, null);
        }
    }

    /// <summary>
    /// Reads the whole body into memory. The buffer grows with what arrives, never ahead of it, so an
    /// answer that announces a large body and then stalls or breaks holds only what it sent; with a
    /// known length the last growth lands on that length and the buffer is returned as it is. The
    /// body stream enforces the limit.
    /// </summary>
    private static async Task<byte[]> ReadAllAsync(WebRequest request, Stream body, long? length, CancellationToken token)
    {
        const int FirstBytes = 64 * 1024;
        var known = length is > 0 and <= int.MaxValue ? (int)length.Value : -1;
        var buffer = new byte[known >= 0 ? Math.Min(known, FirstBytes) : FirstBytes];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled == known) break;
                var grown = (int)Math.Min((long)buffer.Length * 2, known >= 0 ? known : Array.MaxLength);
                Array.Resize(ref buffer, grown);
            }
            var got = await body.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (got == 0) break;
            filled += got;
            if (known > 0) request.ReportProgress((float)filled / known);
        }
        if (known >= 0 && filled != known) throw new IOException("answer cut short: " + filled + " of " + known + " bytes");
        return filled == buffer.Length ? buffer : buffer.AsSpan(0, filled).ToArray();
    }

    /// <summary>At most <paramref name="max"/> bytes of the body; the rest is left unread.</summary>
    private static async Task<byte[]> ReadPrefixAsync(Stream body, int max, CancellationToken token)
    {
        var buffer = new byte[max];
        var filled = 0;
        try
        {
            int got;
            while (filled < max && (got = await body.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false)) > 0)
                filled += got;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or AnswerRefusedException)
        {
            // The status is the answer; a broken error page only shortens what is shown of it.
        }
        return buffer.AsSpan(0, filled).ToArray();
    }

    /// <summary>Streams the body into a temporary file beside the target, then renames it over the target.</summary>
    private static async Task<WebOutcome> WriteTargetAsync(WebRequest request, Stream body, long? length, int status,
        CancellationToken token)
    {
        var target = Path.GetFullPath(request.TargetPath!);
        var folder = Path.GetDirectoryName(target) ?? ".";
        var temp = Path.Combine(folder, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N") + ".part");
        // Faults while writing our own file are data errors; faults while reading the answer stay network errors.
        var writing = true;
        try
        {
            Directory.CreateDirectory(folder);
            var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, CopyBufferBytes, useAsync: true);
            await using (output.ConfigureAwait(false))
            {
                var buffer = new byte[CopyBufferBytes];
                long total = 0;
                while (true)
                {
                    writing = false;
                    var read = await body.ReadAsync(buffer, token).ConfigureAwait(false);
                    writing = true;
                    if (read == 0) break;
                    await output.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
                    total += read;
                    if (length is > 0) request.ReportProgress((float)total / length.Value);
                }
                if (length is { } expected && total != expected)
                    return Fail(WebResult.NetworkError, "answer cut short: " + total + " of " + expected + " bytes");
                await output.FlushAsync(token).ConfigureAwait(false);
                output.Flush(flushToDisk: true);
            }
            // A request aborted or disposed while the last bytes arrived must not replace the target.
            token.ThrowIfCancellationRequested();
            if (request.IsDisposed) return Fail(WebResult.NetworkError, "request aborted");
            File.Move(temp, target, overwrite: true);
            return new WebOutcome(WebResult.Success, null, status, null, null, target);
        }
        catch (Exception ex) when (writing && ex is IOException or UnauthorizedAccessException)
        {
            return Fail(WebResult.DataError, "cannot write " + target + ": " + ex.Message);
        }
        finally
        {
            TryDelete(temp);
        }
    }

    private static HttpContent BuildForm(WebFormPart[] parts)
    {
        var content = new MultipartFormDataContent();
        foreach (var part in parts)
        {
            HttpContent body;
            var disposition = new ContentDispositionHeaderValue("form-data") { Name = Quote(part.Name) };
            if (part.IsFile)
            {
                body = new ByteArrayContent(part.Data!);
                body.Headers.ContentType = MediaTypeHeaderValue.TryParse(part.ContentType, out var type)
                    ? type
                    : new MediaTypeHeaderValue(WebForm.DefaultFileContentType);
                // Quoted like the field name; the setter MIME-encodes a name that is not ASCII. No
                // "filename*" twin, which some form parsers prefer and read differently.
                var fileName = part.FileName ?? part.Name;
                disposition.FileName = Ascii.IsValid(fileName) ? Quote(fileName) : fileName;
            }
            else
            {
                body = new StringContent(part.Value ?? "", Encoding.UTF8);
            }
            body.Headers.ContentDisposition = disposition;
            content.Add(body);
        }
        return content;
    }

    /// <summary>Quotes a form name so blanks and separators survive in the part header.</summary>
    private static string Quote(string name) =>
        "\"" + name.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal)
            .Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal) + "\"";

    private static Reachability DetectReachability()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return Reachability.LocalNetwork;
            }
        }
        catch (NetworkInformationException ex)
        {
            Log.Warning("network interfaces unreadable, reporting no network: " + ex.Message);
        }
        return Reachability.None;
    }

    private static Encoding? EncodingOf(string? charset)
    {
        if (string.IsNullOrWhiteSpace(charset)) return null;
        try
        {
            return Encoding.GetEncoding(charset.Trim('"', ' '));
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static string Describe(Exception ex)
    {
        var message = ex.Message;
        if (ex.InnerException is { } inner && !string.IsNullOrEmpty(inner.Message) && !message.Contains(inner.Message, StringComparison.Ordinal))
            message += " (" + inner.Message + ")";
        return message;
    }

    private static WebOutcome Fail(WebResult result, string error) => new(result, error, 0, null, null, null);

    private static string Shorten(string text, int max) => text.Length <= max ? text : text[..max] + "...";

    private static string SafeToken(string text)
    {
        var chars = text.Where(c => c is > ' ' and < (char)127 && "()<>@,;:\\\"/[]?={}".IndexOf(c) < 0).ToArray();
        return chars.Length == 0 ? "app" : new string(chars);
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("could not remove temporary download " + path + ": " + ex.Message);
        }
    }
}
