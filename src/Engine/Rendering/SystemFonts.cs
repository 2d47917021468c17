using System.Diagnostics;

namespace Engine;

/// <summary>
/// Finds a font on the system (fontconfig first, then well-known paths) and makes it the current
/// font with the glyphs a text set needs. Without one the built-in font stays.
/// </summary>
public static class SystemFonts
{
    /// <summary>Pixel size glyphs are rasterised at; smaller text is scaled down from it.</summary>
    public const int RasterSize = 48;

    /// <summary>Longest wait for fontconfig, in milliseconds.</summary>
    private const int FontConfigTimeoutMs = 2000;

    private static readonly string[] _latinFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
    };

    private static readonly string[] _cjkFallbacks =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    };

    /// <summary>A font file for Latin text, or null.</summary>
    public static string? FindLatin() =>
        FirstExisting(FontConfig("fc-match", "-f", "%{file}", "sans-serif:weight=bold")) ?? FirstExisting(_latinFallbacks);

    /// <summary>A font file with Chinese glyphs, or null.</summary>
    public static string? FindCjk() =>
        FirstExisting(_cjkFallbacks) ?? FirstExisting(FontConfig("fc-list", ":lang=zh", "file")?.Split('\n').Select(l => l.Trim().TrimEnd(':')).ToArray());

    /// <summary>
    /// Loads a system font holding every character of <paramref name="glyphText"/> (plus printable
    /// ASCII) and makes it <see cref="Fonts.Current"/>; false when none could be loaded.
    /// </summary>
    public static bool UseFor(IGraphics graphics, string glyphText)
    {
        var needsCjk = glyphText.Any(c => c >= 0x2E80);
        var path = needsCjk ? FindCjk() ?? FindLatin() : FindLatin();
        if (path is null)
        {
            Log.Warning("fonts: no system font found; using the built-in font");
            return false;
        }
        var codepoints = new SortedSet<int>();
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        foreach (var rune in glyphText.EnumerateRunes())
            if (rune.Value >= 32) codepoints.Add(rune.Value);
        var font = graphics.LoadFont(path, RasterSize, codepoints.ToArray());
        if (font is null)
        {
            Log.Warning($"fonts: cannot load {path}; using the built-in font");
            return false;
        }
        Fonts.Current = font;
        Log.Info($"fonts: {path} with {codepoints.Count} glyphs");
        return true;
    }

    private static string? FirstExisting(string?[]? paths) => paths?.FirstOrDefault(p => !string.IsNullOrWhiteSpace(p) && File.Exists(p));

    private static string? FirstExisting(string? path) => path is not null && File.Exists(path) ? path : null;

    // Fixed program and arguments, no shell: nothing outside can change what runs.
    private static string? FontConfig(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(FontConfigTimeoutMs)) { p.Kill(); return null; }
            return p.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
