using Engine;

namespace Tessel;

/// <summary>How the reward panel's share button looks: its text, its colour and an optional picture.</summary>
public sealed class ButtonStyle
{
    /// <summary>Colour of the two-argument form.</summary>
    public static readonly Color DefaultColor = new(0.3647059f, 0.75686276f, 0f, 1f);

    /// <summary>The button's text.</summary>
    public readonly string button_text;

    /// <summary>The button image's colour.</summary>
    public readonly Color button_color;

    /// <summary>The picture shown with the text; null shows the text alone.</summary>
    public readonly Sprite? sprite;

    /// <summary>A style with the default colour.</summary>
    public ButtonStyle(string button_text, Sprite? sprite) : this(button_text, DefaultColor, sprite) { }

    /// <summary>A style of <paramref name="button_color"/>.</summary>
    public ButtonStyle(string button_text, Color button_color, Sprite? sprite)
    {
        this.button_text = button_text ?? "";
        this.button_color = button_color;
        this.sprite = sprite;
    }
}
