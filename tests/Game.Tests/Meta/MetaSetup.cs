using Engine.Storage;
using Game.Tests.Screens;
using Ostrel;
using Tessel;

namespace Game.Tests.Meta;

/// <summary>Small hand-made tables and the meta modules added to a screen fixture's entry.</summary>
internal static class MetaSetup
{
    public const string TaskHeader = "key\tdescribe\ttasktype\treward\trequirement\n";

    /// <summary>A Task table of the given rows (tab-separated, one per line).</summary>
    public static TaskSheetData Tasks(params string[] rows)
    {
        var sheet = new TaskSheetData();
        sheet.Load(TaskSheetData.TableName, TaskHeader + string.Join("\n", rows));
        return sheet;
    }

    /// <summary>Every kind with goals, the props kind authored out of order (20, 5, 10).</summary>
    public static TaskSheetData Ladder() => Tasks(
        "1\t117101\t1\t20\t3", "2\t117101\t1\t30\t6",
        "3\t117102\t2\t30\t1",
        "4\t117103\t3\t50\t20", "5\t117103\t3\t20\t5", "6\t117103\t3\t30\t10",
        "7\t117104\t4\t50\t1",
        "8\t117105\t5\t20\t10", "9\t117105\t5\t30\t40");

    /// <summary>Adds a task module over <paramref name="sheet"/> to the fixture's entry, initialised and with its rows read.</summary>
    public static MTaskModule AddTasks(ScreenFixture f, TaskSheetData? sheet)
    {
        var module = new MTaskModule(() => sheet);
        f.Entry.registry.AddModule(module);
        module.Initialize();
        module.DoInitAllTask();
        return module;
    }

    /// <summary>The preference store the per-day statistics use, in a folder of the test's own.</summary>
    public static PrefStore UsePrefs(string folder)
    {
        Directory.CreateDirectory(folder);
        var prefs = new PrefStore(folder);
        VStorage.Use(new SaveFileStore(folder), prefs);
        return prefs;
    }
}
