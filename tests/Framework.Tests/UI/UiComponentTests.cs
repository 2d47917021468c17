/*
 * Checks how a view finds its widgets and how a pooled component is borrowed and returned. Badge()
 * builds a small object tree whose child names match the field names of BadgeView; one field has
 * no match on purpose. The first test clones that tree directly, the second registers Badge as a
 * pool template and follows one instance through borrow, return and reuse, and the last asks for a
 * name with no template.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using Xunit;

namespace Framework.Tests.UI;

/// <summary>Views binding their widgets by name, and pooled components borrowed and given back.</summary>
public sealed class UiComponentTests : UiModuleFixture
{
    /// <summary>
    /// Binding goes by field name, so renaming a field here means renaming the object in Badge() as
    /// well.
    /// </summary>
    public sealed class BadgeView : VUIView
    {
        public Text? count_text;
        public Image? icon_image;
        public RectTransform? frame_recttransform;
        public Button? missing_button;
    }

    private static GameObject Badge()
    {
        var go = GameObject.Create<RectTransform>("badge_comp");
        go.AddComponent<BadgeView>();
        GameObject.Create<RectTransform>("count_text", go.Transform).AddComponent<Text>();
        var frame = GameObject.Create<RectTransform>("frame_recttransform", go.Transform);
        // The icon sits one level down, under the frame, so binding must search below the direct
        // children.
        GameObject.Create<RectTransform>("icon_image", frame.Transform).AddComponent<Image>();
        return go;
    }

    [Fact]
    public void A_clone_binds_its_own_widgets_and_reports_the_missing_ones()
    {
        StartUi();
        var template = Badge();
        var clone = GameObject.Instantiate(template);
        var wrapped = new VUIComponent(clone);
        var view = wrapped.GetView<BadgeView>()!;
        // Identity is checked against the clone's own children, since references carried over from
        // the template would be non-null and still wrong.
        Assert.Same(clone.Transform.Find("count_text")!.GameObject.GetComponent<Text>(), view.count_text);
        Assert.Same(clone.Transform.Find("frame_recttransform/icon_image")!.GameObject.GetComponent<Image>(), view.icon_image);
        Assert.Same(clone.Transform.Find("frame_recttransform"), view.frame_recttransform);
        Assert.Null(view.missing_button);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("missing_button"));
        Assert.Same(clone.Transform, wrapped.recttransform);
    }

    [Fact]
    public void A_pooled_component_is_placed_under_its_parent_and_given_back_when_destroyed()
    {
        StartUi();
        var shortPath = VUIModule.ShortPathOf("badge_comp", EUIAsset.Component);
        VUITemplatePool.Register(shortPath, Badge);
        var parentGo = GameObject.Create<RectTransform>("holder");
        // The layer is set before borrowing because the component takes it from its parent; the
        // check below reads it on a nested child, so it must reach the whole tree.
        parentGo.Layer = VDefine.Layer_UI;

        var item = new VPoolUIComponent("badge_comp", parentGo.Transform);
        var go = item.gameobject!;
        Assert.Same(parentGo.Transform, go.Transform.Parent);
        Assert.Equal(VDefine.Layer_UI, go.Transform.Find("frame_recttransform/icon_image")!.GameObject.Layer);
        Assert.True(go.ActiveSelf);
        Assert.Equal(Vector3.Zero, item.recttransform!.AnchoredPosition3D);
        Assert.NotNull(item.GetView<BadgeView>()!.count_text);

        item.DoDestroy();
        var pool = (VUITemplatePool)Ui.assetPool;
        Assert.Equal(1, pool.IdleCount(shortPath));
        Assert.False(go.ActiveSelf);
        // Borrowing again yields the same object, so the returned instance is reused rather than a
        // new one built.
        var again = new VPoolUIComponent("badge_comp", parentGo.Transform);
        Assert.Same(go, again.gameobject);

        // The first wrapper gives back a second time what the new wrapper now holds; this is
        // reported as already released.
        item.DoDestroy();
        Assert.Contains("对象已经被释放过了！", Lines(LogLevel.Error));
    }

    [Fact]
    public void A_component_without_a_template_wraps_nothing_and_says_so()
    {
        StartUi();
        var item = new VPoolUIComponent("nothing_comp", null);
        Assert.Null(item.gameobject);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("nothing_comp"));
        // Destroying a wrapper that holds no object must not throw.
        item.DoDestroy();
    }
}
