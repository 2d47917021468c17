using System.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// The one place file content of the stores reaches the disk. Stores stage a file's whole new content on
/// the main thread; what is written is always the latest content staged for a path, through
/// <see cref="AtomicFile.Write"/> (temporary file, flush, rename), so a crash leaves the old file or the
/// new one.
/// <para>
/// Off (the default), a stage writes at once on the calling thread and answers whether the write worked:
/// the store's calls finish their disk work before they return. On (<see cref="Enabled"/>, set by the
/// game host), stages wait until <see cref="EndFrame"/>, which hands the frame's content to one background
/// thread: every set of a frame becomes one write per file and no frame waits on the disk. The thread takes
/// all content handed over so far as one batch and writes it in the order each path was first staged since
/// the previous batch; content staged meanwhile replaces what is waiting, so a busy disk sees only the
/// latest bytes. Results come back to the main thread at the next <see cref="EndFrame"/> or
/// <see cref="Drain"/>.
/// </para>
/// <para>
/// Acknowledgement: every stage gets the next number of <see cref="LastSequence"/>. <see cref="DurableSequence"/>
/// is the highest number up to which every staged content is on disk (the content of a path written later
/// includes everything staged for it before). A value counts as saved once its number is durable;
/// <see cref="Drain"/> makes everything durable before it returns. Main thread only, but for the writer's
/// own thread.
/// </para>
/// </summary>
public static class StorageWriter
{
    /// <summary>Longest <see cref="Drain"/> waits for the disk before it gives up with a logged error.</summary>
    public static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(30);

    private sealed class Job
    {
        public required string Path;
        public required Func<byte[]> Content;
        public required long Sequence;
        public Action<string?>? Done;
        public Action<string>? BeforeCommit;
    }

    private readonly record struct Completion(Job Job, string? Error);

    // Main thread: staged this frame, by path, in order of first staging.
    private static readonly Dictionary<string, Job> _staged = new(StringComparer.Ordinal);
    private static readonly List<string> _stagedOrder = new();
    // Main thread: per path the first staged number not known to be on disk, and the last staged number.
    private static readonly Dictionary<string, long> _firstUndurable = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, long> _lastStaged = new(StringComparer.Ordinal);

    // Shared with the writer thread, under _gate.
    private static readonly object _gate = new();
    private static readonly Dictionary<string, Job> _handed = new(StringComparer.Ordinal);
    private static readonly List<string> _handedOrder = new();
    private static readonly Queue<Completion> _completions = new();
    private static bool _writing;
    private static Thread? _thread;

    private static bool _enabled;
    private static long _sequence;
    private static bool _exitHooked;

