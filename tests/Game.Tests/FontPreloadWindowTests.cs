/*
 * Compares fonts built by the engine with those from Raylib's LoadFontFromMemory, and checks which
 * preparations may be claimed. FontPreload.Begin queues a preparation, LoadFont or TryTake claims
 * a matching one, and Pending counts those left. The queue is static and outlives a test, so
 * Dispose empties it.
 */
using Engine;
using Raylib_cs;
using Xunit;

namespace Game.Tests;

/// <summary>
/// Fonts rasterised off the main thread, or here by the engine's own steps, are the fonts the window library's own
/// load from memory makes: the same glyphs, boxes and atlas pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class FontPreloadWindowTests : IDisposable
{
    private readonly RaylibBackend _backend;

    public FontPreloadWindowTests(SharedWindow window) => _backend = window.Open(320, 120);

    public void Dispose() => FontPreload.DiscardUntaken();

    public static TheoryData<string, bool> Fonts() => new()
    {
        { "Latin", false },
        { "Latin", true },
        { "Chinese", false },
        { "Chinese", true },
    };

    [DisplayTheory]
    [MemberData(nameof(Fonts))]
    public void A_font_is_the_one_the_library_loads(string script, bool prepared)
    {
        var path = script == "Latin" ? SystemFonts.LatinCandidates().FirstOrDefault() : SystemFonts.CjkCandidates().FirstOrDefault();
        // Without a font for the script on this machine, the test ends here with nothing compared.
        if (path is null) return;
        // Latin takes code points 32 to 126 plus the interface symbols; Chinese takes the eight
        // characters of the string. Both loads get this same array, so glyphs can be compared by
        // index.
        var codes = script == "Latin"
            ? Enumerable.Range(32, 95).Concat(SystemFonts.UiSymbols.Select(c => (int)c)).Order().ToArray()
            : "关卡每日奖励设置".Select(c => (int)c).Distinct().Order().ToArray();
        var face = FontFaces.ReadFace(path, SystemFonts.PreferredFaces, out var error);
        Assert.True(face is not null, error);
        var library = Raylib.LoadFontFromMemory(".ttf", face!, SystemFonts.RasterSize, codes, codes.Length);
        try
        {
            if (prepared)
            {
                // The path task is already complete, but the preparation stays pending until
                // LoadFont claims it.
                FontPreload.Begin(Task.FromResult<string?>(path), SystemFonts.RasterSize, codes);
                Assert.Equal(1, FontPreload.Pending);
            }
            var font = _backend.LoadFont(path, SystemFonts.RasterSize, codes);
            Assert.NotNull(font);
            Assert.Equal(0, FontPreload.Pending);
            AssertSame(library, _backend.LibraryFont(font!));
        }
        finally
        {
            Raylib.UnloadFont(library);
        }
    }

    [DisplayFact]
    public void A_preparation_for_other_code_points_or_without_a_font_is_not_taken_and_the_next_use_frees_the_rest()
    {
        var path = SystemFonts.LatinCandidates().FirstOrDefault();
        if (path is null) return;
        FontPreload.Begin(Task.FromResult<string?>(path), SystemFonts.RasterSize, new[] { 65, 66 });
        FontPreload.Begin(Task.FromResult<string?>(null), SystemFonts.RasterSize, new[] { 65, 66, 67 });
        FontPreload.Begin(Task.FromException<string?>(new IOException("no font search")), SystemFonts.RasterSize, new[] { 65, 67 });
        // Each request misses for its own reason: the first asks for the codes whose path came
        // back null, the second for the right codes one size larger, the third for the codes whose
        // path search threw.
        Assert.Null(FontPreload.TryTake(path, SystemFonts.RasterSize, new[] { 65, 66, 67 }));
        Assert.Null(FontPreload.TryTake(path, SystemFonts.RasterSize + 1, new[] { 65, 66 }));
        Assert.Null(FontPreload.TryTake(path, SystemFonts.RasterSize, new[] { 65, 67 }));
        // A refused request removes nothing, so all three preparations are still queued.
        Assert.Equal(3, FontPreload.Pending);
        var before = Engine.Fonts.Current;
        try
        {
            Assert.True(SystemFonts.UseFor(_backend, "Ab"));
            Assert.Equal(0, FontPreload.Pending);
        }
        finally
        {
            // UseFor replaces the process-wide font, so the earlier one is put back for later
            // tests.
            Engine.Fonts.Current = before;
        }
    }

    private static void AssertSame(Raylib_cs.Font expected, Raylib_cs.Font actual)
    {
        Assert.Equal(expected.BaseSize, actual.BaseSize);
        Assert.Equal(expected.GlyphCount, actual.GlyphCount);
        Assert.Equal(expected.GlyphPadding, actual.GlyphPadding);
        for (var i = 0; i < expected.GlyphCount; i++)
        {
            GlyphInfo e = expected.Glyphs[i], a = actual.Glyphs[i];
            Assert.Equal((e.Value, e.OffsetX, e.OffsetY, e.AdvanceX), (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX));
            Assert.Equal(expected.Recs[i], actual.Recs[i]);
            AssertPixels(e.Image, a.Image, $"glyph {e.Value}");
        }
        // The atlas lives in graphics memory; reading it back allocates images that must be
        // unloaded even when the comparison throws.
        var expectedAtlas = Raylib.LoadImageFromTexture(expected.Texture);
        var actualAtlas = Raylib.LoadImageFromTexture(actual.Texture);
        try
        {
            AssertPixels(expectedAtlas, actualAtlas, "atlas");
        }
        finally
        {
            Raylib.UnloadImage(expectedAtlas);
            Raylib.UnloadImage(actualAtlas);
        }
    }

    private static void AssertPixels(Image expected, Image actual, string what)
    {
        Assert.Equal((expected.Width, expected.Height, expected.Format), (actual.Width, actual.Height, actual.Format));
        // The length comes from the expected image alone. The size and format check above makes it
        // valid for the other pointer too, so it has to stay first.
        var bytes = Raylib.GetPixelDataSize(expected.Width, expected.Height, expected.Format);
        Assert.True(new ReadOnlySpan<byte>(expected.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(actual.Data, bytes)), what + ": pixels differ");
    }
}
