namespace Tessel;

/// <summary>Kind "1": stars newly gained (a win above the level's stored best adds the difference).</summary>
public sealed class MAddStarsTask : MTask
{
    public MAddStarsTask() : base(KindStars) { }
}

/// <summary>Kind "2": three-star finishes of the level fixed for the day; its go action leads home.</summary>
public sealed class MPassLevelTask : MTask
{
    public MPassLevelTask() : base(KindPassLevel) { }

    /// <summary>The row's text formatted with the day's level.</summary>
    public override string describe => DescribeWith(_taskInfo.level);

    /// <summary>As the base, and the day's level is fixed at the first refresh: the unlocked count then, stored.</summary>
    public override void ReFreshTaskInfo()
    {
        var saved = GetTaskInfo();
        if (!SelectSavedRow(saved)) return;
        if (saved[2] <= 0)
        {
            saved[2] = UnlockedCount();
            SetTaskInfo(saved);
        }
        _taskInfo = new MTaskInfo { key = _preTaskData!.key, animValue = _preTaskData.requirement, preValue = saved[0], level = saved[2] };
    }

    /// <summary>As the base, keeping the day's level.</summary>
    public override bool AutoChangeTaskInfo() => MoveToNextRow(keepLevel: true);

    /// <summary>Closes the task screen and leads home.</summary>
    public override void GoToAction() => MTaskRoutes.CloseTasksAndGoHome();
}

/// <summary>Kind "3": props used, paid with gems or with held props.</summary>
public sealed class MUsePropTask : MTask
{
    public MUsePropTask() : base(KindUseProp) { }
}

/// <summary>Kind "4": ball skins bought with gems; its go action opens the shop.</summary>
public sealed class MUnlockSkinTask : MTask
{
    public MUnlockSkinTask() : base(KindUnlockSkin) { }

    /// <summary>Opens the shop.</summary>
    public override void GoToAction() => MTaskRoutes.OpenShop();
}

/// <summary>Kind "5": blocks broken.</summary>
public sealed class MBreakBlockTask : MTask
{
    public MBreakBlockTask() : base(KindBreakBlock) { }
}
