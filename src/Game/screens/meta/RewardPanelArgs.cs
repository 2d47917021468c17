using Engine;

namespace Tessel;

/// <summary>What the reward panel shows: the kind and amount (gems, or a skin's key), two texts, the button's style and what its share does.</summary>
public sealed class RewardPanelArgs
{
    public readonly EGiftType giftType;
    public readonly int number;
    public readonly string title_text;
    public readonly string content_text;
    public readonly ButtonStyle buttonStyle;
    public readonly Action? share_callback;
    public readonly Action? close_callback;

    /// <summary>A reward offer; <paramref name="share_callback"/> runs once when its button is pressed.</summary>
    public RewardPanelArgs(EGiftType giftType, int number, string title_text, string content_text, ButtonStyle buttonStyle,
        Action? share_callback, Action? close_callback = null)
    {
        this.giftType = giftType;
        this.number = number;
        this.title_text = title_text ?? "";
        this.content_text = content_text ?? "";
        this.buttonStyle = buttonStyle;
        this.share_callback = share_callback;
        this.close_callback = close_callback;
    }
}
