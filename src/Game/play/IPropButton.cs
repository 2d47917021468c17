namespace Tessel.Play;

/// <summary>A prop button of the head-up display as the prop actions use it. Called on the main thread from the button's tap.</summary>
public interface IPropButton
{
    /// <summary>Updates the count text and disables the button, re-enabling it 0.3 s later when the row's useTime is 0.</summary>
    void refleshCompByUseTime();

    /// <summary>Too few gems: the tip that opens the shop.</summary>
    void ShowMoneyNoEnoughTips(int price);

    /// <summary>Sends a game-analytics design event through the button.</summary>
    void GAAnlyticsNewDesignEvent(string eventId);

    /// <summary>Shows the "-price" cost label over the button (kept in the display's cost list).</summary>
    void ShowCostLabel(int price);
}
