namespace Tessel;

/// <summary>One call a recorder kept: the receiving class, the method and its arguments.</summary>
public sealed record SdkRecord(string Target, string Method, IReadOnlyList<object?> Args)
{
    public override string ToString() => Target + "." + Method + "(" + JavaCall.FormatArgs(Args) + ")";
}

/// <summary>
/// Keeps the calls made to a service that has no real counterpart here yet (analytics,
/// attribution, social), in order, so tests and people can read what the game reported.
/// </summary>
public sealed class SdkRecorder
{
    private readonly List<SdkRecord> _records = new();

    public SdkRecorder(string name) => Name = name;

    /// <summary>What the recorder stands for, for logs.</summary>
    public string Name { get; }

    /// <summary>Every call so far, oldest first.</summary>
    public IReadOnlyList<SdkRecord> Records => _records;

    /// <summary>Adds one call (main thread).</summary>
    public void Add(string target, string method, params object?[] args)
    {
        var record = new SdkRecord(target, method, args.ToArray());
        _records.Add(record);
        Engine.Log.Info(Name + " recorded: " + record);
    }

    /// <summary>The recorded calls of one method, oldest first.</summary>
    public IEnumerable<SdkRecord> Of(string method) => _records.Where(r => r.Method == method);

    public void Clear() => _records.Clear();
}
