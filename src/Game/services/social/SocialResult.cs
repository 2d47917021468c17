namespace Tessel;

/// <summary>The answer of a login or graph request: an error, a cancel, or a raw result with its entries.</summary>
public sealed class SocialResult
{
    /// <summary>What went wrong; null on success.</summary>
    public string? Error { get; init; }

    /// <summary>Whether the player cancelled.</summary>
    public bool Cancelled { get; init; }

    /// <summary>The raw answer text; empty when there is none.</summary>
    public string RawResult { get; init; } = "";

    /// <summary>The answer's entries, in order.</summary>
    public IReadOnlyDictionary<string, string> ResultDictionary { get; init; } = new Dictionary<string, string>();

    /// <summary>Whether the result is usable: no error, not cancelled, a raw result.</summary>
    public bool IsGood => Error is null && !Cancelled && RawResult.Length > 0;

    /// <summary>A failed answer.</summary>
    public static SocialResult Failed(string error) => new() { Error = error };

    /// <summary>A cancelled answer.</summary>
    public static SocialResult Cancel() => new() { Cancelled = true };

    /// <summary>A good answer with its entries; the raw result is their JSON.</summary>
    public static SocialResult Of(IReadOnlyDictionary<string, string> entries) =>
        new() { ResultDictionary = entries, RawResult = Engine.Json.ToJson(entries) };
}
