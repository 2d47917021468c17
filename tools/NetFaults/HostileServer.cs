using System.IO.Compression;
using System.Net;
using System.Text;

namespace NetFaults;

/// <summary>The ways a broken or hostile server answers.</summary>
public enum Hostility
{
    /// <summary>200 with a body of random bytes of <see cref="HostileServer.BodyBytes"/>, its length announced.</summary>
    Garbage,
    /// <summary>200 with an HTML maintenance page.</summary>
    Html,
    /// <summary>204, no body.</summary>
    NoContent,
    /// <summary>401 with a short text.</summary>
    Unauthorised,
    /// <summary>500 with a short text.</summary>
    ServerError,
    /// <summary>200 promising a long body, then the connection is torn down part-way.</summary>
    Reset,
    /// <summary>200 whose body comes a byte at a time, slower than any client waits.</summary>
    Drip,
    /// <summary>302 after 302 through the server's own paths, ending on a 404.</summary>
    RedirectChain,
    /// <summary>307 (method and body kept) to another path of the server, which answers 200.</summary>
    Redirect307,
    /// <summary>200, gzip-coded: about a megabyte on the wire that unpacks to a gigabyte of zeros.</summary>
    GzipBomb,
    /// <summary>200 without a length: random bytes until the client goes away.</summary>
    Unbounded,
    /// <summary>200 with the bytes of <see cref="HostileServer.ForeignSave"/> (a valid save of another account).</summary>
    ForeignSave,
}

/// <summary>
/// An HTTP server on 127.0.0.1 and a free port that answers every request in one
/// <see cref="Hostility"/> (or, when <see cref="Mode"/> is null, through <see cref="Normal"/>).
/// Every request is counted by path; a redirect's target path is "/elsewhere/...", so a client that
/// followed one shows up there. Stops when disposed.
/// </summary>
public sealed class HostileServer : IDisposable
{
    /// <summary>Hops of <see cref="Hostility.RedirectChain"/> before its final 404.</summary>
    public const int ChainHops = 5;

    /// <summary>Zeros in one gzip member of the bomb; the body repeats the member.</summary>
    private const int BombMemberZeros = 16 * 1024 * 1024;

