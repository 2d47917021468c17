/*
 * Compares the world position, angle, scale and active flag that transforms report with values
 * worked out again from local data alone. Chain builds a root, mid and leaf; AssertWorld reads one
 * transform and sets it beside FromScratch, which walks the parents itself. The theories pick one
 * named change, apply it between two reads and check the objects afterwards. The later facts cover
 * re-parenting with the world kept, callbacks during activation, clones and destroyed objects.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>
/// World placement and active state are kept between reads; every change that can move them must show
/// on the next read anywhere below it. Each case warms the kept values first, so a missed update fails.
/// </summary>
public sealed class SceneGraphCacheTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so Runtime.Create runs before that case makes its
    /// first GameObject.
    /// </summary>
    public SceneGraphCacheTests() => Runtime.Create();

    /// <summary>
    /// Position, turn and scale are mixed over the levels so that a dropped or misordered step
    /// changes the result. With mid's scale at one and leaf's angle at zero, leaf ends near (7.82,
    /// 4.70), its angle is 30 - 10 = 20 and its scale is (2 * 0.5, 2 * 1.5, 1) = (1, 3, 1).
    /// </summary>
    private static (Transform Root, Transform Mid, Transform Leaf) Chain()
    {
        var root = new GameObject("root").Transform;
        var mid = GameObject.Create("mid", root).Transform;
        var leaf = GameObject.Create("leaf", mid).Transform;
        root.LocalPosition = new Vector3(1, 2, 0);
        root.LocalAngle = 30;
        root.LocalScale = new Vector3(2, 2, 1);
        mid.LocalPosition = new Vector3(0.5f, -1, 0);
        mid.LocalAngle = -10;
        leaf.LocalPosition = new Vector3(3, 1, 0);
        leaf.LocalScale = new Vector3(0.5f, 1.5f, 1);
        return (root, mid, leaf);
    }

    // The world values from the local ones alone, walking the chain as if nothing were kept.
    private static (Vector3 Position, float Angle, Vector3 Scale) FromScratch(Transform t)
    {
        var m = Matrix4x4.Identity;
        var angle = 0f;
        var scale = Vector3.One;
        // The walk goes from the transform up to the root, so each parent's matrix is multiplied
        // on the right. System.Numerics uses row vectors, which means the child's step is applied
        // first and the parent's after it.
        for (var p = t; p is not null; p = p.Parent)
        {
            // Scale, then turn, then move: another order would scale or turn the object's own
            // offset. LocalAngle is in degrees and CreateRotationZ takes radians.
            m *= Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateRotationZ(p.LocalAngle * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.LocalPosition);
            angle += p.LocalAngle;
            // Scale is a plain product per axis that ignores turns between the levels, and
            // LossyScale is expected to follow the same rule.
            scale *= p.LocalScale;
        }
        // A transform's own origin carried through the whole chain is its world position.
        return (Vector3.Transform(Vector3.Zero, m), angle, scale);
    }

    private static void AssertWorld(Transform t)
    {
        var (position, angle, scale) = FromScratch(t);
        Assert.Equal(position.X, t.Position.X, 4);
        Assert.Equal(position.Y, t.Position.Y, 4);
        Assert.Equal(angle, t.Angle, 4);
        // Scale is compared exactly, while position and angle are compared to four decimal places.
        Assert.Equal(scale, t.LossyScale);
        // The combined read must give the very same floats as the three separate properties, so
        // this comparison has no tolerance.
        t.GetWorldPlacement(out var p2, out var a2, out var s2);
        Assert.Equal((t.Position, t.Angle, t.LossyScale), (p2, a2, s2));
        Assert.Equal(t.Position.X, t.LocalToWorld.Translation.X, 4);
    }

    /// <summary>
    /// Each name must match a case label in the switch of the theory below; a name without one
    /// would change nothing and still pass.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moves", "root turns", "root scales", "mid moves", "leaf moves",
        "mid re-parented to a new root", "leaf re-parented keeping its local values",
        "leaf set to a world position", "root moved twice between reads", "leaf detached to the scene root",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_above_shows_in_the_world_values_below(string change)
    {
        var (root, mid, leaf) = Chain();
        foreach (var t in new[] { root, mid, leaf }) AssertWorld(t);
        // The second root is read once before the change too, so the cases that move something
        // under it start from values already asked for.
        var other = new GameObject("other").Transform;
        other.LocalPosition = new Vector3(-4, 7, 0);
        other.LocalAngle = 90;
        AssertWorld(other);

        switch (change)
        {
            case "root moves": root.LocalPosition += new Vector3(5, 0, 0); break;
            case "root turns": root.LocalAngle = 75; break;
            case "root scales": root.LocalScale = new Vector3(3, 0.5f, 1); break;
            case "mid moves": mid.LocalPosition = new Vector3(-2, 4, 0); break;
            case "leaf moves": leaf.LocalPosition = new Vector3(0, 0, 0); break;
            case "mid re-parented to a new root": mid.SetParent(other); break;
            // The local (3, 1) now counts from other: turned by 90 degrees it is (-1, 3), and with
            // other's scale at one the leaf lands at (-5, 10).
            case "leaf re-parented keeping its local values": leaf.SetParent(other, worldPositionStays: false); break;
            case "leaf set to a world position": leaf.Position = new Vector3(9, -3, 0); break;
            // Three writes on two levels with no read between them: the last root position and the
            // mid angle must both show.
            case "root moved twice between reads":
                root.LocalPosition = new Vector3(10, 10, 0);
                mid.LocalAngle = 45;
                root.LocalPosition = new Vector3(-10, 3, 0);
                break;
            case "leaf detached to the scene root": leaf.SetParent(null); break;
        }

        foreach (var t in new[] { root, mid, leaf, other }) AssertWorld(t);
        // AssertWorld only proves that local and world values agree with each other, so the
        // position asked for needs its own check.
        if (change == "leaf set to a world position") Assert.Equal(9f, leaf.Position.X, 4);
    }

    [Fact]
    public void Re_parenting_with_the_world_kept_leaves_the_world_values_where_they_were()
    {
        var (_, mid, leaf) = Chain();
        var before = (leaf.Position, leaf.Angle);
        var other = new GameObject("other").Transform;
        other.LocalPosition = new Vector3(-4, 7, 0);
        other.LocalAngle = 20;
        // Without a second argument SetParent keeps the world placement, so the local values have
        // to be worked out anew against other.
        leaf.SetParent(other);
        Assert.Equal(before.Position.X, leaf.Position.X, 3);
        Assert.Equal(before.Position.Y, leaf.Position.Y, 3);
        Assert.Equal(before.Angle, leaf.Angle, 3);
        // The old parent moving no longer moves it.
        mid.LocalPosition += new Vector3(100, 0, 0);
        // Were leaf still tied to mid, the local shift of 100 would be 200 units along root's 30
        // degree axis, about 173 in X.
        Assert.Equal(before.Position.X, leaf.Position.X, 3);
    }

    private sealed class SeesChild : Component
    {
        /// <summary>
        /// Must be set before the object is first activated, because OnEnable reads it.
        /// </summary>
        public GameObject Child = null!;
        /// <summary>
        /// Null means OnEnable has not run, which false could not tell apart from a child seen as
        /// inactive.
        /// </summary>
        public bool? ChildActiveAtEnable;
        protected internal override void OnEnable() => ChildActiveAtEnable = Child.ActiveInHierarchy;
    }

    /// <summary>
    /// The flag is the ActiveInHierarchy value expected of the leaf after the change.
    /// </summary>
    public static TheoryData<string, bool> ActiveCases => new()
    {
        { "grandparent off", false },
        { "grandparent off then on", true },
        { "parent off", false },
        { "moved under an inactive object", false },
        { "moved from an inactive object to an active one", true },
        { "leaf itself off", false },
    };

    [Theory]
    [MemberData(nameof(ActiveCases))]
    public void Active_in_hierarchy_follows_every_change_above(string change, bool leafActive)
    {
        var (root, mid, leaf) = Chain();
        var off = new GameObject("off");
        off.SetActive(false);
        // Reads the flag while it is true, so an answer kept from here would be wrong in the cases
        // that turn something off.
        Assert.True(leaf.GameObject.ActiveInHierarchy);
        switch (change)
        {
            case "grandparent off": root.GameObject.SetActive(false); break;
            case "grandparent off then on": root.GameObject.SetActive(false); root.GameObject.SetActive(true); break;
            case "parent off": mid.GameObject.SetActive(false); break;
            case "moved under an inactive object": mid.SetParent(off.Transform); break;
            case "moved from an inactive object to an active one": mid.SetParent(off.Transform); mid.SetParent(root); break;
            case "leaf itself off": leaf.GameObject.SetActive(false); break;
        }
        Assert.Equal(leafActive, leaf.GameObject.ActiveInHierarchy);
        // The kept answer matches the chain walked from scratch.
        var walked = true;
        // An object is active in the hierarchy when it and all its parents are active themselves;
        // one false on the way up settles it.
        for (var t = leaf; t is not null; t = t.Parent) walked &= t.GameObject.ActiveSelf;
        Assert.Equal(walked, leaf.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_callback_during_activation_already_sees_the_whole_subtree_active()
    {
        var parent = new GameObject("parent");
        // The parent goes inactive before the probe is added, which holds OnEnable back until
        // Child has been set.
        parent.SetActive(false);
        var child = GameObject.Create("child", parent.Transform);
        var probe = parent.AddComponent<SeesChild>();
        probe.Child = child;
        Assert.Null(probe.ChildActiveAtEnable);
        parent.SetActive(true);
        // Fails on null as well as on false, so it also proves that the callback ran.
        Assert.True(probe.ChildActiveAtEnable);
    }

    [Fact]
    public void A_destroyed_object_is_not_active_and_a_clone_of_an_inactive_one_is_inactive()
    {
        var template = new GameObject("template");
        GameObject.Create("child", template.Transform);
        template.SetActive(false);
        var clone = GameObject.Instantiate(template);
        Assert.False(clone.ActiveInHierarchy);
        Assert.False(clone.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        clone.SetActive(true);
        // The child's own flag was not turned off, so activating the clone's root is enough to
        // make it active.
        Assert.True(clone.Transform.GetChild(0).GameObject.ActiveInHierarchy);

        EngineObject.DestroyImmediate(clone);
        // The flag can still be read after the destroy, and it must say false.
        Assert.False(clone.ActiveInHierarchy);
    }
}
