/*
 * Checks how a line of mixed text is split between a Latin font and its fallback, and that a font
 * without a fallback passes nothing on.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public class FontFallbackTests
{
    /// <summary>
    /// Sizes match at 48; the fallback is what lets 关 leave this font while 5 stays.
    /// </summary>
    private static readonly Font Latin = new(1, "latin", 48) { Fallback = new Font(2, "cjk", 48) };

    // A line, then the runs it is drawn in: text and whether the fallback font draws it.
    public static TheoryData<string, (string, bool)[]> Lines => new()
    {
        { "Level 5", new[] { ("Level 5", false) } },
        { "关卡", new[] { ("关卡", true) } },
        { "500 宝石和每种道具各 6 个！", new[] { ("500 ", false), ("宝石和每种道具各", true), (" 6 ", false), ("个！", true) } },
        { "", Array.Empty<(string, bool)>() },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Mixed_text_is_split_into_runs_for_the_font_that_has_their_glyphs(string line, (string, bool)[] runs)
    {
        // Comparing tuples checks order, text and font together: the spaces around 6 stay in the
        // Latin run, and an empty line gives no runs.
        Assert.Equal(runs, RaylibBackend.Runs(Latin, line).Select(r => (r.Run, r.Fallback)).ToArray());
    }

    [Fact]
    public void Without_a_fallback_nothing_is_sent_elsewhere()
    {
        var plain = new Font(1, "latin", 48);
        Assert.False(plain.UsesFallback('关'));
        Assert.True(Latin.UsesFallback('关'));
        Assert.False(Latin.UsesFallback('5'));
    }
}