    private static readonly Lazy<byte[]> _bombMember = new(() =>
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1024 * 1024];
            for (var i = 0; i < BombMemberZeros / zeros.Length; i++) gzip.Write(zeros);
        }
        return packed.ToArray();
    });

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _paths = new();

    public HostileServer()
    {
        Port = Loopback.Start(_listener);
        _ = Task.Run(() => Loopback.Accept(_listener, _stop.Token, Serve));
    }

    public int Port { get; }

    public string BaseUrl => "http://127.0.0.1:" + Port;

    /// <summary>How every request is answered; null answers through <see cref="Normal"/>.</summary>
    public Hostility? Mode { get; set; }

    /// <summary>The well-behaved answer (status, body, content type) for a path, when <see cref="Mode"/> is null.</summary>
    public Func<string, (int status, byte[] body, string type)> Normal { get; set; } = _ => (200, "ok"u8.ToArray(), "text/plain");

    /// <summary>Size of a garbage body, and how far a reset or a drip promises to go.</summary>
    public long BodyBytes { get; set; } = 1024 * 1024;

    /// <summary>Gigabytes the gzip bomb unpacks to.</summary>
    public int BombGigabytes { get; set; } = 1;

    /// <summary>What <see cref="Hostility.ForeignSave"/> serves.</summary>
    public byte[] ForeignSave { get; set; } = [];

    /// <summary>Paths of every request so far, the query left off.</summary>
    public string[] Paths
    {
        get { lock (_paths) return _paths.ToArray(); }
    }

    /// <summary>Requests that reached a redirect's target or a hop of a chain.</summary>
    public int FollowedRedirects => Paths.Count(p => p.StartsWith("/elsewhere/", StringComparison.Ordinal) || p.StartsWith("/hop/", StringComparison.Ordinal));

    public void Dispose() => Loopback.Stop(_listener, _stop);

    private async Task Serve(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            // The request's own body (an upload) is read off so that the answer is what the client sees.
            await context.Request.InputStream.CopyToAsync(Stream.Null, _stop.Token).ConfigureAwait(false);
            var path = context.Request.Url!.AbsolutePath;
            lock (_paths) _paths.Add(path);
            if (path.StartsWith("/elsewhere/", StringComparison.Ordinal))
            {
                await Send(response, 200, Encoding.UTF8.GetBytes("followed"), "text/plain").ConfigureAwait(false);
                return;
            }
            if (path.StartsWith("/hop/", StringComparison.Ordinal))
            {
                var hop = int.Parse(path[5..], System.Globalization.CultureInfo.InvariantCulture);
                if (hop >= ChainHops) await Send(response, 404, Encoding.UTF8.GetBytes("no such save"), "text/plain").ConfigureAwait(false);
                else Redirect(response, 302, "/hop/" + (hop + 1));
                return;
            }
            switch (Mode)
            {
                case null:
                    var (status, body, type) = Normal(path);
                    await Send(response, status, body, type).ConfigureAwait(false);
                    return;
                case Hostility.Garbage:
                    response.StatusCode = 200;
                    response.ContentType = "application/octet-stream";
                    response.ContentLength64 = BodyBytes;
                    await WriteRandom(response.OutputStream, BodyBytes).ConfigureAwait(false);
                    response.Close();
                    return;
                case Hostility.Html:
                    await Send(response, 200, Encoding.UTF8.GetBytes("<!DOCTYPE html><html><head><title>Down for maintenance</title></head>"
                        + "<body><h1>We'll be back soon</h1><p>" + new string('x', 2000) + "</p></body></html>"), "text/html; charset=utf-8").ConfigureAwait(false);
                    return;
                case Hostility.NoContent:
                    response.StatusCode = 204;
                    response.Close();
                    return;
                case Hostility.Unauthorised:
                    await Send(response, 401, Encoding.UTF8.GetBytes("unauthorised"), "text/plain").ConfigureAwait(false);
                    return;
                case Hostility.ServerError:
                    await Send(response, 500, Encoding.UTF8.GetBytes("server error"), "text/plain").ConfigureAwait(false);
                    return;
                case Hostility.Reset:
                    response.StatusCode = 200;
                    response.ContentLength64 = BodyBytes;
                    await WriteRandom(response.OutputStream, Math.Min(BodyBytes / 2, 64 * 1024)).ConfigureAwait(false);
                    await response.OutputStream.FlushAsync().ConfigureAwait(false);
                    response.Abort();
                    return;
                case Hostility.Drip:
                    response.StatusCode = 200;
                    response.ContentLength64 = BodyBytes;
                    for (var i = 0; i < BodyBytes && !_stop.IsCancellationRequested; i++)
                    {
                        await response.OutputStream.WriteAsync("7"u8.ToArray(), _stop.Token).ConfigureAwait(false);
                        await response.OutputStream.FlushAsync(_stop.Token).ConfigureAwait(false);
                        await Task.Delay(200, _stop.Token).ConfigureAwait(false);
                    }
                    response.Abort();
                    return;
                case Hostility.RedirectChain:
                    Redirect(response, 302, "/hop/1");
                    return;
                case Hostility.Redirect307:
                    Redirect(response, 307, "/elsewhere" + path);
                    return;
                case Hostility.GzipBomb:
                    response.StatusCode = 200;
                    response.ContentType = "application/octet-stream";
                    response.AddHeader("Content-Encoding", "gzip");
                    response.SendChunked = true;
                    var member = _bombMember.Value;
                    var members = (long)BombGigabytes * 1024 * 1024 * 1024 / BombMemberZeros;
                    for (var i = 0; i < members; i++) await response.OutputStream.WriteAsync(member, _stop.Token).ConfigureAwait(false);
                    response.Close();
                    return;
                case Hostility.Unbounded:
                    response.StatusCode = 200;
                    response.SendChunked = true;
                    while (!_stop.IsCancellationRequested) await WriteRandom(response.OutputStream, 1024 * 1024).ConfigureAwait(false);
                    response.Abort();
                    return;
                case Hostility.ForeignSave:
                    await Send(response, 200, ForeignSave, "application/octet-stream").ConfigureAwait(false);
                    return;
            }
        }
        catch (Exception)
        {
            // The client went away (it stopped reading a body it refused), or the server stops.
            try { response.Abort(); } catch (Exception) { }
        }
    }

    private static void Redirect(HttpListenerResponse response, int status, string path)
    {
        response.StatusCode = status;
        response.RedirectLocation = path;
        response.ContentLength64 = 0;
        response.Close();
    }

    private static async Task Send(HttpListenerResponse response, int status, byte[] body, string type)
    {
        response.StatusCode = status;
        response.ContentType = type;
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
        response.Close();
    }

    private async Task WriteRandom(Stream output, long count)
    {
        var chunk = new byte[64 * 1024];
        Random.Shared.NextBytes(chunk);
        for (long sent = 0; sent < count && !_stop.IsCancellationRequested; sent += chunk.Length)
            await output.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, count - sent)), _stop.Token).ConfigureAwait(false);
    }
}
