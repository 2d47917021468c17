namespace Tessel;

/// <summary>What the results screen shows: the final score, the stars (0 for a loss), whether a chest is offered and the level number.</summary>
public sealed record MOverPanelArgs(int score, int stars, bool isReward, int sortIndex);
