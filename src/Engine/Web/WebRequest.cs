using System.Text;

namespace Engine.Web;

/// <summary>What a request does with its answer.</summary>
public enum WebRequestKind
{
    /// <summary>GET; the body is kept in memory as <see cref="WebRequest.Bytes"/> and <see cref="WebRequest.Text"/>.</summary>
    Get = 0,

    /// <summary>Multipart POST; the answer's body is kept in memory.</summary>
    Post = 1,

    /// <summary>GET whose body goes to a file, replaced whole only when the answer is good.</summary>
    Download = 2,
}

/// <summary>
/// One web request, made by <see cref="WebClientHub"/>. The transfer runs on the thread pool, but
/// every result (done flag, error, status, body, progress) changes only inside
/// <see cref="WebClientHub.Poll"/> on the main thread, and never in the frame the request began.
/// Read it on the main thread; dispose of it once its result is used.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private readonly CancellationTokenSource _abort = new();
    private readonly Action<WebRequest>? _onDone;

    // Written by the worker, read by Poll; never read by callers directly.
    private volatile float _workerProgress;
    private volatile WebOutcome? _outcome;

    private byte[]? _bytes;
    private Encoding? _encoding;
    private string? _text;
    private int _state; // 0 live, 1 abort asked, 2 disposed

    internal WebRequest(string url, WebRequestKind kind, double timeoutSeconds, string? targetPath,
        Action<WebRequest>? onDone, long startFrame, long maxBodyBytes)
    {
        MaxBodyBytes = maxBodyBytes;
        Url = url;
        Kind = kind;
        TimeoutSeconds = timeoutSeconds > 0 ? timeoutSeconds : 0;
        TargetPath = targetPath;
        _onDone = onDone;
        StartFrame = startFrame;
    }

    /// <summary>The address as the caller gave it.</summary>
    public string Url { get; }

    /// <summary>GET, POST or download.</summary>
    public WebRequestKind Kind { get; }

    /// <summary>Seconds the whole transfer may take; 0 means no limit.</summary>
    public double TimeoutSeconds { get; }

    /// <summary>Most bytes the answer's body may have, on the wire and decompressed.</summary>
    public long MaxBodyBytes { get; }

    /// <summary>For a download, the file the body goes to.</summary>
    public string? TargetPath { get; }

    /// <summary>True once a poll has published the result; it then never changes.</summary>
    public bool IsDone { get; private set; }

    /// <summary>How the request ended; <see cref="WebResult.InProgress"/> until done.</summary>
    public WebResult Result { get; private set; }

    /// <summary>Null while running and after success; otherwise a short text saying what went wrong.</summary>
    public string? Error { get; private set; }

    /// <summary>True when no usable answer arrived (address, connection, time-out, abort).</summary>
    public bool IsNetworkError => Result == WebResult.NetworkError;

    /// <summary>True when the server answered with a status outside 200-299.</summary>
    public bool IsHttpError => Result == WebResult.HttpError;

    /// <summary>The HTTP status of the answer; 0 before an answer, for network errors and for local files.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Download progress 0..1, updated at each poll; 1 once done.</summary>
    public float Progress { get; private set; }

    /// <summary>The body kept in memory (GET, POST, and a download's error page); null otherwise.</summary>
    public byte[]? Bytes => _bytes;

    /// <summary>The body as text (charset of the answer, else UTF-8); null when there is no body in memory.</summary>
    public string? Text
    {
        get
        {
            if (_text is null && _bytes is not null)
                _text = Decode(_bytes, _encoding);
            return _text;
        }
    }

    /// <summary>
    /// The start of <see cref="Text"/> for a log line: at most <paramref name="maxChars"/> characters,
    /// line breaks and other control characters shown as blanks, and the full length named when it
    /// was cut. Empty when there is no body.
    /// </summary>
    public string TextForLog(int maxChars = LogPrefixChars)
    {
        var bytes = _bytes;
        if (bytes is null || bytes.Length == 0) return "";
        // Only the head is decoded: a long answer is never turned into a long string for a log.
        var head = Decode(bytes.Length > maxChars * 4 ? bytes[..(maxChars * 4)] : bytes, _encoding);
        var cut = head.Length > maxChars || bytes.Length > maxChars * 4;
        var kept = head.Length > maxChars ? head[..maxChars] : head;
        var shown = string.Create(kept.Length, kept, static (span, text) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = char.IsControl(text[i]) ? ' ' : text[i];
        });
        return cut ? shown + "... (" + bytes.Length + " bytes)" : shown;
    }

    /// <summary>Characters of an answer a log line shows.</summary>
    public const int LogPrefixChars = 120;

    /// <summary>For a good download, the path of the written file; null otherwise.</summary>
    public string? DownloadedPath { get; private set; }

    /// <summary>True after <see cref="Dispose"/>: the request publishes nothing and calls no callback.</summary>
    public bool IsDisposed => Volatile.Read(ref _state) == 2;

    internal long StartFrame { get; }
    internal CancellationToken AbortToken => _abort.Token;
    internal bool AbortRequested => _abort.IsCancellationRequested;

    /// <summary>A read of a file on this machine (not a network request).</summary>
    internal bool IsLocal { get; set; }

    /// <summary>True once the worker has finished, whether or not a poll has published it yet.</summary>
    internal bool IsFinishedInBackground => _outcome is not null;

    /// <summary>
    /// Stops a running request; it ends as a network error "request aborted", published on a later
    /// poll with its callback. Does nothing once done or disposed. Main thread, any phase.
    /// </summary>
    public void Abort()
    {
        if (IsDone || Interlocked.CompareExchange(ref _state, 1, 0) != 0) return;
        CancelQuietly();
    }

    /// <summary>
    /// Stops the request if it runs and forgets it: no result, no callback, and a download's
    /// half-written temporary file is removed. Main thread, any phase; safe to call twice.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _state, 2) == 2) return;
        CancelQuietly();
        _bytes = null;
        _text = null;
    }

    internal void ReportProgress(float value) => _workerProgress = Math.Clamp(value, 0f, 1f);

    internal void Finish(WebOutcome outcome) => _outcome = outcome;

    /// <summary>Copies the worker's state into the public members; true when it became done.</summary>
    internal bool Publish()
    {
        if (IsDone) return false;
        var outcome = _outcome;
        if (outcome is null)
        {
            Progress = _workerProgress;
            return false;
        }
        Result = outcome.Result;
        Error = outcome.Error;
        StatusCode = outcome.StatusCode;
        _bytes = outcome.Body;
        _encoding = outcome.Encoding;
        DownloadedPath = outcome.DownloadedPath;
        Progress = 1f;
        IsDone = true;
        return true;
    }

    internal void InvokeCallback()
    {
        if (_onDone is null || IsDisposed) return;
        try
        {
            _onDone(this);
        }
        catch (Exception ex)
        {
            Log.Error("web request callback failed for " + Url + ": " + ex);
        }
    }

    private void CancelQuietly()
    {
        try
        {
            _abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private static string Decode(byte[] bytes, Encoding? encoding)
    {
        // Without a charset (a local file) the byte-order mark says how the text was saved.
        var enc = encoding ?? FromByteOrderMark(bytes) ?? Encoding.UTF8;
        var preamble = enc.GetPreamble();
        var skip = preamble.Length > 0 && bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return enc.GetString(bytes, skip, bytes.Length - skip);
    }

    private static Encoding? FromByteOrderMark(byte[] bytes)
    {
        if (bytes.Length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xFE) return Encoding.Unicode;
        if (bytes.Length >= 2 && bytes[0] == 0xFE && bytes[1] == 0xFF) return Encoding.BigEndianUnicode;
        return null;
    }
}

/// <summary>What the worker hands to the main thread when a request ends.</summary>
internal sealed record WebOutcome(WebResult Result, string? Error, int StatusCode, byte[]? Body,
    Encoding? Encoding, string? DownloadedPath);
