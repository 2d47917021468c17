namespace Tessel;

/// <summary>What a reward tip shows: the kind, the skin or prop key (0 for gems), the count and the two texts.</summary>
public sealed class GiftTipsArgs
{
    /// <summary>Gems, a skin or a prop.</summary>
    public readonly EGiftType giftType;

    /// <summary>Ball row key of a skin, Propbtn row key of a prop, 0 for gems.</summary>
    public readonly int Key;

    /// <summary>How many were given.</summary>
    public readonly int count;

    /// <summary>The tip's title.</summary>
    public readonly string title_text;

    /// <summary>The tip's body text.</summary>
    public readonly string content_text;

    /// <summary>A tip of <paramref name="count"/> of <paramref name="giftType"/> with its texts.</summary>
    public GiftTipsArgs(EGiftType giftType, int Key, int count, string title_text, string content_text)
    {
        this.giftType = giftType;
        this.Key = Key;
        this.count = count;
        this.title_text = title_text ?? "";
        this.content_text = content_text ?? "";
    }
}
