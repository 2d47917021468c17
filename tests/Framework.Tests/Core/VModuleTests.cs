/*
 * Checks how a VModule registers logics by type and keeps that apart from its drive list.
 * allLogicList, logicTypeList and type2LogicListDict hold the registrations, while dirveList holds
 * what gets driven, so the tests fill them separately and then check that removal, replacement and
 * destruction keep them in step. The small class tree below supplies a base, two sibling
 * subclasses and a grandchild for the type rules.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.Core;

public class VModuleTests : KernelFixture
{
    private class Base : VLogic { }
    private class Derived : Base { }
    private class DerivedToo : Base { }
    private class Grandchild : Derived { }

    [Fact]
    public void Replacing_a_parent_destroys_every_logic_of_the_base_type_and_takes_them_out_of_the_drive_list()
    {
        var module = new VModule();
        Base first = new(), second = new();
        var sibling = new DerivedToo();
        foreach (var logic in new VLogic[] { first, second, sibling })
        {
            // Registering does not drive a logic, so these are added to both. derived is only
            // registered later, which is why it is absent from dirveList at the end.
            Assert.True(module.AddLogic(logic, false));
            module.AddToDirveList(logic);
        }

        var derived = new Derived();
        // The flag true lets the newcomer replace logics of its base type. first and second are
        // Base and go; sibling is a DerivedToo, which Derived does not inherit from, and stays.
        Assert.True(module.AddLogic(derived, true));

        Assert.True(first.isDestroyed);
        Assert.True(second.isDestroyed);
        Assert.False(sibling.isDestroyed);
        Assert.Equal(new[] { typeof(DerivedToo), typeof(Derived) }, module.logicTypeList);
        Assert.Equal(new VLogic[] { sibling, derived }, module.allLogicList);
        Assert.Equal(new VLogic[] { sibling }, module.dirveList);
        // V.logEnable is not switched on in this test, and the replacement must then stay silent.
        Assert.Empty(Lines(LogLevel.Info));
    }

    [Fact]
    public void The_replacement_is_logged_only_while_the_log_switch_is_on()
    {
        V.logEnable = true;
        var module = new VModule();
        module.AddLogic(new Base(), false);
        module.AddLogic(new Derived(), true);
        Assert.Equal(new[] { typeof(Base).FullName + " 被 " + typeof(Derived).FullName + " 替换!" }, Lines(LogLevel.Info));
    }

    [Fact]
    public void A_sibling_subclass_or_a_base_added_later_replaces_nothing()
    {
        var module = new VModule();
        var derived = new Derived();
        module.AddLogic(derived, true);
        module.AddLogic(new DerivedToo(), true);
        // Replacement looks from the newcomer to its base types, so a Base arriving last replaces
        // nothing and all three stay. VModuleRegistry differs here: it refuses a late base.
        module.AddLogic(new Base(), true);
        Assert.False(derived.isDestroyed);
        Assert.Equal(3, module.allLogicList.Count);
    }

    [Fact]
    public void The_same_logic_twice_or_no_logic_is_refused()
    {
        var module = new VModule();
        var logic = new Base();
        Assert.True(module.AddLogic(logic, false));
        Assert.False(module.AddLogic(logic, false));
        Assert.False(module.AddLogic(null, false));
        Assert.Single(module.allLogicList);
        Assert.Single(module.type2LogicListDict[typeof(Base)]);
    }

    [Fact]
    public void A_lookup_by_base_type_finds_an_exact_registration_first_else_the_earliest_subtype()
    {
        var module = new VModule();
        Assert.Null(module.GetLogic<Base>());

        var grandchild = new Grandchild();
        var derivedToo = new DerivedToo();
        module.AddLogic(grandchild, false);
        module.AddLogic(derivedToo, false);
        // Neither logic is exactly a Base, so the earlier registration answers. For Derived only
        // grandchild qualifies.
        Assert.Same(grandchild, module.GetLogic<Base>());
        Assert.Same(grandchild, module.GetLogic<Derived>());
        Assert.Same(derivedToo, module.GetLogic(typeof(DerivedToo)));

        // An exact Base now beats the subtypes although it came later, and of two exact ones the
        // first registered answers.
        var own = new Base();
        module.AddLogic(own, false);
        module.AddLogic(new Base(), false);
        Assert.Same(own, module.GetLogic<Base>());
    }

    [Fact]
    public void Removing_by_type_unregisters_destroys_and_takes_out_of_the_drive_list()
    {
        var module = new VModule();
        Base a = new(), b = new();
        var other = new Derived();
        foreach (var logic in new VLogic[] { a, other, b })
        {
            module.AddLogic(logic, false);
            module.AddToDirveList(logic);
        }

        // Removal by type is exact: a and b go, while other stays although a Derived is also a
        // Base. No DerivedToo is registered, so the next call changes nothing.
        module.RemoveOneLogic(typeof(Base), true);
        module.RemoveOneLogic(typeof(DerivedToo), true);

        Assert.True(a.isDestroyed && b.isDestroyed);
        Assert.Equal(new VLogic[] { other }, module.dirveList);
        Assert.Equal(new[] { typeof(Derived) }, module.logicTypeList);
        Assert.False(module.type2LogicListDict.ContainsKey(typeof(Base)));
    }

    [Fact]
    public void Removing_one_logic_keeps_its_type_while_others_remain()
    {
        var module = new VModule();
        Base a = new(), b = new();
        module.AddLogic(a, false);
        module.AddLogic(b, false);
        module.AddToDirveList(a);

        // False keeps a alive, yet it still leaves the drive list. Base remains in logicTypeList
        // because b is registered under it.
        module.RemoveOneLogic(a, false);
        Assert.False(a.isDestroyed);
        Assert.Empty(module.dirveList);
        Assert.Equal(new[] { typeof(Base) }, module.logicTypeList);

        module.RemoveOneLogic(b, true);
        Assert.True(b.isDestroyed);
        Assert.Empty(module.logicTypeList);
        // Removing a logic that was never registered must pass without an exception.
        module.RemoveOneLogic(new Base(), true);
    }

    [Fact]
    public void A_module_destroys_every_registered_logic_once_and_a_second_destroy_only_logs()
    {
        var journal = new List<string>();
        var module = new VModule();
        Probe registered = new("r", journal), driven = new("d", journal);
        module.AddLogic(registered, false);
        // driven is in the drive list but not registered; its destroy comes after those of the
        // registered logics.
        module.AddToDirveList(driven);
        // A logic that unregisters itself while being destroyed must not make the teardown skip another.
        var selfRemoving = new Probe("s", journal);
        selfRemoving.onDestroy = () => module.RemoveOneLogic(selfRemoving, false);
        module.AddLogic(selfRemoving, false);
        var last = new Probe("l", journal);
        module.AddLogic(last, false);

        module.DoDestroy();
        Assert.Equal(new[] { "r.destroy", "s.destroy", "l.destroy", "d.destroy" }, journal);
        Assert.Empty(module.allLogicList);
        Assert.Empty(module.logicTypeList);

        module.DoDestroy();
        Assert.Equal(4, journal.Count);
        Assert.Equal(new[] { "对象已经被释放过了！" }, Lines(LogLevel.Error));
    }
}
