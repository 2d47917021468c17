using System.Runtime.CompilerServices;
using Xunit;

namespace Game.Tests;

/// <summary>
/// Why window tests skip, said where `dotnet test` prints it: the console lists a skipped test by its name
/// alone, so a skipped test is named with its reason.
/// </summary>
internal static class Skips
{
    /// <summary>Why a test that opens a window in the test process cannot run here, or null.</summary>
    public static string? NoDisplay() => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        ? "no X display: DISPLAY is unset (run the tests under xvfb-run, or through .ci/run)"
        : null;

    /// <summary>Skips <paramref name="fact"/> with <paramref name="reason"/> (nothing when null), naming it after the test and the reason.</summary>
    public static void Apply(FactAttribute fact, string? reason, string file, string test)
    {
        if (reason is null) return;
        fact.Skip = reason;
        // The test's class from its file: tests/Game.Tests/Play/BoardWindowTests.cs is Game.Tests.Play.BoardWindowTests.
        const string root = "Game.Tests";
        var path = file.Replace('\\', '/');
        var at = path.LastIndexOf("/" + root + "/", StringComparison.Ordinal);
        var type = at < 0 ? Path.GetFileNameWithoutExtension(path) : Path.ChangeExtension(path[(at + 1)..], null)!.Replace('/', '.');
        fact.DisplayName = $"{type}.{test} (skipped: {reason})";
    }
}

/// <summary>A test that opens a window in the test process; skipped unless an X display is set.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "") =>
        Skips.Apply(this, Skips.NoDisplay(), file, test);
}

/// <summary>A table of window cases; skipped unless an X display is set, as <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "") =>
        Skips.Apply(this, Skips.NoDisplay(), file, test);
}
