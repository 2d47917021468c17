namespace Ostrel;

/// <summary>Device families whose unsafe screen margins are known.</summary>
public enum DeviceType
{
    None = 0,
    Apple_X = 1,
    UnKnow = 2,
}
