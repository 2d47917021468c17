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
        FirstExisting(FontConfig("fc-match", "-f", "%{file}", "sans-serif:lang=en:weight=bold")) ?? FirstExisting(_latinFallbacks);

    /// <summary>A font file with Chinese glyphs, or null.</summary>
    public static string? FindCjk() =>
        FirstExisting(_cjkFallbacks) ?? FirstExisting(FontConfig("fc-list", ":lang=zh", "file")?.Split('\n').Select(l => l.Trim().TrimEnd(':')).ToArray());

    /// <summary>
    /// Loads a system font holding every character of <paramref name="glyphText"/> (plus printable
    /// ASCII) and makes it <see cref="Fonts.Current"/>. Chinese text gets a Latin font with a CJK
    /// fallback, since CJK fonts often lack Latin digits and the reverse. False when none loaded.
    /// </summary>
    public static bool UseFor(IGraphics graphics, string glyphText)
    {
        var latinCodes = new SortedSet<int>();
        var cjkCodes = new SortedSet<int>();
        for (var c = 32; c < 127; c++) latinCodes.Add(c);
        foreach (var rune in glyphText.EnumerateRunes())
        {
            if (rune.Value < 32) continue;
            if (rune.Value >= Font.FallbackFrom) cjkCodes.Add(rune.Value);
            else latinCodes.Add(rune.Value);
        }
        var latinPath = FindLatin();
        var cjkPath = cjkCodes.Count > 0 ? FindCjk() : null;
        if (latinPath is null && cjkPath is null)
        {
            Log.Warning("fonts: no system font found; using the built-in font");
            return false;
        }
        if (latinPath is null || latinPath == cjkPath)
        {
            // One font for everything.
            var all = new SortedSet<int>(latinCodes);
            all.UnionWith(cjkCodes);
            return Use(graphics, (latinPath ?? cjkPath)!, all, null);
        }
        Font? fallback = null;
        if (cjkPath is not null)
        {
            fallback = graphics.LoadFont(cjkPath, RasterSize, cjkCodes.ToArray());
            if (fallback is null) Log.Warning($"fonts: cannot load {cjkPath}; Chinese text will miss its glyphs");
        }
        else if (cjkCodes.Count > 0)
        {
            Log.Warning("fonts: no font with Chinese glyphs found");
        }
        return Use(graphics, latinPath, latinCodes, fallback);
    }

    private static bool Use(IGraphics graphics, string path, SortedSet<int> codepoints, Font? fallback)
    {
        var font = graphics.LoadFont(path, RasterSize, codepoints.ToArray());
        if (font is null)
        {
            Log.Warning($"fonts: cannot load {path}; using the built-in font");
            return false;
        }
        font.Fallback = fallback;
        Fonts.Current = font;
        Log.Info($"fonts: {path} with {codepoints.Count} glyphs" + (fallback is null ? "" : $", Chinese from {fallback.Name}"));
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
