using Xunit;

namespace Game.Tests;

/// <summary>A test that needs a virtual X display; skipped with the reason when neither xvfb-run nor Xvfb is installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.FindTool("xvfb-run") is null && VirtualDisplay.FindTool("Xvfb") is null)
            Skip = "no virtual display: install xvfb (xvfb-run or Xvfb on PATH) to run the window smoke test";
    }
}
