namespace Ostrel;

/// <summary>A delayed callback: receives the arguments it was scheduled with.</summary>
public delegate void RegisterEvent(object[] args);
