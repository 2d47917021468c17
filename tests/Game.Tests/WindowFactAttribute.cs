using Xunit;

namespace Game.Tests;

/// <summary>A test that needs a virtual X display; skipped with the reason when neither xvfb-run nor Xvfb is installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string file = "", [System.Runtime.CompilerServices.CallerMemberName] string test = "") =>
        Skips.Apply(this, VirtualDisplay.FindTool("xvfb-run") is null && VirtualDisplay.FindTool("Xvfb") is null
            ? "no virtual display: install xvfb (xvfb-run or Xvfb on PATH) to run the window smoke test"
            : null, file, test);
}
