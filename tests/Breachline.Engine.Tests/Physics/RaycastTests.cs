/*
 * Fixes the behaviour of rays, sphere casts and line checks against small hand-placed scenes whose
 * hit distances can be worked out on paper. Most scenes look along +Z from the origin at unit
 * boxes, whose near face lies half a unit before their centre. The tests cover shape geometry,
 * filtering by trigger, layer and distance, and how soon a changed collider is seen: some query
 * straight after the change, others after Frames or SyncTransforms.
 */
using System.Numerics;

namespace Breachline.Engine.Tests;

public class RaycastTests : PhysicsTest
{
    public enum Shape { Box, Sphere, CapsuleY, CapsuleX, CapsuleZ }

    /// <summary>One collider of the given shape, centred on the origin.</summary>
    static Collider Make(Shape shape)
    {
        var go = new GameObject(shape.ToString());
        switch (shape)
        {
            case Shape.Box:
                go.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
                break;
            case Shape.Sphere:
                go.AddComponent<SphereCollider>().radius = 1f;
                break;
            default:
                // Height includes the round ends: radius 0.5 and height 2 reach 1 unit from the
                // centre along the axis and 0.5 across it.
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = 0.5f;
                c.height = 2f;
                c.direction = shape switch { Shape.CapsuleX => 0, Shape.CapsuleY => 1, _ => 2 };
                break;
        }
        return go.GetComponent<Collider>();
    }

