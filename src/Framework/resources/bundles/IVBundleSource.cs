namespace Ostrel;

/// <summary>
/// Where bundle files come from. The load module asks for one bundle at a time and polls the
/// answer each frame; an answer is never delivered inside the call that asked for it.
/// </summary>
public interface IVBundleSource
{
    /// <summary>
    /// Starts fetching bundle <paramref name="bundleName"/>. <paramref name="expectedHash"/> is the
    /// manifest's MD5 of the bundle, or null when none is known (the manifest itself).
    /// </summary>
    IVBundleRequest Request(string bundleName, string? expectedHash);
}

/// <summary>One bundle fetch in flight, polled by its bundle each frame.</summary>
public interface IVBundleRequest
{
    /// <summary>True once it has succeeded or failed.</summary>
    bool isDone { get; }

    /// <summary>Why it failed; null while running or on success.</summary>
    string? error { get; }

    /// <summary>Fetch progress, 0..1.</summary>
    float progress { get; }

    /// <summary>The fetched bundle once done without error; null otherwise.</summary>
    VBundleFile? file { get; }

    /// <summary>Gives up a fetch still running and frees what it holds.</summary>
    void Abort();
}
