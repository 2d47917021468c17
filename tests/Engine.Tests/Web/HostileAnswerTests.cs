/*
 * Runs a WebClientHub against a real loopback server whose handler misbehaves on purpose, then
 * checks what the finished request reports. Each test starts a LoopbackServer and a FramePump,
 * issues a request and lets the pump step frames until it is done; only then are the result, bytes
 * and files looked at. Downloads go into a folder made in the constructor and deleted in Dispose.
 * xUnit builds a new instance for each theory case, so a case sees only the files of its own
 * request.
 */
using System.IO.Compression;
using System.Text;
using Engine.Web;
using Xunit;

namespace Engine.Tests.Web;

/// <summary>What the hub does with answers a broken or hostile server gives: redirects, bodies past their limit, long error pages.</summary>
public sealed class HostileAnswerTests : IDisposable
{
    /// <summary>
    /// 65,536 bytes. The bodies below are sized from it: either exactly this many bytes or forty
    /// times as many.
    /// </summary>
    private const long Limit = 64 * 1024;
    /// <summary>
    /// The random last part gives each case a folder of its own, which the check for leftover files
    /// relies on.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hostile-answer-tests", Guid.NewGuid().ToString("N"));

    public HostileAnswerTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Issues the same request in one of three forms so that the theories can run over the kind.
    /// Whatever is neither "get" nor "post" becomes a download to the file "target" in the case's
    /// folder. The fixed 10 is the time-out, which bounds a case whose server stops answering.
    /// </summary>
    private WebRequest Start(FramePump pump, string kind, string url, long limit = WebClientHub.MaxBodyBytes) => kind switch
    {
        "get" => pump.Hub.Get(url, 10, null, null, limit),
        "post" => pump.Hub.Post(url, new WebForm().AddFile("archive", new byte[500], "save.es3", WebForm.DefaultFileContentType), 10, null, null, limit),
        _ => pump.Hub.Download(url, Path.Combine(_folder, "target"), 10, null, null, limit),
    };

