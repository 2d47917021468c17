namespace Tessel.Play;

/// <summary>The touch band of the aim strategies (screen pixels from the bottom) and the view height handed to the preview.</summary>
public sealed record AimStrategyArgs(float TopRateLimit, float DownRateLimit, float ViewHeight);
