namespace Engine.Web;

/// <summary>How a request ended, as published to the main thread.</summary>
public enum WebResult
{
    /// <summary>Not finished yet (or finished but not yet published by a poll).</summary>
    InProgress = 0,

    /// <summary>A 2xx answer, or a local file read in full.</summary>
    Success = 1,

    /// <summary>No answer: bad address, refused or lost connection, time-out, abort, unreadable local file.</summary>
    NetworkError = 2,

    /// <summary>The server answered with a status outside 200-299; the body is still readable.</summary>
    HttpError = 3,

    /// <summary>The answer came but could not be kept: too large, or the target file could not be written.</summary>
    DataError = 4,
}
