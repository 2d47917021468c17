using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Game.Tests.Network;

/// <summary>What the server does with the next requests.</summary>
public enum ServerMode
{
    /// <summary>Serves as a cloud archive (or answers 200 "ok" for anything else).</summary>
    Normal,
    /// <summary>Answers 500.</summary>
    Error500,
    /// <summary>Answers after a long delay (longer than the clients' time-outs in the tests).</summary>
    Slow,
    /// <summary>Answers 200 with bytes that are no save.</summary>
    Garbled,
    /// <summary>Drops the connection without answering.</summary>
    Drop,
}

/// <summary>One request as the server received it.</summary>
public sealed record ReceivedRequest(string Method, string PathAndQuery, string? Authorization, IReadOnlyDictionary<string, FormPart> Form);

/// <summary>A multipart form part: a text field, or a file with its name and type.</summary>
public sealed record FormPart(string Name, string? FileName, string? ContentType, byte[] Data)
{
    public string Text => Encoding.UTF8.GetString(Data);
}

/// <summary>
/// A small HTTP server on 127.0.0.1 for the network clients' tests. As a cloud archive it keeps
/// uploads at "gameName/accountPlatform/filename" and serves them back by path; every upload and
/// download must carry the account's token (digest → token in <see cref="Tokens"/>) as a bearer
/// header, else it answers 401. Any other request is recorded and answered 200 "ok". A mode scripts
/// failures. Stops when disposed.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<ReceivedRequest> _received = new();
    private int _open;
    private int _mostOpen;

    public LoopbackServer()
    {
        Port = NetFaults.Loopback.Start(_listener);
        _ = Task.Run(() => NetFaults.Loopback.Accept(_listener, _stop.Token, Serve));
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Saved files by path ("game/platform/digest.es3").</summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = new();

    /// <summary>The accepted token of each account digest.</summary>
    public ConcurrentDictionary<string, string> Tokens { get; } = new();

    public volatile ServerMode Mode = ServerMode.Normal;

    /// <summary>How many requests in a row fail before the mode goes back to normal (0: for ever).</summary>
    public volatile int FailuresLeft;

    /// <summary>When set, only requests of this method fail.</summary>
    public volatile string? FailMethod;

    /// <summary>Seconds a slow answer takes.</summary>
    public double SlowSeconds = 5;

    /// <summary>Every request so far, in arrival order.</summary>
    public IReadOnlyList<ReceivedRequest> Received => _received.ToArray();

    /// <summary>Most requests that were open at the same time.</summary>
    public int MostOpenAtOnce => Volatile.Read(ref _mostOpen);

    public void Dispose() => NetFaults.Loopback.Stop(_listener, _stop);

    private async Task Serve(HttpListenerContext context)
    {
        var open = Interlocked.Increment(ref _open);
        InterlockedMax(ref _mostOpen, open);
        try
        {
            var request = Read(context.Request);
            _received.Enqueue(request);
            var mode = Mode;
            if (FailMethod is { } only && request.Method != only) mode = ServerMode.Normal;
            if (mode != ServerMode.Normal && FailuresLeft > 0 && Interlocked.Decrement(ref _failuresCounter) < 0) mode = ServerMode.Normal;
            switch (mode)
            {
                case ServerMode.Error500:
                    Answer(context, 500, "server error");
                    return;
                case ServerMode.Slow:
                    await Task.Delay(TimeSpan.FromSeconds(SlowSeconds), _stop.Token).ContinueWith(_ => { }).ConfigureAwait(false);
                    Answer(context, 200, "late");
                    return;
                case ServerMode.Garbled:
                    Answer(context, 200, "<html>not a save</html>");
                    return;
                case ServerMode.Drop:
                    // The connection goes down part-way through an answer that promised more.
                    context.Response.StatusCode = 200;
                    context.Response.ContentLength64 = 4096;
                    context.Response.OutputStream.Write(new byte[16]);
                    context.Response.OutputStream.Flush();
                    context.Response.Abort();
                    return;
            }
            ServeNormally(context, request);
        }
        catch (Exception)
        {
            try { context.Response.Abort(); } catch (Exception) { }
        }
        finally
        {
            Interlocked.Decrement(ref _open);
        }
    }

    private int _failuresCounter;

    /// <summary>Fails the next <paramref name="count"/> requests in <paramref name="mode"/>, then serves normally.</summary>
    public void FailNext(ServerMode mode, int count)
    {
        Interlocked.Exchange(ref _failuresCounter, count);
        FailuresLeft = count;
        Mode = mode;
    }

    private void ServeNormally(HttpListenerContext context, ReceivedRequest request)
    {
        var path = request.PathAndQuery.Split('?')[0];
        if (request.Method == "POST" && path == "/upload_data_file.php")
        {
            if (!request.Form.TryGetValue("archive", out var file) || file.FileName is null
                || !request.Form.TryGetValue("gameName", out var game) || !request.Form.TryGetValue("accountPlatform", out var platform))
            {
                Answer(context, 400, "missing fields");
                return;
            }
            if (!Authorised(request, Path.GetFileNameWithoutExtension(file.FileName)))
            {
                Answer(context, 401, "unauthorised");
                return;
            }
            Files[game.Text + "/" + platform.Text + "/" + file.FileName] = file.Data;
            Answer(context, 200, "saved");
            return;
        }
        if (request.Method == "GET" && path.EndsWith(".es3", StringComparison.Ordinal))
        {
            var key = Uri.UnescapeDataString(path.TrimStart('/'));
            if (!Authorised(request, Path.GetFileNameWithoutExtension(key)))
            {
                Answer(context, 401, "unauthorised");
                return;
            }
            if (!Files.TryGetValue(key, out var bytes))
            {
                Answer(context, 404, "no such save");
                return;
            }
            context.Response.StatusCode = 200;
            context.Response.ContentType = "application/octet-stream";
            context.Response.ContentLength64 = bytes.Length;
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
            return;
        }
        Answer(context, 200, "ok");
    }

    private bool Authorised(ReceivedRequest request, string digest) =>
        Tokens.TryGetValue(digest, out var token) && request.Authorization == "Bearer " + token;

    private static void Answer(HttpListenerContext context, int status, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        context.Response.StatusCode = status;
        context.Response.ContentLength64 = bytes.Length;
        context.Response.OutputStream.Write(bytes);
        context.Response.Close();
    }

    private static ReceivedRequest Read(HttpListenerRequest request)
    {
        using var memory = new MemoryStream();
        request.InputStream.CopyTo(memory);
        var form = new Dictionary<string, FormPart>();
        var type = request.ContentType ?? "";
        var at = type.IndexOf("boundary=", StringComparison.OrdinalIgnoreCase);
        if (at >= 0) ParseMultipart(memory.ToArray(), type[(at + 9)..].Trim('"'), form);
        return new ReceivedRequest(request.HttpMethod, request.Url!.PathAndQuery, request.Headers["Authorization"], form);
    }

    // Splits a multipart body on its boundary; each part's headers end at the first blank line.
    private static void ParseMultipart(byte[] body, string boundary, Dictionary<string, FormPart> form)
    {
        var latin = Encoding.Latin1.GetString(body);
        foreach (var chunk in latin.Split("--" + boundary))
        {
            var split = chunk.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (split < 0) continue;
            var headers = chunk[..split];
            var content = chunk[(split + 4)..];
            if (content.EndsWith("\r\n", StringComparison.Ordinal)) content = content[..^2];
            var name = HeaderValue(headers, "name");
            if (name is null) continue;
            string? contentType = null;
            foreach (var line in headers.Split("\r\n"))
                if (line.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase)) contentType = line[13..].Trim();
            form[name] = new FormPart(name, HeaderValue(headers, "filename"), contentType, Encoding.Latin1.GetBytes(content));
        }
    }

    private static string? HeaderValue(string headers, string key)
    {
        var marker = "; " + key + "=";
        var at = headers.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = headers[(at + marker.Length)..];
        if (rest.StartsWith('"')) return rest[1..rest.IndexOf('"', 1)];
        var end = rest.IndexOfAny([';', '\r']);
        return end < 0 ? rest : rest[..end];
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }
}