    /// <summary>
    /// Half depth is measured along the ray, which runs on Z. Capsules along X and Y show their
    /// side, 0.5 from the centre, and the one along Z shows its end, 1 away. For CapsuleY the
    /// distance is therefore 5 - 0.5 = 4.5 and the hit point is at z = -0.5.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box, 1f)]
    [InlineData(Shape.Sphere, 1f)]
    [InlineData(Shape.CapsuleY, 0.5f)]
    [InlineData(Shape.CapsuleX, 0.5f)]
    [InlineData(Shape.CapsuleZ, 1f)]
    public void A_ray_reports_the_near_surface_of_each_shape(Shape shape, float halfDepth)
    {
        var col = Make(shape);

        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit, 100f));

        Assert.Same(col, hit.collider);
        Assert.Equal(5f - halfDepth, hit.distance, 3);
        Assert.Equal(-halfDepth, hit.point.Z, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);
        Assert.Same(col.transform, hit.transform);
        // Make adds no Rigidbody, so the hit has none to report.
        Assert.Null(hit.rigidbody);
    }

    /// <summary>
    /// Seen along X, a capsule lying on that axis (direction 0) meets the ray with its end at -1,
    /// while one lying on Z (direction 2) meets it with its side at -0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2, 0.5f)]
    public void A_capsule_lies_along_its_direction_axis(int direction, float expectedHalfWidthOnX)
    {
        var go = new GameObject("c");
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = 0.5f;
        c.height = 2f;
        c.direction = direction;

        Assert.True(Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Equal(-expectedHalfWidthOnX, hit.point.X, 3);
    }

    [Fact]
    public void The_object_scale_sizes_the_collider_and_its_centre()
    {
        var go = new GameObject("scaled");
        go.transform.localScale = new Vector3(1f, 1f, 4f);
        var box = go.AddComponent<BoxCollider>();
        // The centre is in local units, so the scale of 4 applies to it as well as to the size.
        // Scaling only the size would put the near face at 1 - 2 = -1, and scaling only the centre
        // would put it at 4 - 0.5 = 3.5.
        box.center = new Vector3(0f, 0f, 1f);

        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out var hit));
        // Centre at z = 4 (scaled), half depth 2: the near face is at z = 2.
        Assert.Equal(2f, hit.point.Z, 3);
    }

    [Fact]
    public void A_rotated_box_is_hit_on_its_rotated_face()
    {
        var go = Box(Vector3.Zero, new Vector3(1f, 1f, 4f));
        // A quarter turn about Y swings the 4-unit side onto X, so the face is at -2; unrotated it
        // would be at -0.5.
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Physics.SyncTransforms();

        Assert.True(Physics.Raycast(new Vector3(-10f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Equal(-2f, hit.point.X, 3);
    }

    [Fact]
    public void The_nearest_of_two_colliders_is_reported()
    {
        // The far box is made first, so returning the first collider created would fail the test.
        Box(new Vector3(0f, 0f, 10f), Vector3.One, name: "far");
        var near = Box(new Vector3(0f, 0f, 4f), Vector3.One, name: "near");

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.collider.gameObject);
        Assert.Equal(3.5f, hit.distance, 3);
    }

    [Fact]
    public void A_trigger_in_front_is_skipped_unless_triggers_are_asked_for()
    {
        Box(new Vector3(0f, 0f, 3f), Vector3.One, trigger: true, name: "trigger");
        var wall = Box(new Vector3(0f, 0f, 8f), Vector3.One, name: "wall");

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.collider.gameObject);

        // An explicit interaction argument brings the trigger in for this one call.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("trigger", hit.collider.name);

        // The global setting changes what a call without an interaction argument does: the same
        // ray that hit the wall above now stops at the trigger.
        Physics.queriesHitTriggers = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("trigger", hit.collider.name);
    }

    /// <summary>
    /// The blocker stands in front and the wall behind it stays on layer 0. A mask with only bit 8
    /// admits the blocker alone, its complement admits the wall alone, and bit 9 matches neither,
    /// so null stands for no hit.
    /// </summary>
    [Theory]
    [InlineData(2, Physics.DefaultRaycastLayers, "wall")] // "Ignore Raycast" is left out by default
    [InlineData(8, 1 << 8, "blocker")]
    [InlineData(8, ~(1 << 8), "wall")]
    [InlineData(0, 1 << 9, null)]
    public void The_layer_mask_decides_which_colliders_count(int blockerLayer, int mask, string expected)
    {
        Box(new Vector3(0f, 0f, 3f), Vector3.One, layer: blockerLayer, name: "blocker");
        Box(new Vector3(0f, 0f, 8f), Vector3.One, name: "wall");

        bool any = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask);

        Assert.Equal(expected is not null, any);
        if (expected is not null) Assert.Equal(expected, hit.collider.name);
    }

    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    public void Nothing_beyond_the_maximum_distance_is_hit(float maxDistance, bool expectHit)
    {
        Box(new Vector3(0f, 0f, 5f), Vector3.One); // near face at 4.5

        Assert.Equal(expectHit, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance));
    }

    /// <summary>
    /// The ray must not report the surface it leaves by, at z = 1, but go on to the wall behind.
    /// </summary>
    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        // Like a shot from a camera inside the player's own capsule.
        Sphere(Vector3.Zero, 1f);
        var wall = Box(new Vector3(0f, 0f, 6f), Vector3.One);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.collider.gameObject);
    }

    /// <summary>
    /// Changes to enabled and DestroyImmediate must show in the very next query, as no frame runs
    /// in between. With a and b out of the way the ray reaches c, and enabling a puts it back in
    /// front.
    /// </summary>
    [Fact]
    public void Disabled_and_destroyed_colliders_are_not_hit()
    {
        var a = Box(new Vector3(0f, 0f, 3f), Vector3.One, name: "a");
        var b = Box(new Vector3(0f, 0f, 6f), Vector3.One, name: "b");
        Box(new Vector3(0f, 0f, 9f), Vector3.One, name: "c");

        a.GetComponent<BoxCollider>().enabled = false;
        Object.DestroyImmediate(b);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("c", hit.collider.name);

        a.GetComponent<BoxCollider>().enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("a", hit.collider.name);
    }

    [Fact]
    public void A_deactivated_object_is_not_hit_until_it_is_active_again()
    {
        var a = Box(new Vector3(0f, 0f, 3f), Vector3.One);

        // Both changes of active state are queried at once, without a step.
        a.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        a.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void A_moved_collider_is_found_at_its_new_place_after_the_next_step()
    {
        var a = Box(new Vector3(0f, 0f, 3f), Vector3.One);
        // This frame registers the box at its first place, so that the later move has an old
        // position to leave behind.
        Frames(1);

        a.transform.position = new Vector3(5f, 0f, 3f);
        Frames(1);

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(Physics.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitZ, out var hit));
        Assert.Equal(2.5f, hit.distance, 3);
    }

    [Fact]
    public void A_collider_placed_right_after_it_was_made_is_found_there_at_once()
    {
        var go = new GameObject("late");
        // The collider is added while the object is still at the origin. Were it still there for
        // the query, the ray would start inside it and pass out without a hit.
        go.AddComponent<BoxCollider>();
        go.transform.position = new Vector3(0f, 0f, 3f);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(2.5f, hit.distance, 3);
    }

    [Fact]
    public void Child_colliders_of_a_moving_object_follow_it_every_step()
    {
        // The body parts of an animated enemy.
        var root = new GameObject("enemy");
        var arm = Box(new Vector3(0f, 0f, 3f), Vector3.One, name: "arm");
        arm.transform.SetParent(root.transform);
        Frames(1);

        for (int i = 1; i <= 5; i++)
        {
            // Only the root moves, and the arm has to follow through its parent. An arm left at x
            // = 0 reaches only to x = 0.5, so from the second round on the ray would miss it.
            root.transform.position = new Vector3(i * 0.5f, 0f, 0f);
            Frames(1);
            Assert.True(Physics.Raycast(new Vector3(i * 0.5f, 0f, 0f), Vector3.UnitZ, out var hit));
            Assert.Equal(2.5f, hit.distance, 3);
        }
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        // Created out of order, so the expected a, b, c can only come from sorting by distance.
        // The trigger at z = 12 is within range and must still be left out.
        Box(new Vector3(0f, 0f, 9f), Vector3.One, name: "c");
        Box(new Vector3(0f, 0f, 3f), Vector3.One, name: "a");
        Box(new Vector3(0f, 0f, 6f), Vector3.One, name: "b");
        Box(new Vector3(0f, 0f, 12f), Vector3.One, trigger: true, name: "trigger");

        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f);

        Assert.Equal(new[] { "a", "b", "c" }, hits.Select(h => h.collider.name));
    }

    [Fact]
    public void A_sphere_cast_touches_what_a_thin_ray_would_miss()
    {
        Box(new Vector3(0.8f, 0f, 5f), Vector3.One); // its left face is at x = 0.3

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20f));
        // It meets the box's vertical edge at (0.3, 0, 4.5); the normal points from there to the sphere's centre.
        Assert.Equal(0.3f, hit.point.X, 2);
        Assert.Equal(4.5f, hit.point.Z, 2);
        // At contact the sphere's centre is 0.5 from the edge and 0.3 to its side, so it is
        // sqrt(0.25 - 0.09) = 0.4 short of it: 4.5 - 0.4 = 4.1. The normal is (-0.3, -0.4) / 0.5 =
        // (-0.6, -0.8) in X and Z.
        Assert.Equal(4.1f, hit.distance, 2);
        Assert.InRange(hit.normal.X, -0.62f, -0.58f);
        Assert.InRange(hit.normal.Z, -0.82f, -0.78f);
    }

    /// <summary>
    /// The box spans z = 4.5 to 5.5. A line to z = 10 crosses it, and one ending at z = 4 stops
    /// short even though the box lies on the same heading.
    /// </summary>
    [Fact]
    public void A_line_of_sight_is_blocked_only_by_what_lies_between_the_two_points()
    {
        Box(new Vector3(0f, 0f, 5f), Vector3.One);

        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 10f)));
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 4f)));
    }

    /// <summary>
    /// Neither a zero vector nor one with NaN can be normalised. The box lies along +Z, so treating
    /// such a direction as forward would show up as a hit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f)]
    public void A_degenerate_direction_hits_nothing_and_does_not_throw(float x, float y, float z)
    {
        Box(new Vector3(0f, 0f, 3f), Vector3.One);

        Assert.False(Physics.Raycast(Vector3.Zero, new Vector3(x, y, z), out _));
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.2f, new Vector3(x, y, z), out _));
    }
}
