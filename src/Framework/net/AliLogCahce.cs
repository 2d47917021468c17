namespace Ostrel;

/// <summary>The log-service client's waiting entries, as stored in the preferences: each the query part of one GET.</summary>
public sealed class AliLogCahce
{
    /// <summary>Entries in the order they go out.</summary>
    public List<string> list { get; set; } = new();
}
