using Engine.Web;

namespace Engine.Tests.Web;

/// <summary>
/// Steps frames by hand for a hub: each step advances the frame number and polls once. Waiting for
/// a real server is a bounded loop of frames with a short pause between them.
/// </summary>
internal sealed class FramePump : IDisposable
{
    /// <summary>Frames a wait may take before the test gives up (about 10 s of real time).</summary>
    public const int MaxFrames = 2000;

    /// <summary>Real-time pause between polled frames while waiting for the server, in milliseconds.</summary>
    private const int PauseMs = 5;

    public FramePump()
    {
        Hub = new WebClientHub(() => Frame);
    }

    public WebClientHub Hub { get; }

    public long Frame { get; private set; }

    /// <summary>True only while <see cref="WebClientHub.Poll"/> runs inside <see cref="Step"/>.</summary>
    public bool InPoll { get; private set; }

    public void Step()
    {
        Frame++;
        InPoll = true;
        try
        {
            Hub.Poll();
        }
        finally
        {
            InPoll = false;
        }
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; false when the cap is reached first.</summary>
    public bool Until(Func<bool> done, int maxFrames = MaxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Step();
            if (done()) return true;
            Thread.Sleep(PauseMs);
        }
        return false;
    }

    /// <summary>Steps until the request is done, failing the test at the cap.</summary>
    public void Finish(WebRequest request)
    {
        Xunit.Assert.True(Until(() => request.IsDone), "request not done within " + MaxFrames + " frames: " + request.Url);
    }

    /// <summary>Waits (bounded) until the worker has finished, without polling.</summary>
    public static bool WaitBackground(WebRequest request)
    {
        for (var i = 0; i < MaxFrames; i++)
        {
            if (request.IsFinishedInBackground) return true;
            Thread.Sleep(PauseMs);
        }
        return false;
    }

    public void Dispose() => Hub.Dispose();
}
