/*
 * Runs the built game as a separate process on a virtual display, with a frame count and a
 * screenshot path, then judges it from outside by its exit code and the pixels of the picture it
 * saved.
 */
using Xunit;

namespace Game.Tests;

public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>Longest the game may take to draw its frames, save the screenshot and close.</summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    private readonly string _folder = Directory.CreateTempSubdirectory("tds-smoke-").FullName;

    public void Dispose()
    {
        // A file still held open raises IOException; swallowing it keeps leftover temporary files
        // from failing the test.
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    [WindowFact]
    public void The_game_opens_a_window_draws_a_scene_and_closes_cleanly()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "TesselDropSaga.dll");
        Assert.True(File.Exists(game), $"game build missing at {game}");
        var shot = Path.Combine(_folder, "shot.png");
        var data = Path.Combine(_folder, "data");

        var (exit, output) = VirtualDisplay.Run("dotnet",
            [game, "--frames", "180", "--screenshot", shot, "--data", data], RunLimit);

        // The exit code is null after a timeout, and null == 0 is false, so a hang fails here too.
        Assert.True(exit == 0, $"game exit {exit?.ToString() ?? "none (timed out)"}:\n{output}");
        Assert.True(File.Exists(shot), "no screenshot:\n" + output);
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The commonest colour counts as background. Of 540 × 960 = 518,400 pixels, at least
        // 10,368 must differ from it.
        var counts = image.Pixels.GroupBy(p => p).Select(g => (Color: g.Key, Count: g.Count())).OrderByDescending(c => c.Count).ToList();
        var background = counts[0];
        var drawn = image.Pixels.Length - background.Count;
        Assert.True(counts.Count >= 6, $"only {counts.Count} colours on screen");
        Assert.True(drawn >= image.Pixels.Length / 50, $"only {drawn} pixels differ from the background {background.Color:X8}");
        Assert.NotEqual(0xFFu, background.Color);
    }
}
