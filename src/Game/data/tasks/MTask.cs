using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// One daily task: a ladder of goals of one kind from the Task table, sorted by requirement, over one
/// running count saved under the kind in the task-progress map as [progress, rewards taken, start
/// level]. The rewards taken is also the index of the current row. Gameplay and the shop add
/// progress, the task screen claims; the new day clears it. Held by <see cref="MTaskModule"/>; no
/// per-frame work. Main thread.
/// </summary>
public abstract class MTask : VLogic
{
    /// <summary>The goal shown before the task has read its rows.</summary>
    public const int DefaultGoal = 10;

    /// <summary>The kinds, as the Task table's tasktype column spells them.</summary>
    public const string KindStars = "1", KindPassLevel = "2", KindUseProp = "3", KindUnlockSkin = "4", KindBreakBlock = "5";

    private bool _isInited;
    private readonly string _taskType;

    /// <summary>The current goal.</summary>
    protected MTaskInfo _taskInfo = new();

    /// <summary>The kind's rows, by requirement ascending.</summary>
    protected readonly List<TaskRowData> _taskList = new();

    /// <summary>The current row; null until the rows are read (or when the kind has none).</summary>
    protected TaskRowData? _preTaskData;

    /// <summary>The module that holds the task; set when it registers the task.</summary>
    internal MTaskModule? module;

    /// <summary>A task of kind <paramref name="taskType"/> ("1" to "5").</summary>
    protected MTask(string taskType) => _taskType = taskType;

    /// <summary>Whether the rows have been read.</summary>
    public bool IsInited => _isInited;

    /// <summary>The kind text.</summary>
    public string taskType => _taskType;

    /// <summary>The current row; null before the rows are read or when the kind has none.</summary>
    public TaskRowData? preTaskData => _preTaskData;

    /// <summary>Rows of this kind.</summary>
    public int rowCount => _taskList.Count;

    /// <summary>The goal's description: the row's text formatted with the goal.</summary>
    public virtual string describe => DescribeWith(_taskInfo.animValue);

    /// <summary>Reads the kind's rows once the Task table is loaded; the first row becomes current. Nothing when already done or without the table.</summary>
    public virtual void DoInitTask()
    {
        if (_isInited) return;
        var sheet = module?.TaskSheet();
        if (sheet is null) return;
        _taskList.Clear();
        foreach (var row in sheet.rows)
            if (string.Equals(row.tasktype, _taskType, StringComparison.Ordinal)) _taskList.Add(row);
        _taskList.Sort(static (a, b) => a.requirement.CompareTo(b.requirement));
        if (_taskList.Count == 0) Log.Error("Task表没有类型 " + _taskType + " 的任务");
        _preTaskData = _taskList.Count > 0 ? _taskList[0] : null;
        ReFreshTaskInfo();
        _isInited = true;
        Log.Info(string.Format("<color=green>{0}</color>", "任务初始化成功"));
    }

    /// <summary>Adds <paramref name="num"/> to the progress (no cap, saturating) and stores it; true when the goal is reached.</summary>
    public bool AddTaskProcess(int num)
    {
        var saved = GetTaskInfo();
        if (num > 0) saved[0] = (int)Math.Min((long)saved[0] + num, int.MaxValue);
        _taskInfo.preValue = saved[0];
        SetTaskInfo(saved);
        return _taskInfo.preValue >= _taskInfo.animValue;
    }

    /// <summary>Sets the saved progress to <paramref name="num"/>.</summary>
    public void ChangeTaskInfoProcess(int num)
    {
        var saved = GetTaskInfo();
        saved[0] = num;
        _taskInfo.preValue = num;
        SetTaskInfo(saved);
    }

    /// <summary>Whether the current goal is reached and not yet claimed.</summary>
    public bool IsCanGetReward() => _preTaskData is not null && _taskInfo.preValue >= _taskInfo.animValue
        && _taskList.IndexOf(_preTaskData) >= GetTaskInfo()[1];

    /// <summary>A claim: the progress kept, one more reward taken. The gems are the task screen's.</summary>
    public void PlayerGotReward()
    {
        var saved = GetTaskInfo();
        saved[0] = _taskInfo.preValue;
        saved[1] += 1;
        SetTaskInfo(saved);
    }

