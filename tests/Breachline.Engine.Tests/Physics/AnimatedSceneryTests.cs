using System.Numerics;

namespace Breachline.Engine.Tests;

/// <summary>
/// Colliders without a rigid body that a behaviour moves once a frame (an enemy's hit zones posed by its rig):
/// they leave the simulation for the moving query tree however many fixed steps a frame runs.
/// </summary>
public class AnimatedSceneryTests : PhysicsTest
{
    sealed class Sway : Behaviour
    {
        public float phase;
        public bool still;
        protected override void Update()
        {
            if (still) return;
            phase += 0.1f;
            transform.localPosition = new Vector3(MathF.Sin(phase), 1f, 5f);
        }
    }

    /// <summary>Moves for a while, then stands until it is back in the simulation (a figure that runs, then stops to fire).</summary>
    static void RunThenRest(Sway part, Collider c, Runtime rt)
    {
        part.still = false;
        for (int i = 0; i < 10; i++) rt.Step(Step);
        part.still = true;
        for (int i = 0; i < 4000 && c._mode != ColliderMode.Static; i++) rt.Step(Step);
    }

    [Fact]
    public void A_part_that_runs_and_rests_again_and_again_makes_no_garbage_after_the_first_time()
    {
        Floor();
        var go = Box(new Vector3(0f, 1f, 5f), new Vector3(0.4f, 0.4f, 0.4f), name: "part");
        var part = go.AddComponent<Sway>();
        var c = go.GetComponent<Collider>();
        var modes = new List<ColliderMode>(16);
        void Round()
        {
            RunThenRest(part, c, Rt);
            modes.Add(c._mode);
        }
        Round();

        Assert.Equal(0, Allocations.Steady(Round));
        Assert.All(modes, m => Assert.Equal(ColliderMode.Static, m));
        // Back in the simulation where it stopped: a falling box lands on it.
        var at = go.transform.position;
        var crate = Box(at + new Vector3(0f, 2f, 0f), new Vector3(0.3f, 0.3f, 0.3f), name: "crate");
        crate.AddComponent<Rigidbody>();
        Frames(150);
        Assert.InRange(crate.transform.position.Y, at.Y + 0.3f, at.Y + 0.4f);
    }

    [Fact]
    public void A_part_that_goes_away_while_it_moves_leaves_its_body_to_others_and_is_not_kept_by_it()
    {
        Floor();
        var go = Box(new Vector3(0f, 1f, 5f), new Vector3(0.4f, 0.4f, 0.4f), name: "part");
        go.AddComponent<Sway>();
        var c = go.GetComponent<Collider>();
        Frames(10);
        Assert.Equal(ColliderMode.Moving, c._mode);
        var world = PhysicsSystem.Of(Rt).World;
        int bodies = world.RigidBodies.Count;

        c.enabled = false;
        Frames(1);
        Assert.DoesNotContain(world.RigidBodies, b => ReferenceEquals(b.Tag, c));
        var other = Box(new Vector3(4f, 1f, 5f), new Vector3(0.4f, 0.4f, 0.4f), name: "other");
        Frames(1);

        Assert.Equal(bodies, world.RigidBodies.Count);
        Assert.True(Physics.Raycast(new Vector3(4f, 1f, 0f), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(other.GetComponent<Collider>(), hit.collider);
    }

    // Frame times from fast frames (no step in some frames) to slow ones (five steps each).
    [Theory]
    [InlineData(1f / 120f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.06f)]
    [InlineData(0.1f)]
    public void A_part_moved_once_a_frame_leaves_the_simulation_at_any_frame_time(float frameTime)
    {
        Floor();
        var part = Box(new Vector3(0f, 1f, 5f), new Vector3(0.4f, 0.4f, 0.4f), name: "part");
        part.AddComponent<Sway>();
        var placed = Box(new Vector3(3f, 1f, 5f), new Vector3(0.4f, 0.4f, 0.4f), name: "placed");
        Rt.Step(frameTime);
        placed.transform.position = new Vector3(3f, 1f, 8f);   // put somewhere once, as a layout does

        for (int i = 0; i < 20; i++) Rt.Step(frameTime);

        var moving = part.GetComponent<Collider>();
        Assert.Equal(ColliderMode.Moving, moving._mode);
        Assert.Equal(ColliderMode.Static, placed.GetComponent<Collider>()._mode);
        // Queries see the part where its behaviour left it, and the placed box where it was put.
        var at = part.transform.position;
        Assert.True(Physics.Raycast(new Vector3(at.X, 1f, 0f), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(moving, hit.collider);
        Assert.True(Physics.Raycast(new Vector3(3f, 1f, 0f), Vector3.UnitZ, out hit, 20f));
        Assert.Equal(7.8f, hit.point.Z, 3);
    }
}
