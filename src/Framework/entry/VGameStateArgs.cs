namespace Ostrel;

/// <summary>
/// Arguments of a game state: the completion callback and the part of the loading bar the state
/// fills. The start is clamped to 0..1 and the end to start..1, so the range is never reversed.
/// </summary>
public class VGameStateArgs : VStateArgs
{
    /// <summary>Where the state's progress begins, 0..1.</summary>
    public readonly float progressStart;

    /// <summary>Where the state's progress ends, <see cref="progressStart"/>..1.</summary>
    public readonly float progressEnd;

    /// <summary><see cref="progressEnd"/> − <see cref="progressStart"/>.</summary>
    public readonly float progressTotal;

    /// <summary>Arguments with a completion callback and a progress range.</summary>
    public VGameStateArgs(Action<bool>? complete_, float progressStart_, float progressEnd_) : base(complete_)
    {
        progressStart = Math.Clamp(progressStart_, 0f, 1f);
        progressEnd = Math.Clamp(progressEnd_, progressStart, 1f);
        progressTotal = progressEnd - progressStart;
    }
}

/// <summary>Arguments of the loading state: the sequence to run and, optionally, the scene to enter once it is done.</summary>
public sealed class LoadingStateArgs : VGameStateArgs
{
    /// <summary>The sequence the loading state runs.</summary>
    public readonly VMultBatchLoader? loader;

    /// <summary>The scene entered when the sequence is done; null for none.</summary>
    public readonly VScene? scene;

    /// <summary>A sequence, a scene, a callback and a progress range.</summary>
    public LoadingStateArgs(VMultBatchLoader? loader_, VScene? scene_, Action<bool>? cb, float progressStart, float progressEnd)
        : base(cb, progressStart, progressEnd)
    {
        loader = loader_;
        scene = scene_;
    }

    /// <summary>A sequence and a scene, no callback, progress 0 to 1.</summary>
    public LoadingStateArgs(VMultBatchLoader? loader_, VScene? scene_) : this(loader_, scene_, null, 0f, 1f)
    {
    }

    /// <summary>A sequence without a scene.</summary>
    public LoadingStateArgs(VMultBatchLoader? loader_, Action<bool>? cb, float progressStart, float progressEnd)
        : this(loader_, null, cb, progressStart, progressEnd)
    {
    }
}
