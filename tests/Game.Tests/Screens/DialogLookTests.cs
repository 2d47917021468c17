/*
 * Builds each common dialog template twice, without and then with an atlas sprite, and inspects
 * its close button. The static MScreenContext.spriteSource decides which case is built, so it is
 * set before each build and cleared in Dispose.
 */
using Engine;
using Engine.UI;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>The common dialogs' close cross: the game's round button with its cross glyph, never a dark box with a missing character.</summary>
public sealed class DialogLookTests : IDisposable
{
    private readonly ScreenFixture _screens = new();

    public void Dispose()
    {
        MScreenContext.spriteSource = null;
        _screens.Dispose();
    }

    /// <summary>
    /// Holds the builders rather than built dialogs, so each pass makes a fresh one under its own
    /// sprite source.
    /// </summary>
    public static TheoryData<string, Func<GameObject>> Templates => new()
    {
        { "toast", MDialogTemplates.BuildToast },
        { "notice", MDialogTemplates.BuildNotice },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_close_cross_is_the_red_round_button_with_the_cross_glyph_or_a_plain_x_before_the_atlas(string name, Func<GameObject> build)
    {
        var texture = Texture.Create(0, 64, 64, "game_atlas");
        foreach (var atlasIn in new[] { false, true })
        {
            MScreenContext.spriteSource = atlasIn ? (_, sprite) => new Sprite(sprite, texture, new Rect(0, 0, 64, 64)) : (_, _) => null;
            var root = build();
            var close = root.Transform.FindDeep("close_button")!;
            Assert.Equal(MUIPalette.Decline, close.GameObject.GetComponent<Image>()!.Color);
            var texts = close.GameObject.GetComponentsInChildren<Text>(true).Select(t => t.Content).ToArray();
            Assert.DoesNotContain("×", texts);
            if (atlasIn)
            {
                // With the sprite available the cross is an image, so no text may remain beside
                // it; without it, a single "x" is the only text.
                Assert.Empty(texts);
                Assert.Equal("icon_close", close.Find("close_button_icon")!.GameObject.GetComponent<Image>()!.Sprite!.Name);
            }
            else Assert.Equal(new[] { "x" }, texts);
            // Removes this pass's dialog before the next one is built.
            EngineObject.DestroyImmediate(root);
            _ = name;
        }
    }
}
