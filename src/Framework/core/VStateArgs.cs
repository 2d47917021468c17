namespace Ostrel;

/// <summary>Arguments of a state's entry: a completion callback (true for success) and any values.</summary>
public class VStateArgs
{
    /// <summary>Makes arguments with an optional completion callback and values.</summary>
    public VStateArgs(Action<bool>? callback_ = null, params object[]? args_)
    {
        onComplete = callback_;
        args = args_ ?? Array.Empty<object>();
    }

    /// <summary>Called once, on a later sweep than the report, with whether the state completed.</summary>
    public Action<bool>? onComplete;

    /// <summary>The values the state was entered with; empty when none were given.</summary>
    public object[] args;
}
