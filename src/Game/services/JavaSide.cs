using Engine;

namespace Tessel;

/// <summary>
/// The shared part of an Android side that runs inside the game: it logs and records every call,
/// owns the activity and its context, runs posted runnables as its UI thread and sends the
/// receiver's messages, both at the early update of a later frame than the one that caused
/// them. Subclasses answer the SDK agent's methods; the analytics classes go to a recorder and
/// the system toast to <see cref="ShowToast"/>.
/// </summary>
public abstract class JavaSide : IJavaBridge, IDisposable
{
    /// <summary>Order of the pump among the early-update systems: after the engine's web delivery.</summary>
    public const int PumpOrder = 50;

    public const string ActivityClass = "android.app.Activity";
    public const string ContextClass = "android.content.Context";

    private readonly JavaObject _activity = new(ActivityClass);
    private readonly JavaObject _context = new(ContextClass);
    private readonly List<JavaCall> _calls = new();
    private readonly List<(long DueFrame, string What, Action Run)> _queue = new();
    private readonly Action _removePump;
    private readonly Action _removeMarker;
    private readonly Runtime _runtime;
    // The frame whose early update has begun; work queued before that point is due in that frame.
    private long _startedFrame = -1;

    protected JavaSide(Runtime runtime)
    {
        _runtime = runtime;
        _removeMarker = runtime.AddSystem(FramePhase.EarlyUpdate, () => _startedFrame = Time.FrameCount, int.MinValue);
        _removePump = runtime.AddSystem(FramePhase.EarlyUpdate, Pump, PumpOrder);
    }

    public abstract string Name { get; }

    /// <summary>The ad platform named in the ad messages.</summary>
    protected abstract string AdPlatform { get; }

    public virtual bool IsAndroid => true;

    public JavaObject? CurrentActivity => HasActivity ? _activity : null;

    /// <summary>False stands in for an Android side whose activity is missing.</summary>
    public bool HasActivity { get; set; } = true;

    /// <summary>Every Java operation asked of this side, in order.</summary>
    public IReadOnlyList<JavaCall> Calls => _calls;

    /// <summary>The analytics classes' calls (game levels, player level, item use, events), in order.</summary>
    public SdkRecorder Analytics { get; } = new("analytics");

    /// <summary>Runnables and messages waiting for a later frame.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>The engine this side is pumped by.</summary>
    protected Runtime Runtime => _runtime;

    public JavaClass? FindClass(string className)
    {
        Record(EJavaCallKind.FindClass, className, "", Array.Empty<object?>());
        return HasClass(className) ? new JavaClass(className) : null;
    }

    public object? CallStatic(JavaClass javaClass, string method, params object?[] args)
    {
        Record(EJavaCallKind.CallStatic, javaClass.Name, method, args);
        switch (javaClass.Name)
        {
            case PavexSdk.SdkAgentClass:
                return AnswerAgent(method, args);
            case PavexSdk.UmengGameClass:
            case PavexSdk.UmengEventClass:
                Analytics.Add(javaClass.ShortName, method, args);
                return null;
            case PavexSdk.ToastClass when method == "makeText":
                return args.Length == 3 && args[1] is JavaObject { ClassName: PavexSdk.JavaStringClass } text
                    ? new JavaObject(PavexSdk.ToastClass, text.ConstructorArgs.FirstOrDefault())
                    : Unknown(javaClass.Name, method);
            default:
                return Unknown(javaClass.Name, method);
        }
    }

    public object? GetStatic(JavaClass javaClass, string field)
    {
        Record(EJavaCallKind.GetStatic, javaClass.Name, field, Array.Empty<object?>());
        // Android's value of the short toast duration.
        return javaClass.Name == PavexSdk.ToastClass && field == "LENGTH_SHORT" ? 0 : Unknown(javaClass.Name, field);
    }

    public object? Call(JavaObject target, string method, params object?[] args)
    {
        Record(EJavaCallKind.Call, target.ClassName, method, args);
        if (ReferenceEquals(target, _activity))
        {
            if (method == "runOnUiThread" && args.Length == 1 && args[0] is JavaRunnable runnable)
            {
                Enqueue("ui thread: " + runnable.Name, runnable.Run);
                return null;
            }
            if (method == "getApplicationContext" && args.Length == 0) return _context;
        }
        if (target.ClassName == PavexSdk.ToastClass && method == "show" && args.Length == 0)
        {
            var text = target.ConstructorArgs.FirstOrDefault() as string ?? "";
            Log.Info("java toast: " + text);
            ShowToast(text);
            return null;
        }
        return Unknown(target.ClassName, method);
    }

