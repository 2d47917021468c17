using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>Where a task's go action leads: into a level with the HUD, home, or the shop. Main thread, from a click.</summary>
public static class MTaskRoutes
{
    /// <summary>
    /// Continues the saved level when home could continue it (level number from 1 to below the number of
    /// levels, key matching), else starts the highest unlocked level (level 1 when out of range); the
    /// task screen closes and the HUD opens.
    /// </summary>
    public static void PlayLevel()
    {
        var ctx = MScreenContext.Current;
        var ui = MScreenContext.ui;
        if (ctx?.scene is not { } scene || ui is null || ctx.levels.Count == 0) return;
        var record = ctx.archive.GetStageMessageFromJsonUtility();
        if (MHomePanel.CanContinue(record, ctx.archive.UnlockedStageCount, ctx.levels, out _))
        {
            scene.RestoreGame(BlockMgrType.stageBlockMgr, record!._key);
            ui.OpenPanel<MGamePanel>(false, null, null);
            return;
        }
        var n = ctx.archive.UnlockedStageCount;
        if (n < 1 || n > ctx.levels.Count) n = 1;
        if (!scene.StartGame(BlockMgrType.stageBlockMgr, ctx.levels[n - 1].key)) return;
        ui.ClosePanel<MTaskPanel>(false, null);
        ui.OpenPanel<MGamePanel>(false, null, null);
    }

    /// <summary>Closes the task screen; home opens unless it is already opening or open.</summary>
    public static void CloseTasksAndGoHome()
    {
        var ui = MScreenContext.ui;
        if (ui is null) return;
        ui.ClosePanel<MTaskPanel>(false, null);
        if (ui.GetPanel<MHomePanel>() is { } home && (home.isOpened || home.isOpening)) return;
        ui.OpenPanel<MHomePanel>(false, null, null);
    }

    /// <summary>Opens the shop.</summary>
    public static void OpenShop() => MShopPanel.OpenShop();
}
