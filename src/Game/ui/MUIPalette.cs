using Engine;

namespace Tessel;

/// <summary>The dialogs' colours: flat, vivid accents on dark cards.</summary>
public static class MUIPalette
{
    /// <summary>The dimmer behind modal dialogs.</summary>
    public static readonly Color Dimmer = new(0.02f, 0.03f, 0.08f, 0.72f);

    /// <summary>Dialog cards.</summary>
    public static readonly Color Card = Color.FromBytes(30, 34, 54);

    /// <summary>The title strip of a card.</summary>
    public static readonly Color CardHeader = Color.FromBytes(44, 50, 78);

    /// <summary>The confirming (right) button.</summary>
    public static readonly Color Accept = Color.FromBytes(0, 200, 150);

    /// <summary>The cancelling (left) button.</summary>
    public static readonly Color Decline = Color.FromBytes(255, 92, 108);

    /// <summary>Toast cards and highlights.</summary>
    public static readonly Color Highlight = Color.FromBytes(255, 190, 40);

    /// <summary>The waiting spinner.</summary>
    public static readonly Color Spinner = Color.FromBytes(80, 170, 255);

    /// <summary>Text on cards.</summary>
    public static readonly Color TextLight = Color.FromBytes(240, 244, 255);

    /// <summary>Text on bright buttons and toasts.</summary>
    public static readonly Color TextDark = Color.FromBytes(20, 22, 36);
}
