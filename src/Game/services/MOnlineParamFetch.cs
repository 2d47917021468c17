using Engine;

namespace Tessel;

/// <summary>
/// Reads one online-parameter group through the facade and, while the answer is empty, reads it
/// again <see cref="RetrySeconds"/> of unscaled time later, <see cref="MaxReads"/> reads in all.
/// The first read happens in <see cref="Start"/>; retries run in the update phase of the frame
/// in which they fall due. The text goes to the caller's handler once, when it arrives.
/// </summary>
public sealed class MOnlineParamFetch
{
    /// <summary>Reads of an empty group in all: the first and nine retries.</summary>
    public const int MaxReads = 10;

    /// <summary>Unscaled seconds between two reads of an empty group.</summary>
    public const float RetrySeconds = 5f;

    private readonly string _groupKey;
    private readonly Action<string> _onText;
    private readonly string _emptyLog;
    private Action? _removeWait;
    private double _dueAt;

    /// <summary>
    /// A fetch of <paramref name="groupKey"/> that hands its text to <paramref name="onText"/>;
    /// <paramref name="emptyLog"/> is logged after each empty read.
    /// </summary>
    public MOnlineParamFetch(string groupKey, Action<string> onText, string emptyLog = "Corvane后台参数为空，运营接锅~")
    {
        _groupKey = groupKey;
        _onText = onText;
        _emptyLog = emptyLog;
    }

    /// <summary>Reads made so far.</summary>
    public int Reads { get; private set; }

    /// <summary>True once a read found the group.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>True once the last read found it empty too.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>True between the first read and success or giving up.</summary>
    public bool IsWaiting => _removeWait is not null;

    /// <summary>Makes the first read now; a second start while fetching or after success does nothing.</summary>
    public void Start()
    {
        if (Succeeded || IsWaiting)
        {
            Log.Info("不要重复初始化");
            return;
        }
        Reads = 0;
        GaveUp = false;
        Read();
    }

    /// <summary>Stops waiting for a retry.</summary>
    public void Cancel()
    {
        _removeWait?.Invoke();
        _removeWait = null;
    }

    private void Read()
    {
        Reads++;
        var text = PavexSDKUtil.PavexGetOnlineParam(_groupKey);
        Log.Info(_groupKey + " = " + text);
        if (!string.IsNullOrEmpty(text))
        {
            Cancel();
            Succeeded = true;
            _onText(text);
            return;
        }
        Log.Info(_emptyLog);
        if (Reads >= MaxReads)
        {
            Cancel();
            GaveUp = true;
            Log.Info("初始化失败，不再重复");
            return;
        }
        _dueAt = Time.UnscaledTimeAsDouble + RetrySeconds;
        _removeWait ??= Runtime.Current.AddSystem(FramePhase.Update, WaitForRetry);
    }

    private void WaitForRetry()
    {
        // Half a microsecond of slack keeps float frame steps from pushing a retry a frame late.
        if (Time.UnscaledTimeAsDouble + 5e-7 >= _dueAt) Read();
    }
}
