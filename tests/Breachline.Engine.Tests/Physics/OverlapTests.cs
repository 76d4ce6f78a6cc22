/*
 * Checks the sphere queries of Physics: which colliders they return, how layer masks and triggers
 * filter them, how a caller's buffer caps the count, and that repeated queries allocate nothing.
 * Each test places its own colliders with the helpers inherited from PhysicsTest and queries them
 * without running a frame.
 */
using System.Numerics;

namespace Breachline.Engine.Tests;

public class OverlapTests : PhysicsTest
{
    [Fact]
    public void OverlapSphere_returns_the_colliders_the_sphere_touches()
    {
        var inside = Sphere(new Vector3(1f, 0f, 0f), 0.5f);
        var grazing = Box(new Vector3(0f, 0f, 2.4f), Vector3.One); // near face at 1.9, inside radius 2
        Box(new Vector3(0f, 0f, 2.6f), Vector3.One); // near face at 2.1
        // A box whose bounding box reaches the sphere but whose shape does not.
        var rotated = Box(new Vector3(1.7f, 1.7f, 0f), new Vector3(1f, 0.2f, 1f));
        // Turned so its thin side faces the origin, the box's near face is 2.40 - 0.1 = 2.30 away,
        // outside the radius. Its bounding box still has a corner at (1.28, 1.28), only 1.80 away,
        // so a bounds-only test would wrongly report it.
        rotated.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4f);
        Physics.SyncTransforms();

        var found = Physics.OverlapSphere(Vector3.Zero, 2f);

        Assert.Equal(2, found.Length);
        Assert.Contains(inside.GetComponent<Collider>(), found);
        Assert.Contains(grazing.GetComponent<Collider>(), found);
    }

    [Fact]
    public void OverlapSphere_honours_the_layer_mask_and_skips_triggers()
    {
        Box(Vector3.Zero, Vector3.One, layer: 3, name: "layer3");
        Box(Vector3.Zero, Vector3.One, layer: 4, name: "layer4");
        Box(Vector3.Zero, Vector3.One, trigger: true, name: "trigger");

        Assert.Equal(new[] { "layer3" }, Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 3).Select(c => c.name));
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 1f).Length);
        Assert.Equal(3, Physics.OverlapSphere(Vector3.Zero, 1f, Physics.AllLayers, QueryTriggerInteraction.Collide).Length);
    }

    [Fact]
    public void OverlapSphereNonAlloc_fills_the_buffer_up_to_its_length()
    {
        for (int i = 0; i < 5; i++) Sphere(new Vector3(i * 0.1f, 0f, 0f), 0.2f);
        var buffer = new Collider[3];

        // Five spheres are in reach, but the result is the number written, so it stops at the
        // buffer's length of 3.
        Assert.Equal(3, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer));
        Assert.All(buffer, Assert.NotNull);
        Assert.Equal(5, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, new Collider[8]));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(50f, 0f, 0f), 1f, new Collider[8]));
    }

    [Fact]
    public void CheckSphere_tells_whether_anything_is_there()
    {
        Box(new Vector3(0f, 0f, 3f), Vector3.One);

        // The box's near face is at z = 2.5: a sphere at 2.1 reaches 2.6, one at 1.9 only 2.4.
        Assert.True(Physics.CheckSphere(new Vector3(0f, 0f, 2.1f), 0.5f));
        Assert.False(Physics.CheckSphere(new Vector3(0f, 0f, 1.9f), 0.5f));
    }

    [Fact]
    public void Steady_state_queries_allocate_nothing()
    {
        // Integer division makes five rows of ten: i = 23 gives x = 3, z = 4.
        for (int i = 0; i < 50; i++) Box(new Vector3(i % 10, 0f, i / 10 * 2f), Vector3.One);
        var buffer = new Collider[16];
        void Queries()
        {
            for (int i = 0; i < 100; i++)
            {
                Physics.Raycast(new Vector3(i % 10, 0f, -5f), Vector3.UnitZ, out _, 100f);
                Physics.SphereCast(new Vector3(i % 10, 0f, -5f), 0.3f, Vector3.UnitZ, out _, 100f);
                Physics.OverlapSphereNonAlloc(new Vector3(i % 10, 0f, 3f), 1.5f, buffer);
                Physics.CheckSphere(new Vector3(i % 10, 0f, 3f), 1.5f);
            }
        }
        // Run once before measuring, so that one-time work such as building the trees is not
        // counted.
        Queries();

        Assert.Equal(0, Allocations.Steady(Queries));
    }
}
