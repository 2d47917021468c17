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

    // fontconfig's Latin answer, asked once a process: it takes a process start, and the fonts stay put.
    private static readonly Lazy<string?> _latinMatch = new(static () => FontConfig("fc-match", "-f", "%{file}", "sans-serif:lang=en:weight=bold"));

    /// <summary>Faces a font collection is asked for first: Simplified Chinese.</summary>
    public static readonly string[] PreferredFaces = { "SC", "CN", "GB" };

    /// <summary>Symbols the interface draws beside the texts (close marks, ellipses, minus signs).</summary>
    public const string UiSymbols = "×…−";

    /// <summary>
    /// Font files for Latin text, best first. Asked of fontconfig in the C locale, since in a Chinese
    /// locale it answers a CJK collection whose Latin letters are not the ones the game is drawn with.
    /// </summary>
    public static IEnumerable<string> LatinCandidates()
    {
        var seen = new HashSet<string>();
        var asked = _latinMatch.Value;
        if (asked is not null && !IsCollectionFile(asked) && File.Exists(asked) && seen.Add(asked)) yield return asked;
        foreach (var p in _latinFallbacks)
            if (File.Exists(p) && seen.Add(p)) yield return p;
    }

    private static readonly object _aheadGate = new();
    private static (string Path, Lazy<(byte[]? Face, string Error)> Read)? _faceAhead;

    /// <summary>
    /// On pool threads: asks fontconfig for the Latin font, and reads the face of the first Chinese
    /// font file (a collection of some 20 MB, the slowest part of loading it), so both are there when
    /// the window wants them.
    /// </summary>
    public static void AskAhead()
    {
        ThreadPool.QueueUserWorkItem(static _ => _ = _latinMatch.Value);
        var cjk = Array.Find(_cjkFallbacks, File.Exists);
        if (cjk is null) return;
        var read = new Lazy<(byte[]?, string)>(() => (FontFaces.ReadFace(cjk, PreferredFaces, out var error), error));
        lock (_aheadGate) _faceAhead = (cjk, read);
        ThreadPool.QueueUserWorkItem(static r => _ = r.Value, read, false);
    }

    /// <summary>
    /// The face of <paramref name="path"/> for the rasteriser: the one read ahead (handed out once,
    /// then forgotten), else read now. Null with the reason when it cannot be read or is damaged.
    /// </summary>
    public static byte[]? TakeFace(string path, out string error)
    {
        Lazy<(byte[]? Face, string Error)>? ahead = null;
        lock (_aheadGate)
        {
            if (_faceAhead is { } a && a.Path == path)
            {
                ahead = a.Read;
                _faceAhead = null;
            }
        }
        if (ahead is null) return FontFaces.ReadFace(path, PreferredFaces, out error);
        var (face, why) = ahead.Value;
        error = why;
        return face;
    }

    /// <summary>Font files with Chinese glyphs, best first.</summary>
    public static IEnumerable<string> CjkCandidates()
    {
        var seen = new HashSet<string>();
        foreach (var p in _cjkFallbacks)
            if (File.Exists(p) && seen.Add(p)) yield return p;
        var listed = FontConfig("fc-list", ":lang=zh", "file");
        if (listed is null) yield break;
        foreach (var line in listed.Split('\n'))
        {
            var p = line.Trim().TrimEnd(':');
            if (p.Length > 0 && File.Exists(p) && seen.Add(p)) yield return p;
        }
    }

    /// <summary>
    /// Starts rasterising, on pool threads, the fonts <see cref="UseFor"/> will first try for
    /// <paramref name="glyphText"/>, so its loads only upload them. Window runs only.
    /// </summary>
    public static void Prepare(string glyphText)
    {
        var (latinCodes, cjkCodes) = CodeSets(glyphText);
        // The candidates are looked up on the pool thread too: fontconfig takes a process start.
        var latin = Task.Run(() => LatinCandidates().FirstOrDefault());
        FontPreload.Begin(latin, RasterSize, latinCodes.ToArray());
        // A system without a Latin font loads its CJK font with every code point instead: not prepared, that load finds nothing here.
        if (cjkCodes.Count > 0) FontPreload.Begin(Task.Run(() => CjkCandidates().FirstOrDefault()), RasterSize, cjkCodes.ToArray());
    }

    /// <summary>
    /// Loads a system font holding every character of <paramref name="glyphText"/> (plus printable
    /// ASCII and <see cref="UiSymbols"/>) and makes it <see cref="Fonts.Current"/>. Chinese text gets
    /// a Latin font with a CJK fallback, since CJK fonts often lack Latin digits and the reverse. A
    /// candidate that does not load is logged and the next is tried. False when none loaded. Fonts
    /// prepared for it that it did not take are freed.
    /// </summary>
    public static bool UseFor(IGraphics graphics, string glyphText)
    {
        try { return Load(graphics, glyphText); }
        finally { FontPreload.DiscardUntaken(); }
    }

    private static bool Load(IGraphics graphics, string glyphText)
    {
        var (latinCodes, cjkCodes) = CodeSets(glyphText);
        var latin = LoadFirst(graphics, LatinCandidates(), latinCodes);
        Font? cjk = null;
        if (cjkCodes.Count > 0)
        {
            if (latin is null)
            {
                // No Latin font: one CJK font draws everything.
                var all = new SortedSet<int>(latinCodes);
                all.UnionWith(cjkCodes);
                latin = LoadFirst(graphics, CjkCandidates(), all);
            }
            else
            {
                cjk = LoadFirst(graphics, CjkCandidates(), cjkCodes);
                if (cjk is null) Log.Warning("fonts: no font with Chinese glyphs loaded; Chinese text will miss its glyphs");
            }
        }
        if (latin is null)
        {
            Log.Warning("fonts: no system font loaded; using the built-in font");
            return false;
        }
        latin.Fallback = cjk;
        Fonts.Current = latin;
        Log.Info($"fonts: {latin.Name} with {latinCodes.Count} glyphs" + (cjk is null ? "" : $", Chinese from {cjk.Name} with {cjkCodes.Count} glyphs"));
        return true;
    }

    // Printable ASCII and the symbols always; the text's other characters by the font that draws them.
    private static (SortedSet<int> Latin, SortedSet<int> Cjk) CodeSets(string glyphText)
    {
        var latinCodes = new SortedSet<int>();
        var cjkCodes = new SortedSet<int>();
        for (var c = 32; c < 127; c++) latinCodes.Add(c);
        foreach (var rune in (glyphText + UiSymbols).EnumerateRunes())
        {
            if (rune.Value < 32) continue;
            if (rune.Value >= Font.FallbackFrom) cjkCodes.Add(rune.Value);
            else latinCodes.Add(rune.Value);
        }
        return (latinCodes, cjkCodes);
    }

    private static Font? LoadFirst(IGraphics graphics, IEnumerable<string> candidates, SortedSet<int> codepoints)
    {
        var codes = codepoints.ToArray();
        foreach (var path in candidates)
        {
            var font = graphics.LoadFont(path, RasterSize, codes);
            if (font is not null) return font;
            Log.Error($"fonts: {path} did not load; trying the next font");
        }
        return null;
    }

    private static bool IsCollectionFile(string path) =>
        path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otc", StringComparison.OrdinalIgnoreCase);

    // Fixed program and arguments, no shell: nothing outside can change what runs.
    private static string? FontConfig(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["LANG"] = "C";
            psi.Environment["LC_ALL"] = "C";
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
