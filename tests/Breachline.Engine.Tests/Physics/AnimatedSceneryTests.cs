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
        protected override void Update()
        {
            phase += 0.1f;
            transform.localPosition = new Vector3(MathF.Sin(phase), 1f, 5f);
        }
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
