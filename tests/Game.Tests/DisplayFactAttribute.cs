using Xunit;

namespace Game.Tests;

/// <summary>A test that opens a window in the test process; skipped unless an X display is set (run the tests under xvfb-run to include it).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no X display: run under xvfb-run to draw the board in a window";
    }
}

/// <summary>A table of window cases; skipped unless an X display is set, as <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no X display: run under xvfb-run to draw in a window";
    }
}
