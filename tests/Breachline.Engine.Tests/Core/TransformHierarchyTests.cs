/*
 * Checks that world positions, scales, version stamps and renderer bounds stay right when the
 * hierarchy itself changes between reads. New builds the parts, and TwoFigures builds two separate
 * figures and reads one of them, so that a pose is already known before a part is carried across.
 * The tests then reparent, destroy or move parts and read the deepest ones, where an outdated pose
 * would show. Removal of destroyed objects and late updates need a runtime step before they can be
 * checked.
 */
using System.Numerics;

namespace Breachline.Engine.Tests;

/// <summary>World poses read after changes to the hierarchy itself: parts moved between figures, destroyed, moved late.</summary>
public class TransformHierarchyTests : RuntimeTest
{
    /// <summary>
    /// The parent is set before the local position, and without keeping the world pose, so the
    /// given vector is the offset from the parent.
    /// </summary>
    static Transform New(string name, Transform parent = null, Vector3 local = default)
    {
        var t = new GameObject(name).transform;
        if (parent is not null) t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }

    // Two figures with their own histories of changes: however many times the second was changed, a part
    // carried from the first into it must not take the count it had in the first as up to date in the second.
    static (Transform a, Transform b, Transform partOfA, Transform tipOfA) TwoFigures(int nudgesOfB = 0)
    {
        var a = New("A");
        var b = New("B");
        var part = New("Arm", a, new Vector3(0, 1, 0));
        var tip = New("Hand", part, new Vector3(0, 0, 1));
        New("Arm", b, new Vector3(0, 1, 0));
        a.position = new Vector3(10, 0, 0);
        // The loop runs once more than nudgesOfB, so zero still gives each figure one move. The
        // repeats set the same value and serve to raise the number of changes, not to shift the
        // figure.
        for (int i = 0; i <= nudgesOfB; i++) b.position = new Vector3(-10, 0, 0);
        // This read matters beyond its check: it makes the tip work out its world pose under the
        // first figure before any test carries it away.
        Near(new Vector3(10, 1, 1), tip.position);
        return (a, b, part, tip);
    }

