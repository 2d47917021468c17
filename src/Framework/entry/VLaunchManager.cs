using Engine;

namespace Ostrel;

/// <summary>
/// The persistent launcher of the first scene: shows the start-up screen, creates the entry object
/// from its template whenever none is live, and restarts the game over three frames (the entry is
/// deactivated in the frame of <see cref="ReStart"/>, torn down in the next, and a fresh one is made
/// in the one after). The entry begins its start-up chain once the start-up screen has been shown
/// for <see cref="StartScreenSeconds"/>.
/// </summary>
public class VLaunchManager : Component
{
    /// <summary>
    /// Seconds of unscaled time the start-up screen shows before the start-up chain begins. There is no
    /// launch video to wait for, so nothing is waited: the screen shows while the start-up runs.
    /// </summary>
    public const float StartScreenSeconds = 0f;

    private static readonly List<VEntry> _watingDestroyList = new();
    private static readonly Dictionary<VEntry, long> _instance2FrameIndexDict = new();
    private static VLaunchManager? _instance;
    private float _startShownAt;
    private bool _duplicate;

    static VLaunchManager() => V.AddResetHook(ResetForTests);

    /// <summary>The template of the entry object: builds a new entry object (its entry component included).</summary>
    public Func<GameObject>? entryPrefab;

    /// <summary>The entry object created last.</summary>
    public GameObject? entryInstance;

    /// <summary>The start-up screen's object; may be absent.</summary>
    public GameObject? _start_ui;

    /// <summary>The live launcher, or null.</summary>
    public static VLaunchManager? instance => _instance is { IsDestroyed: false } ? _instance : null;

    /// <summary>Entries waiting to be torn down, oldest first.</summary>
    public static IReadOnlyList<VEntry> watingDestroyList => _watingDestroyList;

    /// <summary>
    /// Whether the start-up screen has been shown long enough for the entry to begin its chain;
    /// true without a launcher (an entry made directly, as in tests).
    /// </summary>
    public static bool startScreenShown => instance is not { } launcher || Time.UnscaledTime - launcher._startShownAt >= StartScreenSeconds - 1e-4f;

    /// <summary>
    /// Schedules a restart: shows the start-up screen; unless no entry is live or it already waits,
    /// saves when asked, deactivates the entry and queues it with the current frame number.
    /// </summary>
    public static void ReStart(bool saveArchive)
    {
        var launcher = instance;
        launcher?.OpenStartUI();
        var entry = VEntry.instance;
        if (entry is null || _watingDestroyList.Contains(entry)) return;
        if (saveArchive && entry.mayWriteSave) V.ArchiveModule()?.SaveAll(true);
        entry.GameObject.SetActive(false);
        _watingDestroyList.Add(entry);
        _instance2FrameIndexDict[entry] = Time.FrameCount;
    }

    /// <summary>Shows the start-up screen (when one is set) and restarts its timer.</summary>
    public void OpenStartUI()
    {
        _startShownAt = Time.UnscaledTime;
        if (_start_ui) _start_ui!.SetActive(true);
    }

    /// <summary>Hides the start-up screen; the first loading panel calls it once it has opened.</summary>
    public void CloseStartUI()
    {
        if (_start_ui) _start_ui!.SetActive(false);
    }

    /// <summary>Hides the live launcher's start-up screen, when there is one.</summary>
    public static void CloseStartUIOfLauncher() => instance?.CloseStartUI();

    /// <summary>Creation: a second launcher removes itself; the first shows the start-up screen and is kept across loads.</summary>
    protected override void Awake()
    {
        if (instance is { } live && !ReferenceEquals(live, this))
        {
            _duplicate = true;
            Destroy(this);
            return;
        }
        _instance = this;
        OpenStartUI();
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>After the frame's updates: tears down one waiting entry queued in an earlier frame, or creates an entry when none is live.</summary>
    protected override void LateUpdate()
    {
        if (_duplicate) return;
        if (_watingDestroyList.Count > 0)
        {
            var entry = _watingDestroyList[0];
            if (_instance2FrameIndexDict.GetValueOrDefault(entry) >= Time.FrameCount) return;
            try { entry.VDestroy(); }
            catch (Exception e) { Log.Error("VLaunchManager: entry teardown failed: " + e); }
            if (entry) Destroy(entry.GameObject);
            _watingDestroyList.RemoveAt(0);
            _instance2FrameIndexDict.Remove(entry);
            return;
        }
        if (VEntry.instance is not null || entryPrefab is null) return;
        entryInstance = entryPrefab();
    }

    /// <summary>Destruction: forgets the class-wide instance.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private static void ResetForTests()
    {
        _instance = null;
        _watingDestroyList.Clear();
        _instance2FrameIndexDict.Clear();
    }
}
