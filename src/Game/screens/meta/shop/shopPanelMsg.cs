namespace Tessel;

/// <summary>The shop's open argument: the tab to show (0 products, 1 gift bags, 2 ball skins; any other keeps the last tab).</summary>
public sealed class shopPanelMsg
{
    /// <summary>Tabs.</summary>
    public const int ProductTab = 0, GiftBagTab = 1, SkinTab = 2;

    /// <summary>The tab to show.</summary>
    public readonly int startState;

    /// <summary>A request for tab <paramref name="state"/>.</summary>
    public shopPanelMsg(int state) => startState = state;
}
