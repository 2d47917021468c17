using System.Numerics;

namespace Tessel.Play;

/// <summary>
/// The level scene's calls into the rest of the game that are not the board's: head-up display hooks,
/// panels, the SDK and analytics, effects and sounds, the level-end save check and tasks. The game wires
/// the real modules; tests record the calls. Every call is made on the main thread.
/// </summary>
public interface IGamingServices
{
    /// <summary>Whether a rewarded video is ready to be shown.</summary>
    bool PavexHasVideo();

    /// <summary>Opens the revive screen; <paramref name="revive"/> runs once the player has earned the revive,
    /// <paramref name="giveUp"/> when the player declines.</summary>
    void OpenRevivePanel(int reviveState, Action revive, Action giveUp);

    /// <summary>Runs the level-end save check and backup; 0 when the save is sound, else its error code.</summary>
    int CheckAndBackupES3Data();

    /// <summary>Opens the save-data error dialog with a code.</summary>
    void OpenDataErrorPanel(int code);

    /// <summary>Closes the head-up display and, once it has closed, opens the home screen.</summary>
    void CloseGamePanelAndOpenHome();

    /// <summary>Shows the head-up display's guide hand.</summary>
    void OpenGuideAnim();

    /// <summary>Hides the guide hand.</summary>
    void CloseGuideAnim();

    /// <summary>The head-up display's add-ball animation for <paramref name="count"/> balls.</summary>
    void PlayAddBallAnim(int count);

    /// <summary>Shows the Effect row at a world position; nothing for a missing row.</summary>
    void AddEffect(int effectId, Vector3 position);

    /// <summary>Plays the Audio row; nothing for a missing row.</summary>
    void PlayAudio(int audioId);

    /// <summary>Whether the Audio table has the row.</summary>
    bool HasAudio(int audioId);

    /// <summary>Shows the toast of a language text id.</summary>
    void ShowToast(int textId);

    /// <summary>A game-analytics design event.</summary>
    void GaDesignEvent(string eventId);

    /// <summary>A game-analytics resource event (sink): currency, amount, item type and id.</summary>
    void GaResourceSink(string currency, int amount, string itemType, string itemId);

    /// <summary>The SDK's player level report.</summary>
    void PavexUMSetPlayerLevel(int level);

    /// <summary>A named SDK event.</summary>
    void PavexOnEvent(string eventId);

    /// <summary>The SDK's item use report.</summary>
    void PavexUMUse(string item, int amount, double price);

    /// <summary>Advances the use-prop task by <paramref name="count"/> when one is registered.</summary>
    void AddUsePropTask(int count);
}
