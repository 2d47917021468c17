/*
 * Draws one Chinese sample twice in a window, once with the font that SystemFonts selects and once
 * with the built-in font, and compares the two screenshots. The attribute decides beforehand
 * whether the machine can run the test at all. Selecting a font changes the global Fonts.Current,
 * so the class remembers the earlier value and puts it back on disposal.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests;

/// <summary>A test that draws Chinese in a window; skipped without an X display or without a font holding Chinese.</summary>
public sealed class CjkDisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// A missing display is reported first; fonts are looked up just when there is one, and a null
    /// reason lets the test run. The compiler fills in the caller's file and member name, which go
    /// on to Skips.Apply.
    /// </summary>
    public CjkDisplayFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string file = "", [System.Runtime.CompilerServices.CallerMemberName] string test = "") =>
        Skips.Apply(this, Skips.NoDisplay() ?? (SystemFonts.CjkCandidates().Any() ? null : "no font with Chinese glyphs installed (fonts-noto-cjk gives one)"), file, test);
}

/// <summary>Chinese text drawn through the system fonts is real glyphs, not the built-in font's question marks.</summary>
[Collection(WindowCollection.Name)]
public sealed class ChineseTextWindowTests : IDisposable
{
    private const int Width = 320, Height = 120;
    private const string Sample = "关卡每日奖励";
    private readonly RaylibBackend _backend;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the font from before the
    /// window is opened.
    /// </summary>
    private readonly Font _before = Fonts.Current;

    public ChineseTextWindowTests(SharedWindow window) => _backend = window.Open(Width, Height);

    /// <summary>
    /// xUnit disposes the instance after its test, also when the test failed, so later tests do not
    /// inherit the system font.
    /// </summary>
    public void Dispose() => Fonts.Current = _before;

    [CjkDisplayFact]
    public void Chinese_draws_with_glyphs_of_its_own()
    {
        Assert.True(SystemFonts.UseFor(_backend, Sample));
        var font = Fonts.Current;
        Assert.NotNull(font.Fallback);
        Assert.NotEqual(0, font.Fallback!.Id);

        var withFont = Draw(font, "system.png");
        var withBuiltIn = Draw(Font.Default, "builtin.png");
        var lit = 0;
        var differ = 0;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var a = withFont.Pixels[y * Width + x];
                // The mask drops the lowest byte, so a pixel counts as lit when one of the other
                // three is not zero; the black background does not count.
                if ((a & 0xFFFFFF00u) != 0) lit++;
                if (a != withBuiltIn.Pixels[y * Width + x]) differ++;
            }
        // Six ideographs at 40 px light hundreds of pixels; the built-in font's "?" marks land elsewhere.
        Assert.True(lit > 600, $"only {lit} pixels lit by the Chinese text");
        Assert.True(differ > 300, $"the system font's drawing differs from the built-in font's in only {differ} pixels");
    }

    private PngImage Draw(Font font, string name)
    {
        for (var i = 0; i < 2; i++)
        {
            _backend.BeginFrame(new Color(0, 0, 0, 1));
            _backend.DrawText(font, Sample, new Vector2(10, 30), 40, 1, new Color(1, 1, 1, 1));
            _backend.EndFrame();
        }
        // The process id keeps test runs going on at the same time from writing to the same file.
        var path = Path.Combine(Path.GetTempPath(), "tds-chinese-" + Environment.ProcessId + "-" + name);
        Assert.True(_backend.TakeScreenshot(path));
        var image = PngImage.Read(path);
        File.Delete(path);
        return image;
    }
}
