namespace Tessel.Play;

/// <summary>The game's names of the saved keys the save-file checks compare: the coin count and the unlocked levels, in the save file and in the preference mirror.</summary>
public sealed class TDSCoreDataAccess : ICoreDataAccess
{
    /// <summary>Preference-mirror key of the coin count.</summary>
    public string GetPFCoinString() => nameof(MTag.PFBPES3CoinNumber);

    /// <summary>Preference-mirror key of the unlocked level count.</summary>
    public string GetPFUnlockStageCountString() => nameof(MTag.PFBPES3UnlockStageCount);

    /// <summary>Save-file key of the coin count.</summary>
    public string GetES3CoinString() => nameof(MTag.CoinsNumber);

    /// <summary>Save-file key of the unlocked level count.</summary>
    public string GetES3UnlockStageCountString() => nameof(MTag.UnlockStageCount);
}
