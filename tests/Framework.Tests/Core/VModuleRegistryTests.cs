/*
 * Checks how a VModuleRegistry accepts modules, replaces a base by its subtype, initialises them
 * and drives their updates. Recorder modules write their calls to one static journal under their
 * runtime type name, and the constructor empties it before a test. Two orders are told apart:
 * initialisation follows the slots of first registration, while driving follows typesList, where a
 * replacing module goes last.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.Core;

public class VModuleRegistryTests : KernelFixture
{
    private class Recorder : VModule
    {
        /// <summary>
        /// Static, so the subclasses and Adder share one list. xUnit builds a new test object per
        /// test and by default runs the tests of a class one after another, so clearing it in the
        /// constructor is enough.
        /// </summary>
        public static readonly List<string> Journal = new();
        public override void Initialize() => Journal.Add(GetType().Name + ".init");
        public override void DoUpdate() { Journal.Add(GetType().Name + ".update"); base.DoUpdate(); }
    }
    private class ArchiveModule : Recorder { }
    private class GameArchiveModule : ArchiveModule { }
    private class LoadModule : Recorder { }
    private class UIModule : Recorder { }
    private class GameUIModule : UIModule { }
    private class TaskModule : Recorder { }

    public VModuleRegistryTests() => Recorder.Journal.Clear();

    [Fact]
    public void A_replacing_module_drives_last_but_initialises_in_the_replaced_slot()
    {
        V.logEnable = true;
        var registry = new VModuleRegistry();
        var frameworkArchive = new ArchiveModule();
        var frameworkUi = new UIModule();
        // GameArchiveModule replaces the first entry and GameUIModule the third. In typesList both
        // go to the end as they arrive, giving Load, GameArchive, Task, GameUI; for initialisation
        // they take slots one and three, giving GameArchive, Load, GameUI, Task.
        foreach (var m in new VModule[] { frameworkArchive, new LoadModule(), frameworkUi, new GameArchiveModule(), new TaskModule(), new GameUIModule() })
            Assert.True(registry.AddModule(m));

        Assert.True(frameworkArchive.isDestroyed && frameworkUi.isDestroyed);
        Assert.Equal(new[] { typeof(LoadModule), typeof(GameArchiveModule), typeof(TaskModule), typeof(GameUIModule) }, registry.typesList);
        registry.InitializeModules();
        registry.DoUpdate();
        Assert.Equal(new[]
        {
            "GameArchiveModule.init", "LoadModule.init", "GameUIModule.init", "TaskModule.init",
            "LoadModule.update", "GameArchiveModule.update", "TaskModule.update", "GameUIModule.update",
        }, Recorder.Journal);
        Assert.Contains("使用 " + typeof(GameArchiveModule).FullName + " 替换 " + typeof(ArchiveModule).FullName, Lines(LogLevel.Info));
    }

    [Fact]
    public void A_base_after_its_subtype_and_a_type_twice_are_refused()
    {
        V.logEnable = true;
        var registry = new VModuleRegistry();
        var game = new GameArchiveModule();
        registry.AddModule(game);

        // A base arriving after its subtype gets a warning, the same type twice gets an error;
        // either way the registered module stays alive.
        Assert.False(registry.AddModule(new ArchiveModule()));
        Assert.False(registry.AddModule(new GameArchiveModule()));

        Assert.Same(game, registry.GetModule<ArchiveModule>());
        Assert.Equal(new[] { "模块父类需要替换子类模块，Are you sure？" }, Lines(LogLevel.Warning));
        Assert.Equal(new[] { "重复添加" + typeof(GameArchiveModule).FullName + "!" }, Lines(LogLevel.Error));
        Assert.False(game.isDestroyed);
    }

    [Fact]
    public void A_lookup_by_base_type_finds_the_first_matching_module_in_registration_order()
    {
        var registry = new VModuleRegistry();
        var load = new LoadModule();
        var ui = new GameUIModule();
        registry.AddModule(load);
        registry.AddModule(ui);
        Assert.Same(ui, registry.GetModule<UIModule>());
        // Both modules are Recorders, so the earlier registration wins; the UIModule lookup above
        // passes over load because its type does not match.
        Assert.Same(load, registry.GetModule<Recorder>());
        Assert.Same(load, registry.GetModule<VModule>());
        Assert.Null(registry.GetModule<TaskModule>());
    }

    private sealed class Adder : VModule
    {
        public VModuleRegistry? registry;
        public VModule? toAdd;
        public override void DoUpdate()
        {
            Recorder.Journal.Add("Adder.update");
            if (toAdd is not null) registry!.AddModule(toAdd);
            // Cleared after the first update, so the module is offered once.
            toAdd = null;
        }
    }

    [Fact]
    public void A_module_registered_during_an_update_is_driven_from_the_next_handler()
    {
        var registry = new VModuleRegistry();
        var adder = new Adder { registry = registry, toAdd = new TaskModule() };
        registry.AddModule(adder);
        registry.AddModule(new LoadModule());

        // The first pass leaves TaskModule out although it joined before LoadModule ran; the
        // second pass drives it last.
        registry.DoUpdate();
        registry.DoUpdate();

        Assert.Equal(new[] { "Adder.update", "LoadModule.update", "Adder.update", "LoadModule.update", "TaskModule.update" }, Recorder.Journal);
    }
}
