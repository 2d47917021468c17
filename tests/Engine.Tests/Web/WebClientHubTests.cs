/*
 * Exercises WebClientHub from start to finish: requests go to a LoopbackServer over a real
 * connection, or to an address that cannot work, and a FramePump polls the hub until they are
 * done. The tests pin how each outcome is sorted into success, network error, HTTP error or data
 * error, and what text, bytes and status remain afterwards. Each test builds its own pump and,
 * where one is needed, its own server.
 */
using System.Text;
using Engine.Web;
using Xunit;

namespace Engine.Tests.Web;

public class WebClientHubTests
{
    [Fact]
    public void Get_of_200_gives_text_bytes_and_status()
    {
        // The Chinese characters and the final line break show that the text is decoded as UTF-8
        // and not trimmed.
        using var server = new LoopbackServer((ctx, _) => LoopbackServer.Reply(ctx, 200, "1700000000 时间\n"));
        using var pump = new FramePump();

        var request = pump.Hub.Get(server.Url("/time.php"), 2);
        pump.Finish(request);

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Null(request.Error);
        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("1700000000 时间\n", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("1700000000 时间\n"), request.Bytes);
        Assert.Equal(1f, request.Progress);
        var seen = Assert.Single(server.Received);
        Assert.Equal("GET", seen.Method);
        Assert.Equal("/time.php", seen.PathAndQuery);
    }

    /// <summary>
    /// The three kinds of outcome exclude each other: an answer with a bad status is an HTTP error
    /// but not a network error, since the server was reached. An empty body is kept as an empty
    /// text, not as null.
    /// </summary>
    [Theory]
    [InlineData(404, "no such save")]
    [InlineData(500, "server broke")]
    [InlineData(302, "")] // a redirect without a target is not a good answer either
    public void Status_outside_2xx_is_an_http_error_with_body_kept(int status, string body)
    {
        using var server = new LoopbackServer((ctx, _) => LoopbackServer.Reply(ctx, status, body));
        using var pump = new FramePump();

        var request = pump.Hub.Get(server.Url("/x.es3"));
        pump.Finish(request);

        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(status, request.StatusCode);
        Assert.Contains(status.ToString(), request.Error);
        Assert.Equal(body, request.Text);
    }

    [Fact]
    public void Refused_connection_is_a_network_error_without_status()
    {
        using var pump = new FramePump();

        // FreePort opens and closes a listener to find a port, so nothing should be listening
        // there and the connection is refused. With no answer there is no status, which reads as
        // 0, and no text.
        var request = pump.Hub.Get("http://127.0.0.1:" + LoopbackServer.FreePort() + "/", 5);
        pump.Finish(request);

        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal(0, request.StatusCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Null(request.Text);
    }

    [Fact]
    public void Slow_server_past_the_time_out_is_a_network_error()
    {
        using var server = new LoopbackServer(async (ctx, stop) =>
        {
            // Far longer than the client's time-out of 0.3, so the request has to end first. The
            // stop token wakes the handler when the server is disposed, so the test does not last
            // the full 30 seconds.
            await Task.Delay(TimeSpan.FromSeconds(30), stop);
            await LoopbackServer.Reply(ctx, 200, "too late");
        });
        using var pump = new FramePump();

        var request = pump.Hub.Get(server.Url("/config.ini"), 0.3);
        pump.Finish(request);

        Assert.True(request.IsNetworkError);
        Assert.Contains("timed out", request.Error);
        Assert.Null(request.Text);
    }

    [Fact]
    public void Without_a_time_out_a_slow_answer_still_arrives()
    {
        using var server = new LoopbackServer(async (ctx, stop) =>
        {
            await Task.Delay(TimeSpan.FromMilliseconds(400), stop);
            await LoopbackServer.Reply(ctx, 200, "late but fine");
        });
        using var pump = new FramePump();

        // A time-out of 0 means none. Taken literally it would expire at once, long before the
        // server's 400 ms are over.
        var request = pump.Hub.Get(server.Url("/"), 0);
        pump.Finish(request);

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal("late but fine", request.Text);
    }

    [Fact]
    public void Multipart_post_reaches_the_server_whole()
    {
        // Every byte value, CR LF pairs and a fake boundary inside the file must survive unchanged.
        var archive = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 % 256)).ToList();
        archive.AddRange(Encoding.ASCII.GetBytes("\r\n--boundary\r\n"));
        var bytes = archive.ToArray();
        using var server = new LoopbackServer((ctx, _) => LoopbackServer.Reply(ctx, 200, "stored"));
        using var pump = new FramePump();
        var form = new WebForm()
            .AddField("gameName", "Tessel Drop Saga")
            .AddField("accountPlatform", "平台 A&B=1")
            .AddFile("archive", bytes, "0123ABCD.es3");

