/*
 * Checks when the result of a web request becomes visible to the code that made it. A transfer
 * runs in the background, but its result, state and callback appear only when the hub is polled on
 * a frame later than the one that started the request. The tests hold those two steps apart: they
 * wait for the background work first, then step the FramePump, which advances the frame and polls.
 * LoopbackServer plays the remote side, while missing or temporary files stand in where no server
 * is needed.
 */
using Engine.Web;
using Xunit;

namespace Engine.Tests.Web;

/// <summary>Results change only inside a poll, on a frame after the start, with the callback inside that poll.</summary>
public class WebDeliveryTests
{
    [Fact]
    public void After_waiting_for_local_transfers_a_chain_of_file_reads_takes_one_frame_a_link_on_any_machine()
    {
        using var pump = new FramePump();
        var folder = Path.Combine(Path.GetTempPath(), "wait-local-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var paths = Enumerable.Range(0, 5).Select(i => Path.Combine(folder, i + ".txt")).ToArray();
            // The files grow from 200,000 to 1,000,000 characters, so the reads differ in length
            // while the frame count must not.
            for (var i = 0; i < paths.Length; i++) File.WriteAllText(paths[i], new string('x', 200_000 * (i + 1)));
            var read = new List<long>();
            // The next read starts inside the callback of the one before, so link i + 1 cannot
            // begin until link i has been published.
            void ReadFrom(int i) => pump.Hub.Get(paths[i], 0, r =>
            {
                read.Add(pump.Frame);
                if (i + 1 < paths.Length) ReadFrom(i + 1);
            });
            ReadFrom(0);
            for (var frame = 0; frame < paths.Length; frame++)
            {
                // Waiting before each step makes sure the current read has ended when the poll
                // comes; otherwise a slow disk would push its result to a later frame and change
                // the numbers below.
                Assert.True(pump.Hub.WaitForLocalTransfers(TimeSpan.FromSeconds(10)));
                pump.Step();
            }
            // Read 0 starts before the first step and is published in frame 1; its callback starts
            // read 1, which must wait for frame 2, and so on up to 5.
            Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, read);
            Assert.Equal(0, pump.Hub.PendingCount);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Result_waits_for_a_poll_on_a_later_frame_and_the_callback_runs_inside_it()
    {
        using var server = new LoopbackServer((ctx, _) => LoopbackServer.Reply(ctx, 200, "ok"));
        using var pump = new FramePump();
        var calls = 0;
        var calledInPoll = false;

        var request = pump.Hub.Get(server.Url("/"), 5, r =>
        {
            calls++;
            calledInPoll = pump.InPoll;
            Assert.True(r.IsDone);
            Assert.Equal("ok", r.Text);
        });
        Assert.False(request.IsDone);

        // The answer is in, but nothing is visible until a poll publishes it.
        Assert.True(FramePump.WaitBackground(request));
        Assert.False(request.IsDone);
        Assert.Null(request.Text);
        Assert.Equal(0, request.StatusCode);
        Assert.Equal(0, calls);

        // A poll in the frame the request started still holds it back.
        pump.Hub.Poll();
        Assert.False(request.IsDone);
        Assert.Equal(0, calls);

        pump.Step();
        Assert.True(request.IsDone);
        Assert.Equal(1, calls);
        Assert.True(calledInPoll);

        // One more poll shows that a published request has left the hub and its callback is not
        // run again.
        pump.Step();
        Assert.Equal(1, calls);
        Assert.Equal(0, pump.Hub.PendingCount);
    }

    [Fact]
    public void Request_started_in_a_callback_is_published_on_a_later_frame_in_order()
    {
        using var server = new LoopbackServer((ctx, _) => LoopbackServer.Reply(ctx, 200, ctx.Request.Url!.AbsolutePath));
        using var pump = new FramePump();
        var order = new List<string>();
        WebRequest? second = null;
        long firstFrame = 0;

        var first = pump.Hub.Get(server.Url("/a"), 5, r =>
        {
            order.Add(r.Text!);
            firstFrame = pump.Frame;
            second = pump.Hub.Get(server.Url("/b"), 5, r2 => order.Add(r2.Text! + "@" + (pump.Frame > firstFrame)));
        });
        pump.Finish(first);
        Assert.NotNull(second);
        Assert.False(second!.IsDone);
        pump.Finish(second);

        Assert.Equal(["/a", "/b@True"], order);
    }

    [Fact]
    public void Default_frame_count_is_the_poll_count()
    {
        using var server = new LoopbackServer((ctx, _) => LoopbackServer.Reply(ctx, 200, "ok"));
        // With no frame source given, the hub counts its own polls, so the first Poll is already
        // later than the start and publishes the answer.
        using var hub = new WebClientHub();

        var request = hub.Get(server.Url("/"), 5);
        Assert.True(FramePump.WaitBackground(request));
        hub.Poll();

        Assert.True(request.IsDone);
        Assert.Equal("ok", request.Text);
    }

    [Fact]
    public void Abort_ends_a_running_request_as_a_network_error_with_its_callback()
    {
        // The reply would come after 30 seconds, so the request is certainly still running when it
        // is aborted; passing stop lets the handler end early.
        using var server = new LoopbackServer(async (ctx, stop) =>
        {
            await Task.Delay(TimeSpan.FromSeconds(30), stop);
            await LoopbackServer.Reply(ctx, 200, "never");
        });
        using var pump = new FramePump();
        var calls = 0;

        var request = pump.Hub.Get(server.Url("/slow"), 0, _ => calls++);
        pump.Step();
        request.Abort();
        // Abort does not publish by itself. The error and the callback arrive through a later
        // poll, like any other result.
        Assert.False(request.IsDone);
        pump.Finish(request);

        Assert.True(request.IsNetworkError);
        Assert.Contains("aborted", request.Error);
        Assert.Equal(1, calls);
        request.Abort(); // no effect once done
        Assert.Contains("aborted", request.Error);
    }

    [Fact]
    public void Disposed_request_publishes_nothing_and_calls_nobody()
    {
        using var server = new LoopbackServer((ctx, _) => LoopbackServer.Reply(ctx, 200, "ok"));
        using var pump = new FramePump();
        var calls = 0;

        var request = pump.Hub.Get(server.Url("/"), 5, _ => calls++);
        Assert.True(FramePump.WaitBackground(request));
        // The answer has already arrived here, so this covers the narrow case of disposing between
        // the end of the transfer and the poll that would have published it.
        request.Dispose();
        pump.Step();
        pump.Step();

        Assert.False(request.IsDone);
        Assert.True(request.IsDisposed);
        Assert.Null(request.Text);
        Assert.Equal(0, calls);
        Assert.Equal(0, pump.Hub.PendingCount);
        // A second Dispose must be harmless.
        request.Dispose();
    }

    [Fact]
    public void Failing_callback_is_logged_and_the_others_still_run()
    {
        var log = new RecordingLogSink();
        // The log sink is shared by the whole process, so the old one is kept and put back in the
        // finally block even when an assertion fails.
        var old = Log.SetSink(log);
        try
        {
            using var pump = new FramePump();
            // The path does not exist, so both requests fail, which shows that callbacks run for
            // failed requests too.
            var path = Path.Combine(Path.GetTempPath(), "web-missing-" + Guid.NewGuid().ToString("N"));
            var secondRan = false;

            var first = pump.Hub.Get(path, 0, _ => throw new InvalidOperationException("boom"));
            var second = pump.Hub.Get(path, 0, _ => secondRan = true);
            // Both requests can fall into the same poll, where the exception from the first
            // callback must not keep the second from running.
            Assert.True(pump.Until(() => first.IsDone && second.IsDone));

            Assert.True(secondRan);
            Assert.True(log.Contains(LogLevel.Error, "boom"));
        }
        finally
        {
            Log.SetSink(old);
        }
    }
}
