using Engine.Audio;

namespace Engine;

/// <summary>Runs the frame loop of a window or headless engine until it quits or closes.</summary>
public static class GameHost
{
    /// <summary>Headless frames advance by this many seconds each.</summary>
    public const float HeadlessFrameSeconds = 1f / 60f;

    /// <summary>Longest a headless frame waits for the local file reads in flight.</summary>
    public static readonly TimeSpan HeadlessLoadWait = TimeSpan.FromSeconds(10);

    /// <summary>Creates the runtime for the options (a Raylib window, or the null backend) and its audio.</summary>
    public static Runtime CreateRuntime(HostOptions options, string title)
    {
        // A host runs frames, so saves can wait for the end of one and leave the disk work to the writer.
        Storage.StorageWriter.Enabled = true;
        var runtime = CreateWindowOrHeadless(options, title);
        AudioEngine.Install(runtime);
        return runtime;
    }

    private static Runtime CreateWindowOrHeadless(HostOptions options, string title)
    {
        if (options.DataFolder is not null) Platform.DataFolder = options.DataFolder;
        if (options.Physics is { } solver) Physics.PhysicsWorld.DefaultSolver = solver;
        if (options.Headless) return Runtime.Create(new NullBackend { Width = options.Width, Height = options.Height }, new FakeClock());
        // All start before the window opens, so the compiling the profile replays, the decodes of the last start's
        // textures (the game's own files, or the data folder's), the font query, the start screen's font, the JSON
        // serializer's first use and the audio device's opening run while it is made. Only the profile starts here:
        // the others are set going from a pool thread, and the window waits for that once it is open.
        StartUpProfile.Begin(Platform.CacheFolder, AppContext.BaseDirectory);
        var ahead = Task.Run(static () =>
        {
            TexturePreload.Begin(Platform.CacheFolder, new[] { AppContext.BaseDirectory, Platform.DataFolder }, seedFolder: AppContext.BaseDirectory);
            SystemFonts.AskAhead();
            SystemFonts.Prepare("");
            Json.WarmUp();
            RaylibAudioBackend.OpenAhead();
        });
        var backend = new RaylibBackend(options.Width, options.Height, title, multisampling: options.Multisampling);
        ahead.GetAwaiter().GetResult();
        if (!backend.IsOpen)
        {
            Log.Warning("window: falling back to a headless run");
            RaylibAudioBackend.CloseAhead();
            return Runtime.Create(new NullBackend { Width = options.Width, Height = options.Height }, new FakeClock());
        }
        var rt = Runtime.Create(backend, new RealClock());
        SystemFonts.UseFor(backend, "");
        return rt;
    }

    /// <summary>One headless frame of <see cref="HeadlessFrameSeconds"/>, after the file reads in flight have finished.</summary>
    public static void HeadlessFrame(Runtime runtime)
    {
        // Flat-out frames would outrun the file reads; each frame waits for them instead.
        if (!runtime.Web.WaitForLocalTransfers(HeadlessLoadWait)) Log.Warning("headless: a local file read is still running after " + HeadlessLoadWait.TotalSeconds + " s");
        runtime.Frame(HeadlessFrameSeconds);
    }

    /// <summary>Longest a closing window waits for the start-up's compile record to be written.</summary>
    public static readonly TimeSpan StartUpProfileWait = TimeSpan.FromSeconds(2);

    /// <summary>Frames at the end of a capped run whose allocations are reported.</summary>
    public const int TailFrames = 600;

    /// <summary>Runs frames until quit, window close or the frame cap; then closes the window.</summary>
    public static void Run(Runtime runtime, HostOptions options)
    {
        long frames = 0;
        var cpuAtStart = Environment.CpuUsage.TotalTime;
        // A capped run also counts the bytes of its last frames, start-up behind it: what a screen at rest allocates.
        long threadBytesAtTail = 0, processBytesAtTail = 0;
        while (!runtime.HasQuit && runtime.Backend.IsOpen)
        {
            if (runtime.Backend.HasWindow) runtime.Tick();
            else HeadlessFrame(runtime);
            // A frame cap counts drawn frames: the start-up's undrawn ones would end a capped run before anything is shown.
            if (runtime.FrameDrawn) frames++;
            if (options.MaxFrames > TailFrames && frames == options.MaxFrames - TailFrames && runtime.FrameDrawn)
            {
                threadBytesAtTail = GC.GetAllocatedBytesForCurrentThread();
                processBytesAtTail = GC.GetTotalAllocatedBytes(true);
            }
            if (options.MaxFrames > 0 && frames >= options.MaxFrames)
            {
                if (options.ScreenshotPath is { } shot)
                {
                    if (runtime.Backend.TakeScreenshot(shot)) Log.Info($"screenshot saved to {shot}");
                    else Log.Warning("screenshot: no window to capture");
                }
                // What a capped run cost, for comparing idle screens against an empty window.
                // Read before any text is made, so the report's own strings are not counted.
                var threadBytes = GC.GetAllocatedBytesForCurrentThread() - threadBytesAtTail;
                var processBytes = GC.GetTotalAllocatedBytes(true) - processBytesAtTail;
                var drawn = runtime.Backend is RaylibBackend window ? $", {window.FramesDrawn} frames rasterised" : "";
                var tail = options.MaxFrames > TailFrames
                    ? $"; the last {TailFrames} frames allocated {threadBytes} bytes on the frame's thread, {processBytes} in the process"
                    : "";
                Log.Info($"ran {frames} frames, {(Environment.CpuUsage.TotalTime - cpuAtStart).TotalMilliseconds:F0} ms of CPU, {runtime.Backend.DrawCalls} draw calls in the last frame{drawn}{tail}");
                runtime.Quit();
                runtime.Frame(0);
                break;
            }
        }
        Storage.StorageWriter.Drain();
        StartUpProfile.WaitWritten(StartUpProfileWait);
        AudioEngine.Shutdown(runtime);
        runtime.Backend.Close();
    }
}
