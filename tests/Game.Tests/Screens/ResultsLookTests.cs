/*
 * Checks the wording and the timing of the results screen. AtResults enters a level from home and
 * asks for the results directly, without playing to an end, so each test starts while the screen
 * is still opening and has to step the frames itself.
 */
using Engine;
using Engine.UI;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The results screen as a player sees it: worded buttons and stars that arrive once the screen is in.</summary>
public sealed class ResultsLookTests
{
    private static ScreenFixture AtResults(int stars)
    {
        var f = ScreenFixture.AtHome(100);
        f.PlayFromHome();
        MOverPanel.Show(500, stars, false, 1);
        return f;
    }

    /// <summary>
    /// A caption is named after the last part of its button's path: bottom_bar/skin_button has its
    /// text at bottom_bar/skin_button/skin_button_caption.
    /// </summary>
    private static string Caption(ScreenFixture f, string button) =>
        f.Widget<MOverPanel, Text>(button + "/" + button.Split('/')[^1] + "_caption")!.Content;

    [Theory]
    [InlineData(2, "Next level")]
    [InlineData(0, "Replay")]
    public void Every_button_carries_its_words(int stars, string main)
    {
        using var f = AtResults(stars);
        f.UntilOpened<MOverPanel>();
        Assert.Equal(main, Caption(f, "panel_a_recttransform/continue_button"));
        Assert.Equal(new[] { "Gems", "Skins", "Daily gift", "Settings" },
            new[] { "bottom_bar/shop_bottom_button", "bottom_bar/skin_button", "bottom_bar/daily_button", "bottom_bar/set_button" }.Select(b => Caption(f, b)));
    }

    [Fact]
    public void Three_stars_arrive_at_0_0_4_and_0_8_seconds_after_the_screen_is_in_each_with_its_sound()
    {
        using var f = AtResults(3);
        var over = f.Panel<MOverPanel>();
        Assert.False(over.isOpened);
        Assert.Equal(0, over.starsShown);
        Assert.DoesNotContain(MOverPanel.StarSound, f.Services.Sounds);
        f.UntilOpened<MOverPanel>();
        var seen = new List<(int frame, int stars)>();
        for (var frame = 0; frame <= 60; frame++)
        {
            // Notes a frame only when the star count changes, so the list holds one entry for each
            // step.
            if (seen.Count == 0 || seen[^1].stars != over.starsShown) seen.Add((frame, over.starsShown));
            f.Runtime.RunFrames(1, 1f / 60f);
        }
        // The screen reports itself open, then finishes opening on the next frame and the first star comes.
        Assert.Equal(new[] { (0, 0), (1, 1) }, seen.Take(2));
        seen.RemoveAt(0);
        Assert.Equal(new[] { 1, 2, 3 }, seen.Select(s => s.stars));
        // At 60 frames a second 0.4 s is 24 frames and 0.8 s is 48, both counted from the first
        // star, with one frame of slack either way.
        Assert.InRange(seen[1].frame - seen[0].frame, 23, 25);
        Assert.InRange(seen[2].frame - seen[0].frame, 47, 49);
        Assert.Equal(1, f.Services.Sounds.Count(s => s == MOverPanel.ThreeStarSound));
        Assert.Equal(3, f.Services.Sounds.Count(s => s == MOverPanel.StarSound));
    }
}