    /// <summary>Whether writes wait for the end of the frame and go to the background thread.</summary>
    public static bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            if (_enabled) Drain();
            _enabled = value;
            if (value && !_exitHooked)
            {
                _exitHooked = true;
                // The writer's thread does not keep the process alive; what it holds goes to disk first.
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Drain();
            }
        }
    }

    /// <summary>The number of the last stage.</summary>
    public static long LastSequence => _sequence;

    /// <summary>The highest stage number up to which everything staged is on disk.</summary>
    public static long DurableSequence
    {
        get
        {
            var first = long.MaxValue;
            foreach (var n in _firstUndurable.Values) first = Math.Min(first, n);
            return first == long.MaxValue ? _sequence : first - 1;
        }
    }

    /// <summary>Whether content is staged, handed over or being written.</summary>
    public static bool HasPending
    {
        get
        {
            if (_staged.Count > 0) return true;
            lock (_gate) return _handed.Count > 0 || _writing || _completions.Count > 0;
        }
    }

    /// <summary>Completed writes so far in this process (failed ones not counted); probes and tests count them.</summary>
    public static long WritesDone { get; private set; }

    /// <summary>Raised on the main thread with the path when a write failed (after the stager heard it); the previous file is kept.</summary>
    public static event Action<string>? WriteFailed;

    /// <summary>
    /// Stages the whole new content of <paramref name="path"/>. Off: writes it now and answers the result,
    /// <paramref name="done"/> called before the return. On: answers true; the content goes to the disk after
    /// the frame, and <paramref name="done"/> hears the result on the main thread later: null, or why the
    /// write failed (a write replaced by newer content before it started is never made and never reported). <paramref name="content"/> runs on
    /// the writer's thread when on, so it must read only data nobody changes any more.
    /// </summary>
    public static bool Stage(string path, Func<byte[]> content, Action<string?>? done = null, Action<string>? beforeCommit = null)
    {
        var job = Number(path, content, done, beforeCommit);
        if (!_enabled) return WriteHere(job);
        if (!_staged.ContainsKey(path)) _stagedOrder.Add(path);
        _staged[path] = job;
        return true;
    }

    /// <summary>
    /// Writes <paramref name="content"/> to <paramref name="path"/> on the calling thread after everything
    /// staged before it, whether or not writes go to the background; answers the result (also given to
    /// <paramref name="done"/>). For the rare writes whose callers need the file at once.
    /// </summary>
    public static bool WriteNow(string path, Func<byte[]> content, Action<string?>? done = null, Action<string>? beforeCommit = null)
    {
        Drain();
        return WriteHere(Number(path, content, done, beforeCommit));
    }

    // The job of the next stage number, counted as not yet on disk.
    private static Job Number(string path, Func<byte[]> content, Action<string?>? done, Action<string>? beforeCommit)
    {
        var job = new Job { Path = path, Content = content, Sequence = ++_sequence, Done = done, BeforeCommit = beforeCommit };
        _firstUndurable.TryAdd(path, job.Sequence);
        _lastStaged[path] = job.Sequence;
        return job;
    }

    private static bool WriteHere(Job job)
    {
        var error = Write(job);
        Complete(new Completion(job, error));
        return error is null;
    }

    /// <summary>End of a frame: hands what the frame staged to the writer's thread and reports finished writes.</summary>
    public static void EndFrame()
    {
        HandOver();
        ReportCompletions();
    }

    /// <summary>
    /// Waits until everything staged is on disk (or failed), reporting each result; callers that rename,
    /// delete, copy or read files behind the stores call it first. Gives up after <see cref="DrainLimit"/>.
    /// </summary>
    public static void Drain()
    {
        HandOver();
        var watch = Stopwatch.StartNew();
        lock (_gate)
        {
            while (_handed.Count > 0 || _writing)
            {
                var left = DrainLimit - watch.Elapsed;
                if (left <= TimeSpan.Zero)
                {
                    Log.Error($"storage: the disk took more than {DrainLimit.TotalSeconds:F0} s; {_handed.Count} files still wait to be written");
                    break;
                }
                Monitor.Wait(_gate, left);
            }
        }
        ReportCompletions();
    }

    private static void HandOver()
    {
        if (_staged.Count == 0) return;
        lock (_gate)
        {
            foreach (var path in _stagedOrder)
            {
                if (!_handed.ContainsKey(path)) _handedOrder.Add(path);
                _handed[path] = _staged[path];
            }
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "storage writer" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
        _staged.Clear();
        _stagedOrder.Clear();
    }

    private static void Run()
    {
        var batch = new List<Job>();
        while (true)
        {
            lock (_gate)
            {
                while (_handed.Count == 0) Monitor.Wait(_gate);
                foreach (var path in _handedOrder) batch.Add(_handed[path]);
                _handed.Clear();
                _handedOrder.Clear();
                _writing = true;
            }
            foreach (var job in batch)
            {
                string? error;
                try
                {
                    error = Write(job);
                }
                catch (Exception e)
                {
                    // Whatever a content producer throws, the thread lives on for the files after it.
                    error = e.GetType().Name + ": " + e.Message;
                }
                lock (_gate) _completions.Enqueue(new Completion(job, error));
            }
            batch.Clear();
            lock (_gate)
            {
                _writing = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    // Any thread: the write itself; null when it worked, else the reason.
    private static string? Write(Job job)
    {
        try
        {
            AtomicFile.Write(job.Path, job.Content(), job.BeforeCommit);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static void ReportCompletions()
    {
        while (true)
        {
            Completion next;
            lock (_gate)
            {
                if (_completions.Count == 0) return;
                next = _completions.Dequeue();
            }
            Complete(next);
        }
    }

    private static void Complete(Completion completion)
    {
        var job = completion.Job;
        if (completion.Error is null)
        {
            WritesDone++;
            if (_lastStaged.TryGetValue(job.Path, out var last) && last <= job.Sequence)
            {
                _firstUndurable.Remove(job.Path);
                _lastStaged.Remove(job.Path);
            }
            else _firstUndurable[job.Path] = job.Sequence + 1;
        }
        try
        {
            job.Done?.Invoke(completion.Error);
        }
        catch (Exception e)
        {
            Log.Error($"storage: a write report for {job.Path} failed: {e.Message}");
        }
        if (completion.Error is not null) WriteFailed?.Invoke(job.Path);
    }

    /// <summary>
    /// The path's staged content is no longer wanted (its file was deleted or renamed): whatever failed to
    /// reach it stops holding back <see cref="DurableSequence"/>. Only after <see cref="Drain"/>, with nothing
    /// of the path in flight.
    /// </summary>
    internal static void Settle(string path)
    {
        _firstUndurable.Remove(path);
        _lastStaged.Remove(path);
    }

    /// <summary>Writes everything out and forgets what failed; tests only.</summary>
    internal static void ResetForTests()
    {
        Drain();
        _firstUndurable.Clear();
        _lastStaged.Clear();
    }
}