        var request = pump.Hub.Post(server.Url("/upload_data_file.php"), form, 5);
        // Changing the form after Post has returned must not alter what is sent. The check for
        // exactly three part names below would fail if "late" got through.
        form.AddField("late", "must not be sent");
        pump.Finish(request);

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal("stored", request.Text);
        var seen = Assert.Single(server.Received);
        Assert.Equal("POST", seen.Method);
        var parts = MultipartReader.Parse(seen.ContentType!, seen.Body);
        // Compares the order as well as the names: parts arrive in the order in which they were
        // added to the form.
        Assert.Equal(["gameName", "accountPlatform", "archive"], parts.Select(p => p.Name));
        Assert.Equal("Tessel Drop Saga", parts[0].Text);
        // A plain field carries no file name; only the file part does.
        Assert.Null(parts[0].FileName);
        // The & and = have to arrive unescaped, since multipart values are not URL-encoded, and
        // the Chinese characters as UTF-8.
        Assert.Equal("平台 A&B=1", parts[1].Text);
        Assert.Equal("0123ABCD.es3", parts[2].FileName);
        Assert.Equal("application/octet-stream", parts[2].ContentType);
        Assert.Equal(bytes, parts[2].Data);
        // One plain file name only: a second encoded copy is read differently by some form parsers.
        Assert.DoesNotContain("filename*", Encoding.Latin1.GetString(seen.Body));
    }

    [Fact]
    public void Body_above_the_memory_cap_is_a_data_error()
    {
        // Only the announced length is checked here; the server never has to send the bytes.
        using var server = new LoopbackServer(async (ctx, stop) =>
        {
            ctx.Response.StatusCode = 200;
            // Get is given no limit here, so the hub's own cap decides. One byte more than the cap
            // is the smallest length that must be refused.
            ctx.Response.ContentLength64 = WebClientHub.MaxBodyBytes + 1;
            await ctx.Response.OutputStream.WriteAsync(new byte[1024], stop);
            await Task.Delay(TimeSpan.FromSeconds(30), stop);
        });
        using var pump = new FramePump();

        var request = pump.Hub.Get(server.Url("/huge"), 10);
        pump.Finish(request);

        // The server was reached and its status was good, so this is neither a network nor an HTTP
        // error, and no part of the body is handed out.
        Assert.Equal(WebResult.DataError, request.Result);
        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Null(request.Bytes);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("config.ini")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("javascript:alert(1)")]
    public void Unusable_address_fails_as_a_network_error_on_a_later_frame(string url)
    {
        using var pump = new FramePump();
        WebRequest? called = null;

        // A bad address is not reported from inside Get: the request comes back unfinished and the
        // callback has not run, so a caller can store the request before hearing of its failure.
        var request = pump.Hub.Get(url, 1, r => called = r);
        Assert.False(request.IsDone);
        // One single step instead of Finish: the failure must be delivered by the very next poll,
        // together with the callback.
        pump.Step();

        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Same(request, called);
    }

    [Fact]
    public void Posting_a_form_to_a_local_file_is_refused()
    {
        using var pump = new FramePump();
        // The random name makes sure that no such file exists beforehand, so its absence at the
        // end shows that the post wrote nothing.
        var path = Path.Combine(Path.GetTempPath(), "web-post-" + Guid.NewGuid().ToString("N"));

        var request = pump.Hub.Post(path, new WebForm().AddField("a", "b"));
        pump.Finish(request);

        Assert.True(request.IsNetworkError);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Reachability_override_wins_over_the_system()
    {
        using var pump = new FramePump();

        pump.Hub.ReachabilityOverride = Reachability.None;
        Assert.Equal(Reachability.None, pump.Hub.Reachability);
        pump.Hub.ReachabilityOverride = Reachability.Carrier;
        Assert.Equal(Reachability.Carrier, pump.Hub.Reachability);
        // Null hands the answer back to the system. What that is depends on the machine running
        // the test, so only Carrier, the override just removed, is ruled out.
        pump.Hub.ReachabilityOverride = null;
        Assert.NotEqual(Reachability.Carrier, pump.Hub.Reachability); // the desktop never reports a carrier link
    }
}
