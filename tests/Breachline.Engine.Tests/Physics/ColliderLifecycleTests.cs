/*
 * Checks that colliders stay in step with their objects as these are copied, resized, rescaled or
 * replaced by a scene load. Shapes are observed from outside: a ray is cast along +Z and the hit
 * distance or point is compared with the face the geometry predicts. Whether a test runs frames
 * before the ray matters, because some changes must be visible at once and others after a step.
 */
using System.Numerics;

namespace Breachline.Engine.Tests;

public class ColliderLifecycleTests : PhysicsTest
{
    [Fact]
    public void A_copy_gets_a_collider_of_its_own_with_the_same_size_at_its_new_place()
    {
        var original = Box(Vector3.Zero, new Vector3(1f, 1f, 3f));

        var copy = Object.Instantiate(original, new Vector3(10f, 0f, 0f), Quaternion.Identity);

        Assert.True(Physics.Raycast(new Vector3(10f, 0f, -10f), Vector3.UnitZ, out var hit));
        Assert.Same(copy, hit.collider.gameObject);
        // Half of the 3 m depth gives -1.5; a copy that fell back to a unit box would be hit at
        // -0.5. No frame has run, so the copy must be queryable straight away.
        Assert.Equal(-1.5f, hit.point.Z, 3);
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out hit));
        Assert.Same(original, hit.collider.gameObject);
    }

    [Fact]
    public void A_copied_rigid_body_is_simulated_on_its_own()
    {
        var go = Box(new Vector3(0f, 10f, 0f), Vector3.One);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;

        var copy = Object.Instantiate(go, new Vector3(5f, 10f, 0f), Quaternion.Identity).GetComponent<Rigidbody>();
        // Gravity is switched on for the copy alone, so the original staying at 10 while the copy
        // falls shows that the two share neither settings nor motion.
        copy.useGravity = true;
        Frames(20);

        Assert.Equal(10f, rb.transform.position.Y, 3);
        Assert.True(copy.transform.position.Y < 9.5f);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, typeof(BoxCollider), 0.5f)]
    [InlineData(PrimitiveType.Sphere, typeof(SphereCollider), 0.5f)]
    [InlineData(PrimitiveType.Capsule, typeof(CapsuleCollider), 0.5f)]
    public void Primitive_shapes_come_with_a_matching_collider(PrimitiveType type, Type colliderType, float halfWidth)
    {
        var go = GameObject.CreatePrimitive(type);

        Assert.IsType(colliderType, go.GetComponent<Collider>());
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit));
        Assert.Equal(-halfWidth, hit.point.Z, 3);
    }

    [Fact]
    public void Resizing_a_live_collider_takes_effect_at_once()
    {
        var go = Box(new Vector3(0f, 0f, 5f), Vector3.One);
        var box = go.GetComponent<BoxCollider>();

        // The centre moves to z = 5 - 1 = 4 and the half depth becomes 2, so the near face is at
        // 2. Applying the size alone would give 3, the centre alone 3.5.
        box.size = new Vector3(1f, 1f, 4f);
        box.center = new Vector3(0f, 0f, -1f);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(2f, hit.distance, 3);
    }

    [Fact]
    public void Rescaling_an_object_rescales_its_collider_at_the_next_step()
    {
        var go = Sphere(new Vector3(0f, 0f, 5f), 0.5f);
        Frames(1);

        go.transform.localScale = new Vector3(4f, 4f, 4f);
        // The radius grows from 0.5 to 2, bringing the near surface from 4.5 to 3. The frame is
        // needed because a scale change is picked up at a step.
        Frames(1);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(3f, hit.distance, 3);
    }

    [Fact]
    public void Loading_a_scene_takes_the_old_scene_colliders_away()
    {
        SceneManager.SetBuildList(
            new SceneDefinition("a", _ => Box(new Vector3(0f, 0f, 3f), Vector3.One)),
            new SceneDefinition("b", _ => Box(new Vector3(0f, 0f, 6f), Vector3.One)));
        SceneManager.LoadScene(0);
        Frames(2);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(2.5f, hit.distance, 3);

        SceneManager.LoadScene(1);
        Frames(2);

        // A box left over from the first scene would be hit first, at 2.5. The count below also
        // catches a leftover that this ray would miss.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(5.5f, hit.distance, 3);
        Assert.Equal(1, Runtime.Current.GetSystem<PhysicsSystem>().ColliderCount);
    }

    [Fact]
    public void A_collider_reports_its_world_box_and_nearest_point()
    {
        var go = Box(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f));
        var col = go.GetComponent<Collider>();

        var b = col.bounds;
        Assert.Equal(4f, b.min.Z, 3);
        Assert.Equal(6f, b.max.Z, 3);
        Assert.Equal(4f, col.ClosestPoint(Vector3.Zero).Z, 2);
        // A point already inside the box comes back unchanged, whereas the outside point above is
        // moved to the near face at z = 4.
        Assert.Equal(new Vector3(0.5f, 0f, 5f), col.ClosestPoint(new Vector3(0.5f, 0f, 5f)));
    }
}
