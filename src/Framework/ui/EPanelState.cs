namespace Ostrel;

/// <summary>Where a panel stands in its open/close cycle.</summary>
public enum EPanelState
{
    Closed = 0,
    Opening = 1,
    Opened = 2,
    Closing = 3,
}
