namespace Tessel;

/// <summary>The names of the four saved values the save-file checks compare: gems and unlocked levels, in the preference mirror and in the save file.</summary>
public interface ICoreDataAccess
{
    /// <summary>Preference key of the gem mirror.</summary>
    string GetPFCoinString();

    /// <summary>Preference key of the unlocked-level mirror.</summary>
    string GetPFUnlockStageCountString();

    /// <summary>Save-file key of the gems.</summary>
    string GetES3CoinString();

    /// <summary>Save-file key of the unlocked levels.</summary>
    string GetES3UnlockStageCountString();
}