    /// <summary>
    /// Sixteen cases: both ways of reparenting, each with 0 to 7 extra changes of the second
    /// figure, so its count of changes falls below, on and above that of the first.
    /// </summary>
    public static TheoryData<bool, int> Carries()
    {
        var data = new TheoryData<bool, int>();
        foreach (bool stays in new[] { false, true })
            for (int n = 0; n < 8; n++) data.Add(stays, n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Carries))]
    public void A_part_moved_to_another_figure_follows_that_figure_and_no_longer_the_first(bool worldPositionStays, int nudgesOfB)
    {
        var (a, b, part, tip) = TwoFigures(nudgesOfB);
        part.SetParent(b, worldPositionStays);
        // Keeping local values puts the tip at (-10, 0, 0) + (0, 1, 0) + (0, 0, 1); keeping the
        // world pose leaves it where the first figure had it.
        var expected = worldPositionStays ? new Vector3(10, 1, 1) : new Vector3(-10, 1, 1);
        Near(expected, tip.position);
        Near(expected - new Vector3(0, 0, 1), part.position);

        a.position = new Vector3(20, 0, 0);
        Near(expected, tip.position);
        b.position += new Vector3(0, 0, 5);
        Near(expected + new Vector3(0, 0, 5), tip.position);
        Near(expected + new Vector3(0, 0, 5), tip.localToWorldMatrix.Translation);
    }

    [Fact]
    public void A_part_taken_out_of_its_figure_stands_alone_and_its_own_children_follow_it()
    {
        var (a, _, part, tip) = TwoFigures();
        part.SetParent(null);
        Assert.Same(part, tip.root);
        Near(new Vector3(10, 1, 1), tip.position);

        // An unchanged stamp proves more than an unchanged position: the move of the former parent
        // did not reach this part at all.
        int seen = tip.version;
        a.position = Vector3.Zero;
        Assert.Equal(seen, tip.version);
        Near(new Vector3(10, 1, 1), tip.position);

        part.rotation = Quaternion.Euler(0, 90, 0);
        // The arm stands at (10, 1, 0), and a yaw of 90 turns the hand's offset from +Z to +X,
        // hence (11, 1, 0).
        Near(new Vector3(11, 1, 0), tip.position);
        Assert.True(tip.version > seen);

        // Hung back under the first figure it follows it again.
        part.SetParent(a, false);
        Assert.Same(a, tip.root);
        a.position = new Vector3(0, 0, 3);
        // The arm kept (10, 1, 0) and its yaw as local values, so the figure's shift of 3 along Z
        // is simply added.
        Near(new Vector3(11, 1, 3), tip.position);
    }

    [Fact]
    public void A_figure_that_did_not_move_keeps_its_stamps_while_another_moves()
    {
        var (a, b, _, tip) = TwoFigures();
        var still = b.GetChild(0);
        int stillSeen = still.version;
        int movingSeen = tip.version;
        still.hasChanged = false;
        for (int i = 0; i < 3; i++) a.position += Vector3.UnitX;
        Assert.Equal(stillSeen, still.version);
        Assert.False(still.hasChanged);
        Assert.True(tip.version > movingSeen);
        Near(new Vector3(13, 1, 1), tip.position);
    }

    [Fact]
    public void Destroying_a_part_leaves_the_rest_of_the_figure_following_its_root()
    {
        var root = New("Root");
        var spine = New("Spine", root, new Vector3(0, 1, 0));
        var arm = New("Arm", spine, new Vector3(1, 0, 0));
        var hand = New("Hand", arm, new Vector3(1, 0, 0));
        var head = New("Head", spine, new Vector3(0, 1, 0));
        Near(new Vector3(2, 1, 0), hand.position);

        Object.Destroy(arm.gameObject);
        // Destruction is checked after a step, once the spine's child list has dropped the arm.
        Rt.Step(1 / 60f);
        Assert.Equal(1, spine.childCount);

        root.position = new Vector3(0, 0, 4);
        spine.localRotation = Quaternion.Euler(0, 0, 90);
        // The roll of 90 turns the head's offset (0, 1, 0) into (-1, 0, 0), added to the spine at
        // (0, 1, 4).
        Near(new Vector3(-1, 1, 4), head.position);
    }

    sealed class LateMover : Behaviour
    {
        public Transform part;
        public Vector3 to;
        protected override void LateUpdate() => part.localPosition = to;
    }

    [Fact]
    public void A_part_moved_in_late_update_is_drawn_where_it_was_moved()
    {
        var root = New("Root");
        var part = New("Part", root, new Vector3(0, 1, 0));
        var renderer = part.gameObject.AddComponent<MeshRenderer>();
        renderer.mesh = Mesh.Primitive(PrimitiveType.Cube);
        Rt.Step(1 / 60f);
        // Reading the bounds before the late move gives them an old value that the second step has
        // to replace.
        Near(new Vector3(0, 1, 0), renderer.bounds.center);

        var mover = root.gameObject.AddComponent<LateMover>();
        mover.part = part;
        mover.to = new Vector3(0, 3, 0);
        int seen = part.version;
        Rt.Step(1 / 60f);
        Assert.True(part.version > seen);
        Near(new Vector3(0, 3, 0), part.position);
        Near(new Vector3(0, 3, 0), renderer.bounds.center);
    }

    [Fact]
    public void A_part_moved_under_a_scaled_figure_keeps_its_world_size_and_then_follows_rescales()
    {
        var big = New("Big");
        big.localScale = new Vector3(2);
        var mid = New("Mid", big, new Vector3(0, 1, 0));
        var loose = New("Loose");
        var leaf = New("Leaf", loose, new Vector3(0, 0, 1));
        Near(Vector3.One, leaf.lossyScale);
        Near(new Vector3(2), mid.lossyScale);

        // Keeping the world pose under a scale of 2 gives the part a local scale of 0.5 and a
        // local position of (0, -1, 0).
        loose.SetParent(mid, true);
        Near(Vector3.One, leaf.lossyScale);
        Near(new Vector3(0, 0, 1), leaf.position);

        big.localScale = new Vector3(4);
        // The local 0.5 times the new scale of 4 gives 2, which also doubles the leaf's distance
        // from the part.
        Near(new Vector3(2), leaf.lossyScale);
        Near(new Vector3(0, 0, 2), leaf.position, 1e-3f);

        // Out again, unscaled locally: it stands at its own local size.
        loose.SetParent(null, false);
        Near(new Vector3(0.5f), leaf.lossyScale);
    }
}
