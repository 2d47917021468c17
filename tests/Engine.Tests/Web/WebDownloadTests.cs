/*
 * Checks downloads that end in a file and reads of local files, both made through the same hub as
 * web requests. Each test gets its own temporary folder, created in the constructor and deleted in
 * Dispose, so a test can list the folder to prove that no partial or temporary file stayed behind.
 * Server handlers produce the good, failing and half-sent bodies, and the FramePump steps frames
 * until the request is published. The common rule is that the target changes only after a
 * complete, successful transfer.
 */
using System.Text;
using Engine.Web;
using Xunit;

namespace Engine.Tests.Web;

/// <summary>Downloads into files and local file reads through the same request API.</summary>
public sealed class WebDownloadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random name keeps cases
    /// from seeing each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "web-dl-" + Guid.NewGuid().ToString("N"));

    public WebDownloadTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Gives repeatable bytes: 0, 31, 62 and so on to 248, then 279 % 251 = 28. As 251 is prime,
    /// the pattern repeats only every 251 bytes and does not line up with power-of-two buffers, so
    /// a lost, doubled or shifted block breaks the comparison.
    /// </summary>
    private static byte[] Payload(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 % 251)).ToArray();

    [Fact]
    public void Download_writes_the_whole_body_and_replaces_the_old_file()
    {
        var payload = Payload(300_000);
        using var server = new LoopbackServer((ctx, _) => LoopbackServer.Reply(ctx, 200, payload));
        using var pump = new FramePump();
        var target = Path.Combine(_folder, "cache", "bundle_resources");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The old file is far shorter than the payload and has other content, so neither appending
        // to it nor keeping it would pass.
        File.WriteAllText(target, "old version");

        var request = pump.Hub.Download(server.Url("/bundle_resources"), target, 10);
        pump.Finish(request);

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(Path.GetFullPath(target), request.DownloadedPath);
        Assert.Equal(payload, File.ReadAllBytes(target));
        // The target must be the single file left, which also rules out a leftover temporary file
        // beside it.
        Assert.Equal([target], Directory.GetFiles(Path.GetDirectoryName(target)!));
    }

    [Fact]
    public void Download_creates_a_missing_folder()
    {
        using var server = new LoopbackServer((ctx, _) => LoopbackServer.Reply(ctx, 200, "abc"));
        using var pump = new FramePump();
        // Two folder levels are missing, so creating just the last one would not be enough.
        var target = Path.Combine(_folder, "new", "deeper", "file.bin");

        var request = pump.Hub.Download(server.Url("/f"), target, 10);
        pump.Finish(request);

        Assert.Equal("abc", File.ReadAllText(target));
    }

    [Theory]
    [InlineData("http error")]
    [InlineData("cut short")]
    [InlineData("refused")]
    public void Failed_download_leaves_the_old_file_and_no_temporary_file(string failure)
    {
        using var server = new LoopbackServer(async (ctx, stop) =>
        {
            if (ctx.Request.Url!.AbsolutePath == "/cut")
            {
                // Promise 100 000 bytes, send 1 000, then drop the connection.
                ctx.Response.StatusCode = 200;
                ctx.Response.ContentLength64 = 100_000;
                await ctx.Response.OutputStream.WriteAsync(Payload(1000), stop);
                // The flush sends the first 1,000 bytes out before the abort, so the client sees a
                // success status and a started body that then breaks off.
                await ctx.Response.OutputStream.FlushAsync(stop);
                ctx.Response.Abort();
                return;
            }
            await LoopbackServer.Reply(ctx, 404, "not here");
        });
        using var pump = new FramePump();
        var target = Path.Combine(_folder, "save.tmp");
        File.WriteAllText(target, "good old data");

        // The last case takes a port that was just found free, so nothing should be listening and
        // the connection is refused.
        var url = failure switch
        {
            "http error" => server.Url("/missing"),
            "cut short" => server.Url("/cut"),
            _ => "http://127.0.0.1:" + LoopbackServer.FreePort() + "/x",
        };

        var request = pump.Hub.Download(url, target, 10);
        pump.Finish(request);

        // The two kinds of failure exclude each other: an answer with status 404 is an HTTP error,
        // while a broken or refused connection is a network error.
        Assert.Equal(failure == "http error", request.IsHttpError);
        Assert.Equal(failure != "http error", request.IsNetworkError);
        Assert.Null(request.DownloadedPath);
        Assert.Equal("good old data", File.ReadAllText(target));
        Assert.Equal([target], Directory.GetFiles(_folder));
    }

    [Fact]
    public void Download_error_page_is_readable_as_text()
    {
        using var server = new LoopbackServer((ctx, _) => LoopbackServer.Reply(ctx, 404, "no cloud save"));
        using var pump = new FramePump();

        var request = pump.Hub.Download(server.Url("/x"), Path.Combine(_folder, "x"), 10);
        pump.Finish(request);

        Assert.True(request.IsHttpError);
        Assert.Equal(404, request.StatusCode);
        // The body of an error answer goes to Text instead of the target, so the caller can read
        // the server's message and no file is created.
        Assert.Equal("no cloud save", request.Text);
        Assert.False(File.Exists(Path.Combine(_folder, "x")));
    }

    [Fact]
    public void Download_disposed_in_flight_leaves_nothing_behind()
    {
        // Holds the server in the middle of the body until the test lets go, so the request cannot
        // complete before it is disposed.
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(async (ctx, stop) =>
        {
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentLength64 = 20_000;
            await ctx.Response.OutputStream.WriteAsync(Payload(10_000), stop);
            await ctx.Response.OutputStream.FlushAsync(stop);
            await release.Task.WaitAsync(stop);
        });
        using var pump = new FramePump();
        var target = Path.Combine(_folder, "asset.bin");

        var request = pump.Hub.Download(server.Url("/a"), target, 0);
        // The server has sent 10,000 of 20,000 bytes, so progress can reach 0.5 and no more; 0.4
        // is passed only when a good part of the body has really arrived.
        Assert.True(pump.Until(() => request.Progress > 0.4f), "progress never reported");
        Assert.False(request.IsDone);
        request.Dispose();
        release.SetResult();
        // The background work must have ended before the folder is listed, or its clean-up could
        // still be under way.
        Assert.True(FramePump.WaitBackground(request));
        pump.Step();

        Assert.False(request.IsDone);
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Local_file_reads_through_get(bool asFileUrl)
    {
        // The space in the folder name becomes %20 in the file URL, so that case passes only if
        // the address is decoded back to a path.
        var path = Path.Combine(_folder, "config dir", "config.ini");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The file starts with a byte order mark and holds non-ASCII text. The expected Text has
        // no mark, so the reader must drop it and decode UTF-8.
        File.WriteAllText(path, "SHOW_LOG=true\n更新=1", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        using var pump = new FramePump();

        var request = pump.Hub.Get(asFileUrl ? new Uri(path).AbsoluteUri : path, 2);
        pump.Finish(request);

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Null(request.Error);
        Assert.Equal("SHOW_LOG=true\n更新=1", request.Text);
    }

    [Fact]
    public void Missing_local_file_is_a_network_error()
    {
        using var pump = new FramePump();

        var request = pump.Hub.Get(Path.Combine(_folder, "absent.ini"));
        pump.Finish(request);

        Assert.True(request.IsNetworkError);
        // The message has to name the file, so a log line alone tells what was missing.
        Assert.Contains("absent.ini", request.Error);
    }
}
