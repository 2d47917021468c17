namespace Ostrel;

/// <summary>The asset projects a short path may come from; Min means none.</summary>
public enum EProject
{
    Min = 0,
    Resources = 1,
    Max = 2,
}
