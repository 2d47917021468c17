using Ostrel;

namespace Tessel;

/// <summary>The time module: the free-video readiness the home screen reads for the shop's red dot. Nothing sets it, so the dot always shows.</summary>
public class MTimeModule : VModule
{
    private readonly bool _isFreeVideoReady = false;

    /// <summary>Whether a free video is ready; always false in this game.</summary>
    public bool IsFreeVideoReady => _isFreeVideoReady;

    /// <summary>Raised with a free-video state; the shop's free-gems cells listen, nothing raises it.</summary>
    public event Action<int>? onFreeVideoState;

    /// <summary>Whether anything listens to <see cref="onFreeVideoState"/>.</summary>
    public bool HasFreeVideoListeners => onFreeVideoState is not null;
}
