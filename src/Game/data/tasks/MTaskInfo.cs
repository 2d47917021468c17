namespace Tessel;

/// <summary>A task's current goal as the task screen shows it: row key, goal, progress and level. A plain copy; changing it changes no task.</summary>
public sealed class MTaskInfo
{
    /// <summary>Key of the current Task row.</summary>
    public int key;

    /// <summary>The goal: the current row's requirement.</summary>
    public int animValue = MTask.DefaultGoal;

    /// <summary>The progress, cumulative over the kind's rows for the day.</summary>
    public int preValue;

    /// <summary>Pass-level task: the level (sort index) to finish with three stars; other kinds: the unlocked count at the last refresh.</summary>
    public int level;

    /// <summary>Whether the progress has reached the goal.</summary>
    public bool IsCompleted => preValue >= animValue;

    /// <summary>A copy of this record.</summary>
    public MTaskInfo Copy() => new() { key = key, animValue = animValue, preValue = preValue, level = level };
}