    public JavaObject? New(string className, params object?[] args)
    {
        Record(EJavaCallKind.New, className, "<init>", args);
        return HasClass(className) ? new JavaObject(className, args) : null;
    }

    /// <summary>The classes this side has; all of the bridge's unless a subclass says otherwise.</summary>
    protected virtual bool HasClass(string className) => className is PavexSdk.SdkAgentClass or PavexSdk.UmengGameClass
        or PavexSdk.UmengEventClass or PavexSdk.ToastClass or PavexSdk.JavaStringClass or PavexSdk.ExitListenerClass;

    /// <summary>Answers a static method of the SDK agent (main thread, any phase).</summary>
    protected abstract object? AnswerAgent(string method, object?[] args);

    /// <summary>Shows the text of a system toast (the UI thread's turn, early update).</summary>
    protected abstract void ShowToast(string text);

    /// <summary>Sends an ad event "method,type,platform" to the receiver, delivered on a later frame.</summary>
    protected void SendAdMessage(string method, string adType) =>
        SendToReceiver(nameof(PavexAndroidSDK.GetSDKMessage), method + "," + adType + "," + AdPlatform);

    /// <summary>
    /// Queues a message for the receiver object; on a later frame's early update it is delivered
    /// to the object named <see cref="PavexAndroidSDK.ObjectName"/>. Only the receiver's own
    /// message names are sent.
    /// </summary>
    protected void SendToReceiver(string method, string text)
    {
        if (!PavexAndroidSDK.MessageNames.Contains(method))
        {
            Log.Error("java message " + method + "(" + text + ") refused: the receiver has no such message");
            return;
        }
        Log.Info("java message queued: " + PavexAndroidSDK.ObjectName + "." + method + "(\"" + text + "\")");
        Enqueue("message " + method, () => Deliver(method, text));
    }

    /// <summary>Runs a piece of this side's own work on a later frame's early update.</summary>
    protected void Enqueue(string what, Action run)
    {
        var now = Time.FrameCount;
        _queue.Add((_startedFrame == now ? now + 1 : now, what, run));
    }

    /// <summary>An unknown method or field: logged, answered with nothing.</summary>
    protected static object? Unknown(string className, string member)
    {
        Log.Warning("java: " + className + " has no member " + member + "; answered with nothing");
        return null;
    }

    private static void Deliver(string method, string text)
    {
        var receiver = GameObject.Find(PavexAndroidSDK.ObjectName);
        if (receiver is null)
        {
            Log.Warning("java message " + method + "(\"" + text + "\") dropped: no active object named " + PavexAndroidSDK.ObjectName);
            return;
        }
        Log.Info("java message delivered: " + PavexAndroidSDK.ObjectName + "." + method + "(\"" + text + "\")");
        try
        {
            if (!receiver.SendMessage(method, text)) Log.Warning("java message " + method + ": no component of " + receiver.Name + " takes it");
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            Log.Error("java message " + method + "(\"" + text + "\") failed: " + (e.InnerException ?? e));
        }
    }

    // Runs everything queued before this frame's early update, in order; work queued since waits a frame.
    private void Pump()
    {
        var now = Time.FrameCount;
        // Counted by hand: a frame with nothing due, every frame at rest, allocates nothing.
        var count = 0;
        while (count < _queue.Count && _queue[count].DueFrame <= now) count++;
        if (count == 0) return;
        var due = _queue.GetRange(0, count);
        _queue.RemoveRange(0, count);
        foreach (var (_, what, run) in due)
        {
            try { run(); }
            catch (Exception e) { Log.Error("java " + what + " failed: " + e); }
        }
    }

    private void Record(EJavaCallKind kind, string className, string method, object?[] args)
    {
        var call = new JavaCall(kind, className, method, args.ToArray());
        _calls.Add(call);
        Log.Info("java (" + Name + "): " + call);
    }

    /// <summary>Stops the pump; queued work is dropped.</summary>
    public virtual void Dispose()
    {
        _removePump();
        _removeMarker();
        _queue.Clear();
    }
}
