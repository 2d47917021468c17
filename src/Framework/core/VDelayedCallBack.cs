using Engine;

namespace Ostrel;

/// <summary>A callback waiting for its delay of game time to pass; checked at each update of its module.</summary>
internal sealed class VDelayedCallBack
{
    private readonly uint _callbackID;
    private readonly double _startTime;
    private readonly float _lastTime;
    private readonly RegisterEvent _event;
    private readonly object[] _args;
    private bool _isComplete;

    /// <summary>Records the callback with the current game time as its start.</summary>
    public VDelayedCallBack(uint id, float time, RegisterEvent callback, object[] args)
    {
        _callbackID = id;
        _lastTime = time;
        _event = callback;
        _args = args;
        _startTime = Time.GameTimeAsDouble;
    }

    public uint callbackID => _callbackID;

    /// <summary>Once the delay has passed: queues the callback's event and its id for dropping.</summary>
    public void Update(VCallBackModule module)
    {
        if (_isComplete) return;
        if (Time.GameTimeAsDouble - _startTime < _lastTime) return;
        _isComplete = true;
        module.AddEventList(new VCallBackEvent(_event, _args, _callbackID));
        module.AddDestroyList(_callbackID);
    }
}

/// <summary>A callback that fell due in the current sweep, to be run once after the sweep.</summary>
public sealed class VCallBackEvent
{
    /// <summary>Makes an event of a callback and its arguments; <paramref name="callbackID"/> ties it to its pending entry.</summary>
    public VCallBackEvent(RegisterEvent eventFunc, object[] eventArgs, uint callbackID = 0)
    {
        this.eventFunc = eventFunc;
        this.eventArgs = eventArgs;
        this.callbackID = callbackID;
    }

    public RegisterEvent eventFunc { get; }
    public object[] eventArgs { get; }

    /// <summary>The id of the callback it came from; 0 for an event queued by hand.</summary>
    public uint callbackID { get; }

    /// <summary>Set when it has been run.</summary>
    public bool isComplete { get; internal set; }

    /// <summary>Set when its callback was cancelled after it fell due but before it ran.</summary>
    public bool isCancelled { get; internal set; }
}