    /// <summary>Whether every goal of the kind has been claimed today.</summary>
    public bool IsAllFinished() => GetTaskInfo()[1] >= _taskList.Count;

    /// <summary>A copy of the current goal.</summary>
    public MTaskInfo GetReadOnlyTaskInfo() => _taskInfo.Copy();

    /// <summary>Progress over goal; 0 for a goal of 0.</summary>
    public float GetPreTaskProcess() => _taskInfo.animValue > 0 ? (float)_taskInfo.preValue / _taskInfo.animValue : 0f;

    /// <summary>This kind's saved entry (the live array); an entry of another length is repaired to three numbers and stored.</summary>
    public int[] GetTaskInfo()
    {
        var archive = Archive();
        if (archive is null) return new int[MArchiveModule.TaskProgressLength];
        var saved = archive.GetTaskProgress(_taskType, new int[MArchiveModule.TaskProgressLength]);
        if (saved.Length == MArchiveModule.TaskProgressLength) return saved;
        var repaired = Repaired(saved);
        archive.SaveTaskProgress(_taskType, repaired);
        return repaired;
    }

    /// <summary>Stores <paramref name="msg"/> as this kind's entry, repaired to three numbers first. True.</summary>
    public bool SetTaskInfo(int[] msg)
    {
        var entry = msg.Length == MArchiveModule.TaskProgressLength ? msg : Repaired(msg);
        Archive()?.SaveTaskProgress(_taskType, entry);
        return true;
    }

    /// <summary>The go action: continues the saved level or starts the highest unlocked one, with the HUD.</summary>
    public virtual void GoToAction() => MTaskRoutes.PlayLevel();

    /// <summary>A new day: the entry becomes [0, 0, 0] and the goal returns to the first row.</summary>
    public virtual void ClearTaskInfo()
    {
        SetTaskInfo(new int[MArchiveModule.TaskProgressLength]);
        ReFreshTaskInfo();
    }

    /// <summary>The current row from the rewards taken (clamped to the last row) and the goal record from it and the save.</summary>
    public virtual void ReFreshTaskInfo()
    {
        var saved = GetTaskInfo();
        if (!SelectSavedRow(saved)) return;
        _taskInfo = new MTaskInfo { key = _preTaskData!.key, animValue = _preTaskData.requirement, preValue = saved[0], level = UnlockedCount() };
    }

    /// <summary>After a claim: the next row becomes current, the progress unchanged; false when there is none.</summary>
    public virtual bool AutoChangeTaskInfo() => MoveToNextRow(keepLevel: false);

    /// <summary>Makes the row of the saved rewards taken current, clamped to the last; false when the kind has no rows.</summary>
    protected bool SelectSavedRow(int[] saved)
    {
        if (_taskList.Count == 0) return false;
        var index = Math.Clamp(saved[1], 0, _taskList.Count - 1);
        _preTaskData = _taskList[index];
        return true;
    }

    /// <summary>Moves the goal to the next row; the level stays or becomes the unlocked count.</summary>
    protected bool MoveToNextRow(bool keepLevel)
    {
        if (_taskList.Count <= 1 || _preTaskData is null) return false;
        var i = _taskList.IndexOf(_preTaskData);
        if (i < 0 || i >= _taskList.Count - 1) return false;
        _preTaskData = _taskList[i + 1];
        _taskInfo = new MTaskInfo
        {
            key = _preTaskData.key,
            animValue = _preTaskData.requirement,
            preValue = _taskInfo.preValue,
            level = keepLevel ? _taskInfo.level : UnlockedCount(),
        };
        return true;
    }

    /// <summary>The current row's text formatted with <paramref name="value"/>; empty without a row.</summary>
    protected string DescribeWith(int value) => _preTaskData is null ? "" : VTools.GetCountText(_preTaskData.describe, value);

    /// <summary>The player's unlocked-level count; 1 without a save.</summary>
    protected int UnlockedCount() => Archive()?.UnlockedStageCount ?? 1;

    private static MArchiveModule? Archive() => V.ArchiveModule<MArchiveModule>();

    private static int[] Repaired(int[] msg)
    {
        var entry = new int[MArchiveModule.TaskProgressLength];
        Array.Copy(msg, entry, Math.Min(msg.Length, entry.Length));
        return entry;
    }
}
