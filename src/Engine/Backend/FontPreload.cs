using Raylib_cs;

namespace Engine;

/// <summary>
/// A font's glyphs rasterised and packed into its atlas image, ready for the upload only the main thread may
/// do. <see cref="Rasterise"/> runs on any thread; <see cref="Upload"/> then makes the library's font of it,
/// as the library's own load from memory would.
/// </summary>
public sealed unsafe class RasterisedFont
{
    // The library's padding around each glyph of a font loaded from a file.
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    public int GlyphCount { get; }
    public int Size { get; }
    public float EmPerSize { get; }
    public float AscentPerSize { get; }

    private RasterisedFont(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size, float em, float ascent)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        (GlyphCount, Size, EmPerSize, AscentPerSize) = (count, size, em, ascent);
    }

    /// <summary>The glyphs of <paramref name="codepoints"/> from a face at <paramref name="size"/> pixels; null when the face gives none.</summary>
    public static RasterisedFont? Rasterise(byte[] face, int size, int[] codepoints)
    {
        if (codepoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = face)
        fixed (int* codes = codepoints)
            glyphs = Raylib.LoadFontData(data, face.Length, size, codes, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Width <= 0 || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs is not null) Raylib.MemFree(recs);
            Raylib.UnloadImage(atlas);
            return null;
        }
        // Each glyph keeps its image cut from the atlas, as the library's load leaves it.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        FontFaces.VerticalMetrics(face, out var em, out var ascent);
        return new RasterisedFont(glyphs, recs, atlas, codepoints.Length, size, em, ascent);
    }

    /// <summary>Main thread: the atlas becomes the font's texture; the font then owns the glyphs (unloaded with it).</summary>
    public Raylib_cs.Font Upload()
    {
        var font = new Raylib_cs.Font
        {
            BaseSize = Size,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        Forget();
        return font;
    }

    private void Forget()
    {
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }

    /// <summary>Frees what no upload took.</summary>
    public void Free()
    {
        if (_glyphs is null) return;
        Raylib.UnloadFontData(_glyphs, GlyphCount);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        Forget();
    }
}

/// <summary>
/// Fonts rasterised on pool threads before the main thread asks for them: a preparation names the font file,
/// size and code points; the window's font load of exactly those takes the result (waiting for it when still
/// running) and only uploads the atlas. Preparations serve the next <see cref="SystemFonts.UseFor"/>; what it did
/// not take is freed then. Only fonts the system font search found are prepared, so no path comes from outside.
/// </summary>
public static class FontPreload
{
    private sealed record Ahead(int Size, int[] Codepoints, Task<(string? Path, RasterisedFont? Font)> Work);

    private static readonly object _gate = new();
    private static readonly List<Ahead> _ahead = new();

    /// <summary>Starts rasterising <paramref name="codepoints"/> of the font file <paramref name="path"/> names (none: nothing) on a pool thread.</summary>
    public static void Begin(Task<string?> path, int size, int[] codepoints)
    {
        // The library's info lines would otherwise come from a pool thread.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A lookup that failed prepares nothing: the load then looks and reports for itself.
        var work = path.ContinueWith(p => p.IsCompletedSuccessfully && p.Result is { } file ? (file, Rasterise(file, size, codepoints)) : (null, null), TaskScheduler.Default);
        lock (_gate) _ahead.Add(new Ahead(size, codepoints, work));
    }

    private static RasterisedFont? Rasterise(string path, int size, int[] codepoints)
    {
        try
        {
            return SystemFonts.TakeFace(path, out _) is { } face ? RasterisedFont.Rasterise(face, size, codepoints) : null;
        }
        catch (Exception e)
        {
            // The load on the main thread then tries again and reports what it finds.
            Log.Warning($"fonts: {path} could not be prepared: {e.Message}");
            return null;
        }
    }

    /// <summary>The font prepared for exactly these arguments, waiting for it; null when none was (or it failed).</summary>
    public static RasterisedFont? TryTake(string path, int size, int[] codepoints)
    {
        Ahead[] candidates;
        lock (_gate) candidates = _ahead.Where(a => a.Size == size && a.Codepoints.AsSpan().SequenceEqual(codepoints)).ToArray();
        foreach (var a in candidates)
        {
            if (a.Work.Result.Path != path) continue;
            lock (_gate)
                if (!_ahead.Remove(a)) continue;
            return a.Work.Result.Font;
        }
        return null;
    }

    /// <summary>Preparations waiting to be taken.</summary>
    public static int Pending
    {
        get { lock (_gate) return _ahead.Count; }
    }

    /// <summary>Frees every preparation not taken, each once its work ends.</summary>
    public static void DiscardUntaken()
    {
        Ahead[] left;
        lock (_gate)
        {
            left = _ahead.ToArray();
            _ahead.Clear();
        }
        foreach (var a in left)
            a.Work.ContinueWith(static t => t.Result.Font?.Free(), TaskScheduler.Default);
    }
}
