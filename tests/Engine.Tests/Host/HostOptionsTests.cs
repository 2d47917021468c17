/*
 * Feeds command lines to HostOptions.Parse and checks both the options that come out and the
 * warnings that were logged. The constructor puts a recording sink in place of the current log
 * sink, each case parses one line, and Dispose puts the old sink back. The first theory covers
 * window, run and folder options; the second covers the choice of physics solver.
 */
using Engine;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Host;

public sealed class HostOptionsTests : IDisposable
{
    /// <summary>
    /// New for each case, since xUnit builds an instance per case, so the lines in it come from
    /// that case's parse.
    /// </summary>
    private readonly RecordingLogSink _log = new();
    private readonly ILogSink _oldSink;

    /// <summary>
    /// SetSink hands back the sink it replaces, which Dispose needs to restore it.
    /// </summary>
    public HostOptionsTests() => _oldSink = Log.SetSink(_log);

    public void Dispose() => Log.SetSink(_oldSink);

    // Command line -> width, height, headless, frames, screenshot, data folder, expected warning (null: none).
    public static TheoryData<string, int, int, bool, int, string?, string?, string?> Cases => new()
    {
        { "", 540, 960, false, 0, null, null, null },
        { "--headless", 540, 960, true, 0, null, null, null },
        { "--frames 180 --screenshot /tmp/s.png", 540, 960, false, 180, "/tmp/s.png", null, null },
        { "--size 720x1280 --data /tmp/d", 720, 1280, false, 0, null, "/tmp/d", null },
        { "--size 100x100", 540, 960, false, 0, null, null, "--size" },
        { "--size wide", 540, 960, false, 0, null, null, "--size" },
        { "--frames -3", 540, 960, false, 0, null, null, "--frames" },
        { "--frames ten --headless", 540, 960, true, 0, null, null, "--frames" },
        { "--frames --headless", 540, 960, true, 0, null, null, "--frames" },
        { "--screenshot --frames 5", 540, 960, false, 5, null, null, "--screenshot" },
        { "--data", 540, 960, false, 0, null, null, "--data" },
        { "--fullscreen --headless", 540, 960, true, 0, null, null, "unknown option --fullscreen" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Options_parse_and_bad_ones_warn_and_keep_the_default(string line, int width, int height, bool headless,
        int frames, string? screenshot, string? data, string? warning)
    {
        // Dropping empty entries turns an empty line into no arguments at all, not into one empty
        // argument.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        // An option that lacks its value must not swallow the next one: "--frames --headless"
        // warns about --frames and still turns headless on.
        var o = HostOptions.Parse(args);

        Assert.Equal((width, height, headless, frames, screenshot, data),
            (o.Width, o.Height, o.Headless, o.MaxFrames, o.ScreenshotPath, o.DataFolder));
        // Without an expected warning the log must be empty at every level, not just free of
        // warnings.
        if (warning is null) Assert.Empty(_log.Lines);
        else Assert.True(_log.Contains(LogLevel.Warning, warning), string.Join("\n", _log.Lines));
    }

    [Theory]
    [InlineData("", null, false)]
    [InlineData("--physics ball", PhysicsSolverKind.BallSweep, false)]
    [InlineData("--physics rigid --headless", PhysicsSolverKind.RigidBody, false)]
    [InlineData("--physics fast", null, true)]
    [InlineData("--physics --headless", null, true)]
    public void The_physics_option_names_the_solver(string line, PhysicsSolverKind? solver, bool warns)
    {
        var o = HostOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        // Null means no solver was chosen, which is also the result for an unknown name; only the
        // warning tells the two apart.
        Assert.Equal(solver, o.Physics);
        Assert.Equal(warns, _log.Contains(LogLevel.Warning, "--physics"));
    }
}
