/*
 * Runs the label factory and the number-text cache against a headless runtime. The label tests
 * follow one cycle: CreateLabel hands a label out, ReleaseLabel parks it, and the next CreateLabel
 * must return that same object, reset and under its new owner. They also cover what breaks the
 * cycle: an owner torn down, a parked label destroyed, and Clear. The last test tells a cached
 * string from a newly made one by reference, because equal text would not show the difference.
 */
using System.Numerics;
using Engine;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>Board labels given back are kept and handed out again as new; number texts are made once.</summary>
public sealed class BoardLabelPoolTests
{
    private readonly Runtime _runtime = Runtime.Create();
    private readonly EngineBoardViewFactory _labels = new();

    [Fact]
    public void A_label_given_back_comes_out_again_under_its_new_owner_with_nothing_of_its_last_use()
    {
        var oldOwner = new GameObject("block");
        oldOwner.Layer = 5;
        var label = _labels.CreateLabel("block_info_component", oldOwner.Transform);
        label.Text = "12";
        label.Color = Color.Red;
        label.MaxWidth = 0.3f;
        label.Size = 1f;
        label.SortingOrder = 3;
        label.GameObject.Layer = 5;
        label.Transform.LocalPosition = new Vector3(0.2f, 0.1f, -0.5f);
        label.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // Made before the release, so it cannot be the recycled label; its values serve as the
        // defaults that the reused one must match.
        var fresh = _labels.CreateLabel("fresh", oldOwner.Transform);

        _labels.ReleaseLabel(label);
        Assert.Equal(1, _labels.liveLabels);
        Assert.Equal(1, _labels.keptLabels);
        Assert.False(label.GameObject.ActiveSelf);
        // Out from under its owner, so the owner's teardown leaves it alone, and not among the scene's roots.
        Assert.NotSame(oldOwner.Transform, label.Transform.Parent);
        Assert.DoesNotContain(label.GameObject, _runtime.Scenes.Active.RootObjects);
        EngineObject.Destroy(oldOwner);
        // Lets a frame pass after Destroy, so the owner is gone before the label is checked for
        // having survived.
        _runtime.Frame(0.016f);
        Assert.True(label);

        var newOwner = new GameObject("score parent");
        var again = _labels.CreateLabel("score_component", newOwner.Transform);
        Assert.Same(label, again);
        Assert.Equal(0, _labels.keptLabels);
        // fresh was never released, so it still counts although its owner was destroyed: 1 + 1 =
        // 2.
        Assert.Equal(2, _labels.liveLabels);
        Assert.Same(newOwner.Transform, again.Transform.Parent);
        Assert.True(again.GameObject.ActiveInHierarchy);
        Assert.Equal("score_component", again.GameObject.Name);
        Assert.Equal(
            (fresh.Text, fresh.Color, fresh.MaxWidth, fresh.Size, fresh.SortingOrder, fresh.Font, fresh.GameObject.Layer, Vector3.Zero, Vector3.One),
            (again.Text, again.Color, again.MaxWidth, again.Size, again.SortingOrder, again.Font, again.GameObject.Layer, again.Transform.LocalPosition, again.Transform.LocalScale));
    }

    [Fact]
    public void Kept_labels_that_went_with_a_scene_are_skipped_and_the_rest_go_with_the_level()
    {
        var owner = new GameObject("board");
        var a = _labels.CreateLabel("a", owner.Transform);
        var b = _labels.CreateLabel("b", owner.Transform);
        _labels.ReleaseLabel(a);
        _labels.ReleaseLabel(b);
        // No frame runs before the next CreateLabel, so the pool has to notice the destroyed entry
        // at once.
        EngineObject.Destroy(b.GameObject);

        // b was given back last, so it would come out first: gone, it is passed over.
        Assert.Same(a, _labels.CreateLabel("c", owner.Transform));
        _labels.ReleaseLabel(a);
        _labels.Clear();
        _runtime.Frame(0.016f);
        Assert.False(a);
        Assert.NotSame(a, _labels.CreateLabel("d", owner.Transform));
    }

    [Theory]
    [InlineData(0, "0", "+0", "X0")]
    [InlineData(7, "7", "+7", "X7")]
    [InlineData(4095, "4095", "+4095", "X4095")]
    [InlineData(4096, "4096", "+4096", "X4096")]
    [InlineData(-3, "-3", "+-3", "X-3")]
    public void Number_texts_read_as_formatted_and_small_ones_are_made_once(int value, string plain, string plus, string times)
    {
        Assert.Equal(plain, NumberTexts.Of(value));
        Assert.Equal(plus, NumberTexts.WithPlus(value));
        Assert.Equal(times, NumberTexts.WithTimes(value));
        bool kept = value >= 0 && value < NumberTexts.Kept;
        // Two calls return one instance only for 0 <= value < Kept; outside that range each call
        // has to build a new string.
        Assert.Equal(kept, ReferenceEquals(NumberTexts.Of(value), NumberTexts.Of(value)));
        Assert.Equal(kept, ReferenceEquals(NumberTexts.WithPlus(value), NumberTexts.WithPlus(value)));
        Assert.Equal(kept, ReferenceEquals(NumberTexts.WithTimes(value), NumberTexts.WithTimes(value)));
    }
}
