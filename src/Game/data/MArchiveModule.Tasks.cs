using Engine;

namespace Tessel;

// The task-progress map: kept in memory and written 180 late updates after its last change, so the
// many changes of one turn cost one write.
public partial class MArchiveModule
{
    /// <summary>Late updates between the last task-progress change and its write.</summary>
    public const int TaskSaveDelayFrames = 180;

    /// <summary>Entries of one task kind's progress.</summary>
    public const int TaskProgressLength = 3;

    private static readonly string[] _taskKinds = ["1", "2", "3", "4", "5"];

    private Dictionary<string, int[]>? _mTempDictionNary;
    private int _waiting2Save = -1;

    /// <summary>Late updates left before the pending task-progress write; -1 when none is pending.</summary>
    public int TaskSaveCountdown => _waiting2Save;

    /// <summary>The progress of task kind <paramref name="key"/> (the live array); a missing kind gets <paramref name="def"/>, stored at once.</summary>
    public int[] GetTaskProgress(string key, int[] def)
    {
        if (LoadTaskMap(key, def)) return def;
        var map = _mTempDictionNary!;
        if (map.TryGetValue(key, out var progress)) return progress;
        map[key] = def;
        StoreTaskMap(map);
        return def;
    }

    /// <summary>Puts the progress of task kind <paramref name="key"/> in memory; it is written 180 late updates after the last call.</summary>
    public void SaveTaskProgress(string key, int[] data)
    {
        _waiting2Save = TaskSaveDelayFrames;
        if (LoadTaskMap(key, data)) return;
        _mTempDictionNary![key] = data;
    }

    /// <summary>Writes the task-progress map at once.</summary>
    public void SaveTaskDataNow()
    {
        if (_mTempDictionNary is null)
        {
            Log.Info("_mTempDictionNary 是空的！");
            return;
        }
        StoreTaskMap(_mTempDictionNary);
    }

    /// <summary>Save method: writes a pending task-progress map, so a focus loss or pause keeps it.</summary>
    protected bool ES_task_progress()
    {
        if (_waiting2Save < 0 || _mTempDictionNary is null) return true;
        return StoreTaskMap(_mTempDictionNary);
    }

    private void TickTaskSave()
    {
        if (_waiting2Save <= 0) return;
        _waiting2Save--;
        if (_waiting2Save > 0) return;
        if (_mTempDictionNary is null)
        {
            Log.Info("_mTempDictionNary 是空的！");
            return;
        }
        StoreTaskMap(_mTempDictionNary);
        Log.Info("保存任务进度");
    }

    private void FlushTaskProgressOnDestroy()
    {
        if (_waiting2Save < 0 || _mTempDictionNary is null) return;
        StoreTaskMap(_mTempDictionNary);
        Log.Info("保存任务进度");
    }

    private bool StoreTaskMap(Dictionary<string, int[]> map)
    {
        _waiting2Save = -1;
        return SaveData(map, MTag.MTaskProgress);
    }

    /// <summary>
    /// Loads the map on first use. True when the save had none: the default map with <paramref name="entry"/>
    /// under <paramref name="key"/> was then stored at once and the caller is done.
    /// </summary>
    private bool LoadTaskMap(string key, int[] entry)
    {
        if (_mTempDictionNary is not null) return false;
        if (!TryHasData(MTag.MTaskProgress, out var exists))
        {
            // Unreadable file: work in memory, write nothing over it.
            _mTempDictionNary = DefaultTaskMap();
            return false;
        }
        if (!exists)
        {
            var map = DefaultTaskMap();
            map[key] = entry;
            _mTempDictionNary = map;
            StoreTaskMap(map);
            return true;
        }
        TryGetData<Dictionary<string, int[]>?>(MTag.MTaskProgress, null, out var stored);
        _mTempDictionNary = Sanitize(stored) ?? DefaultTaskMap();
        return false;
    }

    private static Dictionary<string, int[]> DefaultTaskMap()
    {
        var map = new Dictionary<string, int[]>();
        foreach (var kind in _taskKinds) map[kind] = new int[TaskProgressLength];
        return map;
    }

    // A stored entry that lost its numbers comes back as zeros, so the tasks can always index it.
    private static Dictionary<string, int[]>? Sanitize(Dictionary<string, int[]>? stored)
    {
        if (stored is null) return null;
        foreach (var (kind, progress) in stored.ToList())
        {
            if (progress is { Length: >= TaskProgressLength }) continue;
            var fixedProgress = new int[TaskProgressLength];
            progress?.CopyTo(fixedProgress, 0);
            stored[kind] = fixedProgress;
        }
        return stored;
    }
}