    /// <summary>
    /// Crosses five redirect statuses with three kinds of request, giving 15 cases.
    /// </summary>
    public static TheoryData<int, string> Redirects()
    {
        var data = new TheoryData<int, string>();
        foreach (var status in new[] { 301, 302, 303, 307, 308 })
            foreach (var kind in new[] { "get", "post", "download" })
                data.Add(status, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Redirects))]
    public void A_redirect_is_a_failed_request_and_its_target_is_never_asked(int status, string kind)
    {
        using var server = new LoopbackServer((ctx, _) =>
        {
            // Any path but /start gets a 200, so a client that followed the redirect would end in
            // success and leave a second entry in Received. Both would break the checks below.
            if (ctx.Request.Url!.AbsolutePath != "/start") return LoopbackServer.Reply(ctx, 200, "followed");
            ctx.Response.RedirectLocation = "/elsewhere";
            return LoopbackServer.Reply(ctx, status, "");
        });
        using var pump = new FramePump();

        var request = Start(pump, kind, server.Url("/start"));
        pump.Finish(request);

        Assert.Equal(WebResult.HttpError, request.Result);
        Assert.Equal(status, request.StatusCode);
        Assert.Contains("redirects are not followed", request.Error);
        // The server queues a request before it calls the handler, so this list holds what arrived
        // whether or not it was answered.
        Assert.Equal(["/start"], server.Received.Select(r => r.PathAndQuery));
        Assert.False(File.Exists(Path.Combine(_folder, "target")));
    }

    /// <summary>Answers that break a limit of <see cref="Limit"/> bytes, and two that keep it.</summary>
    public static TheoryData<string, string, bool> Bodies()
    {
        // Each row holds the request kind, the name of a body and whether that body must be
        // accepted. The name does double duty: the test's switch picks the server's behaviour by
        // it, and the word "above" in it picks the size.
        var data = new TheoryData<string, string, bool>();
        foreach (var kind in new[] { "get", "download" })
        {
            data.Add(kind, "announced above the limit", false);
            data.Add(kind, "unannounced above the limit", false);
            data.Add(kind, "gzip unpacking above the limit", false);
            data.Add(kind, "gzip in an unknown coding", false);
            data.Add(kind, "gzip that is not gzip", false);
            data.Add(kind, "exactly the limit", true);
            data.Add(kind, "gzip unpacking to the limit", true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_is_taken_only_within_its_limit_on_the_wire_and_unpacked(string kind, string body, bool taken)
    {
        // A name with "above" in it gives 64 * 1024 * 40 = 2,621,440 bytes, the others 65,536.
        var plain = new byte[body.Contains("above") ? Limit * 40 : Limit];
        // Only the first 1000 bytes are random and the rest stay zero, so even the large body
        // packs far below the limit. The random head still makes the content comparison
        // meaningful, and it serves as the bytes that are not gzip.
        Random.Shared.NextBytes(plain.AsSpan(0, 1000));
        using var server = new LoopbackServer(async (ctx, stop) =>
        {
            var response = ctx.Response;
            response.StatusCode = 200;
            switch (body)
            {
                case "announced above the limit":
                    // Announces 2,621,440 bytes but sends 1024 and then stalls, so the client can
                    // reach the expected DataError only from the announced length. Disposing the
                    // server cancels the wait, and the server then drops the connection.
                    response.ContentLength64 = plain.Length;
                    await response.OutputStream.WriteAsync(plain.AsMemory(0, 1024), stop);
                    await Task.Delay(TimeSpan.FromSeconds(30), stop);
                    return;
                case "unannounced above the limit":
                    // Chunked sending announces no length, so the excess shows only by counting
                    // bytes as they arrive. The write may fail when the client stops reading; the
                    // server's Serve method catches that.
                    response.SendChunked = true;
                    await response.OutputStream.WriteAsync(plain, stop);
                    break;
                case "gzip in an unknown coding":
                    // 100 bytes are far below the limit, so the refusal has to come from the
                    // coding's name and not from the size.
                    response.AddHeader("Content-Encoding", "x-zoo");
                    response.ContentLength64 = 100;
                    await response.OutputStream.WriteAsync(new byte[100], stop);
                    break;
                case "gzip that is not gzip":
                    // The header promises gzip while the bytes are random. At 1000 bytes the size
                    // is within the limit, so it is the unpacking that has to fail.
                    response.AddHeader("Content-Encoding", "gzip");
                    response.ContentLength64 = 1000;
                    await response.OutputStream.WriteAsync(plain.AsMemory(0, 1000), stop);
                    break;
                default:
                    // Both "gzip unpacking" cases land here. Packed, each is small; unpacked, one
                    // is 65,536 bytes and must be taken, the other 2,621,440 and must be refused.
                    var packed = Gzip(plain);
                    Assert.True(packed.Length < Limit);   // small on the wire: only the unpacked count can stop it
                    response.AddHeader("Content-Encoding", "gzip");
                    response.ContentLength64 = packed.Length;
                    await response.OutputStream.WriteAsync(packed, stop);
                    break;
                // Standing after default does no harm: C# takes default only when no case label
                // matches, wherever it is written.
                case "exactly the limit":
                    // The limit is inclusive: a body of exactly 65,536 bytes is still accepted.
                    response.ContentLength64 = plain.Length;
                    await response.OutputStream.WriteAsync(plain, stop);
                    break;
            }
            response.Close();
        });
        using var pump = new FramePump();

        var request = Start(pump, kind, server.Url("/body"), Limit);
        pump.Finish(request);

        if (taken)
        {
            Assert.Equal(WebResult.Success, request.Result);
            // A get keeps the body in memory and a download leaves it in a file. Both are compared
            // with the unpacked bytes, so the gzip case also proves that the body was unpacked.
            Assert.Equal(plain, kind == "get" ? request.Bytes : File.ReadAllBytes(request.DownloadedPath!));
            return;
        }
        Assert.Equal(WebResult.DataError, request.Result);
        Assert.Null(request.Bytes);
        Assert.Null(request.DownloadedPath);
        // Looks at the whole folder and not just at "target", so a partial file under another name
        // would fail the test too.
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void Only_the_head_of_a_long_error_page_is_kept_and_a_log_shows_less()
    {
        // 6 + 1,048,576 + 7 = 1,048,589 characters, all ASCII, so characters and UTF-8 bytes count
        // the same.
        var page = "<html>" + new string('x', 1024 * 1024) + "</html>";
        using var server = new LoopbackServer((ctx, _) => LoopbackServer.Reply(ctx, 503, page));
        using var pump = new FramePump();

        // A page past the request's limit still tells its status: only its head is read.
        var request = pump.Hub.Get(server.Url("/"), 10, null, null, WebClientHub.SmallAnswerBytes);
        pump.Finish(request);

        Assert.True(request.IsHttpError);
        Assert.Equal(503, request.StatusCode);
        Assert.Equal(Encoding.UTF8.GetBytes(page)[..WebClientHub.ErrorPageBytes], request.Bytes);
        var logged = request.TextForLog();
        Assert.StartsWith("<html>xxx", logged);
        // The number in the suffix is the count of bytes kept, not the size of the page the server
        // sent.
        Assert.EndsWith("... (" + WebClientHub.ErrorPageBytes + " bytes)", logged);
        // The suffix takes 12 characters plus the digits of the byte count, so 30 leaves some room
        // while still failing if the whole kept head were logged.
        Assert.True(logged.Length < WebRequest.LogPrefixChars + 30);
    }

    /// <summary>
    /// Each CR and each LF turns into one blank of its own: "\r\n" gives two blanks, and a trailing
    /// "\n" stays as a trailing blank instead of being trimmed. An empty body gives an empty text
    /// with no byte count added.
    /// </summary>
    [Theory]
    [InlineData("1798000000\n", "1798000000 ")]
    [InlineData("line one\r\nline two", "line one  line two")]
    [InlineData("", "")]
    public void A_short_answer_is_logged_whole_with_its_line_breaks_as_blanks(string body, string logged)
    {
        using var server = new LoopbackServer((ctx, _) => LoopbackServer.Reply(ctx, 200, body));
        using var pump = new FramePump();

        var request = pump.Hub.Get(server.Url("/"), 10, null, null, WebClientHub.SmallAnswerBytes);
        pump.Finish(request);

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(logged, request.TextForLog());
    }

    private static byte[] Gzip(byte[] plain)
    {
        using var packed = new MemoryStream();
        // The GZipStream has to be closed before the array is taken, because it writes its last
        // data and the trailer on closing. Without the inner using the packed bytes would be cut
        // short.
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) gzip.Write(plain);
        return packed.ToArray();
    }
}
