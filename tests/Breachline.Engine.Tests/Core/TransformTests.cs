/*
 * Pins down the conventions of Transform: how poses combine through parents, in which order and
 * direction Euler angles turn, and how moves and turns differ between own and world frame. Tests
 * build objects with New, change them and compare world values with results worked out by hand.
 * The last ones alternate writes and reads on a three-level chain, because the order of reading
 * and moving decides whether a change is passed down. Near and SameRotation compare within a
 * tolerance; the test of exact bits avoids them on purpose.
 */
using System.Numerics;

namespace Breachline.Engine.Tests;

public class TransformTests : RuntimeTest
{
    /// <summary>
    /// The pose is set while the object has no parent, so position and angles are world and local
    /// values at once until a test calls SetParent.
    /// </summary>
    static Transform New(string name, Vector3 position = default, Vector3 euler = default, float scale = 1f)
    {
        var t = new GameObject(name).transform;
        t.position = position;
        t.eulerAngles = euler;
        t.localScale = new Vector3(scale);
        return t;
    }

    [Fact]
    public void A_child_is_placed_by_its_parent_pose()
    {
        var parent = New("Parent", new Vector3(10, 0, 0), new Vector3(0, 90, 0), 2f);
        var child = New("Child");
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        child.localRotation = Quaternion.Euler(0, 90, 0);

        // The parent's scale of 2 stretches the offset to (0, 0, 2), its yaw of 90 turns that to
        // (2, 0, 0), and its position adds 10.
        Near(new Vector3(12, 0, 0), child.position);
        SameRotation(Quaternion.Euler(0, 180, 0), child.rotation);
        Near(new Vector3(0, 0, -1), child.forward);
        Near(new Vector3(2, 2, 2), child.lossyScale);

        // The child is read again after its pose was already worked out once, so a pose kept from
        // the first read would fail here.
        parent.position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.position);
    }

    [Fact]
    public void Setting_a_world_pose_on_a_child_goes_through_its_parent()
    {
        var parent = New("Parent", new Vector3(1, 2, 3), new Vector3(0, 30, 0), 0.5f);
        var child = New("Child");
        child.SetParent(parent, false);
        child.position = new Vector3(-4, 0, 8);
        child.rotation = Quaternion.Euler(10, 20, 0);
        Near(new Vector3(-4, 0, 8), child.position);
        SameRotation(Quaternion.Euler(10, 20, 0), child.rotation);
        // Yaw is the outermost turn, so taking the parent's 30 off the world yaw of 20 leaves -10
        // and does not touch the pitch.
        SameRotation(Quaternion.Euler(10, -10, 0), child.localRotation, 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_or_the_local_values(bool worldPositionStays)
    {
        var parent = New("Parent", new Vector3(5, 0, 0), new Vector3(0, 90, 0), 2f);
        var t = New("T", new Vector3(1, 1, 1), new Vector3(0, 45, 0));
        t.SetParent(parent, worldPositionStays);

        Assert.Same(parent, t.parent);
        // A transform enumerates its children, which is what lets it be passed as the collection
        // here.
        Assert.Contains(t, parent);
        if (worldPositionStays)
        {
            Near(new Vector3(1, 1, 1), t.position);
            SameRotation(Quaternion.Euler(0, 45, 0), t.rotation);
            // The world size stays at one under a parent scaled by 2, so the local scale has to
            // become a half.
            Near(Vector3.One, t.lossyScale);
        }
        else
        {
            Near(new Vector3(1, 1, 1), t.localPosition);
            SameRotation(Quaternion.Euler(0, 45, 0), t.localRotation);
            // Local (1, 1, 1) is scaled to (2, 2, 2), and the yaw of 90 sends X to -Z and Z to X,
            // giving (2, 2, -2) before the parent's position is added.
            Near(new Vector3(5 + 2, 2, -2), t.position);
        }

        t.SetParent(null, true);
        Assert.Null(t.parent);
        Assert.Equal(0, parent.childCount);
    }

    /// <summary>
    /// Both the indirect loop, through a child, and the direct one, a transform under itself, must
    /// be refused with an exception.
    /// </summary>
    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        var a = New("A");
        var b = New("B");
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    /// <summary>
    /// Each row turns one axis. The combined rows tell the order apart: with pitch 90 and yaw 90,
    /// forward is already pointing down when the yaw comes, so the yaw cannot move it.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        // Euler angles, a local axis, where it points
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new Vector3(0, 180, 0), Vector3.UnitZ, -Vector3.UnitZ },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },   // positive pitch looks down
        { new Vector3(-90, 0, 0), Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },    // positive roll lifts the right side
        { new Vector3(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        // Roll, then pitch, then yaw: the yaw decides the final heading.
        { new Vector3(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(45, 90, 0), Vector3.UnitZ, Vector3.Normalize(new Vector3(1, -1, 0)) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_angles_turn_axes_as_the_game_expects(Vector3 euler, Vector3 axis, Vector3 expected)
    {
        Near(expected, Vector3.Transform(axis, Quaternion.Euler(euler)));
    }

    /// <summary>
    /// The rows mix zero, negative zero and nonzero angles in different places, so that different
    /// combinations of skipped turns are compared with the full product.
    /// </summary>
    [Theory]
    [InlineData(-52f, 0f, 0f)]
    [InlineData(0f, -190.3f, 0f)]
    [InlineData(0f, 0f, -0.0005f)]
    [InlineData(-0f, 180f, 0f)]
    [InlineData(30f, 0f, -75f)]
    [InlineData(0f, 200f, 12f)]
    [InlineData(-15f, -270f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    public void Euler_angles_give_the_three_turns_multiplied_to_the_bit(float x, float y, float z)
    {
        // Angles that are zero are skipped inside; readers of the angles back (atan2 of a signed zero) see any slip.
        const float d = MathF.PI / 180f;
        // The product is written yaw, pitch, roll, and a quaternion product applies its right
        // factor first, so the roll acts first on a vector.
        var full = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * d)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * d) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * d));
        var q = Quaternion.Euler(x, y, z);
        // Bits are compared because 0 and -0 are equal as floats, yet atan2 can return opposite
        // half turns for them.
        Assert.Equal(BitConverter.SingleToInt32Bits(full.X), BitConverter.SingleToInt32Bits(q.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(full.Y), BitConverter.SingleToInt32Bits(q.Y));
        Assert.Equal(BitConverter.SingleToInt32Bits(full.Z), BitConverter.SingleToInt32Bits(q.Z));
        Assert.Equal(BitConverter.SingleToInt32Bits(full.W), BitConverter.SingleToInt32Bits(q.W));
    }

    /// <summary>
    /// The pitches stay short of straight up and straight down (315 means -45), where the three
    /// angles can be recovered one by one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(45, 0, 0)]
    [InlineData(315, 0, 0)]
    [InlineData(350, 10, 5)]
    [InlineData(80, 200, 300)]
    [InlineData(30, 359, 180)]
    [InlineData(0, 0, 180)]
    public void Euler_angles_read_back_as_they_were_set(float x, float y, float z)
    {
        var t = New("T");
        t.eulerAngles = new Vector3(x, y, z);
        var back = t.eulerAngles;
        // The difference is taken around the circle, so 0 read back as 359.999 counts as a match.
        Assert.True(Math.Abs(Mathf.DeltaAngle(x, back.X)) < 0.01f, $"x {x} read {back.X}");
        Assert.True(Math.Abs(Mathf.DeltaAngle(y, back.Y)) < 0.01f, $"y {y} read {back.Y}");
        Assert.True(Math.Abs(Mathf.DeltaAngle(z, back.Z)) < 0.01f, $"z {z} read {back.Z}");
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        SameRotation(Quaternion.Euler(x, y, z), Quaternion.Euler(back));
    }

    /// <summary>
    /// A pitch of 120 with yaw 30 is the same rotation as pitch 60, yaw 210, roll 180. The angles
    /// may therefore read back differently, and only the rotations are compared.
    /// </summary>
    [Fact]
    public void Euler_angles_past_straight_down_still_give_the_same_rotation()
    {
        var t = New("T");
        t.eulerAngles = new Vector3(120, 30, 0);
        SameRotation(Quaternion.Euler(120, 30, 0), Quaternion.Euler(t.eulerAngles));
    }

    [Fact]
    public void Rotating_in_the_own_frame_and_in_the_world_frame_differ()
    {
        var self = New("Self", euler: new Vector3(0, 90, 0));
        var world = New("World", euler: new Vector3(0, 90, 0));
        self.Rotate(90, 0, 0, Space.Self);
        world.Rotate(90, 0, 0, Space.World);

        Near(-Vector3.UnitY, self.forward);   // pitched about its own right axis
        Near(Vector3.UnitX, world.forward);   // spun about the world X axis, which it faces
        // The up axis shows that the turn happened at all: forward lies on the turning axis and
        // would look the same without it.
        Near(Vector3.UnitZ, world.up);

        var axis = New("Axis", euler: new Vector3(0, 90, 0));
        axis.Rotate(Vector3.UnitY, 90, Space.World);
        Near(-Vector3.UnitZ, axis.forward);
    }

    /// <summary>
    /// The parent's yaw of 90 plus the child's own 90 faces -Z; a further 90 about the world's up
    /// axis makes 270, which faces -X.
    /// </summary>
    [Fact]
    public void Rotating_a_child_in_its_own_frame_follows_its_parent()
    {
        var parent = New("Parent", euler: new Vector3(0, 90, 0));
        var child = New("Child");
        child.SetParent(parent, false);
        child.Rotate(0, 90, 0);
        Near(-Vector3.UnitZ, child.forward);
        child.Rotate(0, 90, 0, Space.World);
        Near(-Vector3.UnitX, child.forward);
    }

    [Fact]
    public void Looking_at_a_point_turns_forward_towards_it_and_keeps_up_upright()
    {
        var t = New("Eye", new Vector3(1, 2, 3));
        // The argument is a point, not a direction: seen from (1, 2, 3) it lies at (5, 0, 5),
        // halfway between +X and +Z.
        t.LookAt(new Vector3(6, 2, 8));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.forward);
        Near(Vector3.UnitY, t.up);

        // The target is straight behind the starting direction, where a half turn could also be
        // made over the head; the up check rules that out.
        t.LookAt(new Vector3(1, 2, -10));
        Near(-Vector3.UnitZ, t.forward);
        Near(Vector3.UnitY, t.up);

        t.LookAt(new Vector3(1, 12, 13));
        Near(Vector3.Normalize(new Vector3(0, 1, 1)), t.forward);
        Assert.True(t.up.Y > 0, "still upright");
        // A right axis without height means the view is level even while it looks up at 45
        // degrees.
        Assert.True(Math.Abs(t.right.Y) < 1e-4f, "no roll");
    }

    [Fact]
    public void Points_go_to_the_world_and_back_through_the_whole_chain()
    {
        var a = New("A", new Vector3(1, 2, 3), new Vector3(0, 90, 0), 2f);
        var b = New("B");
        b.SetParent(a, false);
        b.localPosition = new Vector3(0, 0, 5);
        b.localEulerAngles = new Vector3(0, 0, 90);

        // B stands at (11, 2, 3), since its offset of 5 is doubled and turned to +X. Its roll
        // lifts the local X to Y, and A's scale makes that 2.
        Near(new Vector3(1 + 10 + 0, 2 + 2, 3), b.TransformPoint(new Vector3(1, 0, 0)));
        var p = new Vector3(-3, 7, 11);
        // The tolerance is wider because the point goes through two scaled and turned levels in
        // both directions.
        Near(p, b.TransformPoint(b.InverseTransformPoint(p)), 1e-3f);
        Near(new Vector3(0, 0, 1), a.InverseTransformPoint(new Vector3(3, 2, 3)));
        // Directions are turned but not scaled: the result has length one although A is scaled by
        // 2.
        Near(Vector3.UnitX, a.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, a.InverseTransformDirection(Vector3.UnitX));
    }

    /// <summary>
    /// Without a space argument the offset is turned by the object's own yaw to +X; with
    /// Space.World the same vector is added as it stands.
    /// </summary>
    [Fact]
    public void Translating_in_the_own_frame_moves_along_the_facing()
    {
        var t = New("T", euler: new Vector3(0, 90, 0));
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), t.position);
        t.Translate(new Vector3(0, 0, 2), Space.World);
        Near(new Vector3(2, 0, 2), t.position);
    }

    /// <summary>
    /// Children are listed in the order they were attached. Moving the last one to the front shifts
    /// the others back but keeps their order among themselves.
    /// </summary>
    [Fact]
    public void Children_keep_their_order_and_sibling_indices_move_them()
    {
        var p = New("P");
        var kids = Enumerable.Range(0, 3).Select(i => New($"K{i}")).ToArray();
        foreach (var k in kids) k.SetParent(p);
        Assert.Equal(kids, p.Cast<Transform>());
        kids[2].SetAsFirstSibling();
        Assert.Equal(new[] { kids[2], kids[0], kids[1] }, p.Cast<Transform>());
        Assert.Equal(0, kids[2].GetSiblingIndex());
        Assert.Same(p, kids[1].root);
    }
    [Fact]
    public void A_part_read_between_repeated_moves_of_its_hierarchy_sees_each_move()
    {
        var root = New("Root");
        var mid = New("Mid");
        var leaf = New("Leaf");
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        leaf.localPosition = new Vector3(0, 0, 1);

        // Moved twice with nothing read between: the pose still follows the last move.
        root.position = new Vector3(1, 0, 0);
        root.position = new Vector3(2, 0, 0);
        // This read brings the leaf up to date, so the next group starts from a chain that has
        // been read and then moved again.
        Near(new Vector3(2, 0, 1), leaf.position);

        // The flag cleared on a deep part while the parts above stay unread is raised again by the next move.
        root.position = new Vector3(3, 0, 0);
        leaf.hasChanged = false;
        root.position = new Vector3(4, 0, 0);
        Assert.True(leaf.hasChanged);

        // A stamp read on a deep part grows with the next move even when nothing else was read.
        root.position = new Vector3(5, 0, 0);
        var seen = leaf.version;
        root.position = new Vector3(6, 0, 0);
        Assert.True(leaf.version > seen);

        // A part hung under an unread hierarchy follows that hierarchy's next move.
        var extra = New("Extra");
        root.position = new Vector3(7, 0, 0);
        extra.SetParent(leaf, false);
        root.position = new Vector3(8, 0, 0);
        // The new part has no offset of its own, so it stands exactly where the leaf does.
        Near(new Vector3(8, 0, 1), extra.position);
        Assert.True(extra.hasChanged);
    }

    /// <summary>
    /// Both variants must end the same. Without the reads in between, a move and a rescale are
    /// pending together when the scale is finally asked for; with them, the scale was already known
    /// before it changed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lossy_scale_follows_a_rescale_made_after_moves_and_turns(bool readBetween)
    {
        var root = New("Root");
        var mid = New("Mid");
        var leaf = New("Leaf");
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        Near(Vector3.One, leaf.lossyScale);

        // Moves and turns keep the scales; the rescale after them must still reach every part below.
        root.position = new Vector3(1, 2, 3);
        if (readBetween) Near(Vector3.One, leaf.lossyScale);
        root.localRotation = Quaternion.Euler(0, 30, 0);
        mid.localScale = new Vector3(2);
        Near(new Vector3(2), leaf.lossyScale);

        mid.localPosition = new Vector3(0, 1, 0);
        if (readBetween) Near(new Vector3(2), leaf.lossyScale);
        root.localScale = new Vector3(3, 1, 1);
        // Scales multiply axis by axis down the chain: (3, 1, 1) times 2 gives (6, 2, 2).
        Near(new Vector3(6, 2, 2), leaf.lossyScale);
        Near(new Vector3(3, 1, 1), root.lossyScale);

        // Hung under another parent, the part takes that parent's scale at once.
        var other = New("Other", scale: 0.5f);
        leaf.SetParent(other, false);
        Near(new Vector3(0.5f), leaf.lossyScale);
    }
}
