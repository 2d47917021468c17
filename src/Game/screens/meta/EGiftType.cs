namespace Tessel;

/// <summary>What a reward tip shows: gems, a ball skin or a prop.</summary>
public enum EGiftType
{
    Coin = 0,
    Ball = 1,
    Prop = 2,
}
