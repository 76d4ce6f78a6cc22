/*
 * Compares Physics queries with a brute-force answer worked out from the same colliders. Field
 * scatters a seeded random set of boxes, spheres and capsules, a test brings the physics world up
 * to date with Frames or SyncTransforms, and then many random rays, sweeps or spheres are asked
 * both ways. Later tests change the scene after the trees exist, by adding, removing, walking or
 * dropping colliders, to show that stale bounds do not lose or invent hits. Fixed seeds make a
 * failure repeatable.
 */
using System.Numerics;

namespace Breachline.Engine.Tests;

/// <summary>The query trees must find exactly what a test of every collider finds.</summary>
public class QueryTreeTests : PhysicsTest
{
    /// <summary>
    /// Scales one random draw to the range from lo to hi: with -30 and 30, a draw of 0.75 gives 15.
    /// Each call uses up one draw, so adding or reordering calls changes the scene or rays that a
    /// seed produces.
    /// </summary>
    static float R(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);

    /// <summary>
    /// Builds the scene for a seed and returns its colliders as the list the brute-force loops
    /// walk. The caller must keep that list in step with the scene when it destroys or adds
    /// objects. Poses are set before the collider is added, and physics has not been stepped on
    /// return.
    /// </summary>
    List<Collider> Field(int seed, int count, bool someMoving)
    {
        var rng = new Random(seed);
        var list = new List<Collider>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("c" + i);
            go.transform.position = new Vector3(R(rng, -30f, 30f), R(rng, -3f, 3f), R(rng, -30f, 30f));
            go.transform.rotation = Quaternion.CreateFromYawPitchRoll(R(rng, 0f, 3f), R(rng, 0f, 3f), 0f);
            // Shapes take turns by index, so even the five-collider case has all three kinds.
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            if (c is BoxCollider b) b.size = new Vector3(R(rng, 0.2f, 3f), R(rng, 0.2f, 3f), R(rng, 0.2f, 3f));
            // With someMoving, indices 0, 4, 8 and so on get a body. As 4 and 3 share no factor,
            // these bodies cover all three shapes; being kinematic, they do not fall during the
            // frames that follow.
            if (someMoving && i % 4 == 0) go.AddComponent<Rigidbody>().isKinematic = true;
            list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// The cases cover a large field without bodies, one that mixes colliders with and without
    /// bodies, and a field of just five.
    /// </summary>
    [Theory]
    [InlineData(1, 300, false)]
    [InlineData(2, 300, true)]
    [InlineData(3, 5, false)]
    public void Ray_casts_find_the_same_nearest_hit_as_testing_every_collider(int seed, int count, bool someMoving)
    {
        var colliders = Field(seed, count, someMoving);
        Frames(2);
        // A different seed from the layout's keeps the rays from repeating the draws that placed
        // the colliders.
        var rng = new Random(seed + 100);
        for (int k = 0; k < 400; k++)
        {
            var o = new Vector3(R(rng, -35f, 35f), R(rng, -4f, 4f), R(rng, -35f, 35f));
            var d = Vector3.Normalize(new Vector3(R(rng, -1f, 1f), R(rng, -0.3f, 0.3f), R(rng, -1f, 1f)));
            var ray = new Ray(o, d);

            // Starting at the query's own maximum distance makes the loop and the query agree on
            // what is out of range.
            float best = 60f;
            Collider expected = null;
            foreach (var c in colliders)
                if (c.Raycast(ray, out var h, 60f) && h.distance < best) { best = h.distance; expected = c; }

            bool any = Physics.Raycast(o, d, out var hit, 60f);

            Assert.Equal(expected is not null, any);
            // Distances are compared, not colliders, so two surfaces met at nearly the same
            // distance cannot fail the test.
            if (any) Assert.Equal(best, hit.distance, 3);
        }
    }

    [Fact]
    public void Sphere_casts_find_the_same_nearest_hit_as_sweeping_every_collider()
    {
        var colliders = Field(5, 200, someMoving: true);
        Frames(2);
        var rng = new Random(6);
        for (int k = 0; k < 200; k++)
        {
            var o = new Vector3(R(rng, -35f, 35f), R(rng, -4f, 4f), R(rng, -35f, 35f));
            var d = Vector3.Normalize(new Vector3(R(rng, -1f, 1f), R(rng, -0.3f, 0.3f), R(rng, -1f, 1f)));
            float radius = R(rng, 0.05f, 1f);
            var sphere = new Jitter2.Collision.SupportPrimitives.Sphere(radius);

            float best = 50f;
            foreach (var c in colliders)
            {
                if (!c._proxy.Sweep(sphere, Jitter2.LinearMath.JQuaternion.Identity, o.ToJ(), d.ToJ(), out _, out _, out var n, out float l)) continue;
                // A sweep that reports a zero normal or a negative distance does not count as a
                // hit here, so SphereCast is held to the same rule.
                if (n.LengthSquared() > 0f && l >= 0f && l < best) best = l;
            }

            bool any = Physics.SphereCast(o, radius, d, out var hit, 50f);

            Assert.Equal(best < 50f, any);
            if (any) Assert.Equal(best, hit.distance, 2);
        }
    }

    [Fact]
    public void Sphere_overlaps_find_the_same_colliders_as_testing_every_collider()
    {
        var colliders = Field(7, 300, someMoving: true);
        Frames(2);
        var rng = new Random(8);
        for (int k = 0; k < 200; k++)
        {
            var p = new Vector3(R(rng, -30f, 30f), R(rng, -3f, 3f), R(rng, -30f, 30f));
            float radius = R(rng, 0.1f, 5f);

            // The two bounds leave a narrow band for rounding at the sphere's surface. With radius
            // 2, a collider 1.998 away must be found, one 2.005 away may or may not be, and one
            // 2.02 away must not be.
            var expected = colliders.Where(c => Vector3.Distance(c.ClosestPoint(p), p) <= radius - 1e-3f).ToHashSet();
            var found = Physics.OverlapSphere(p, radius);

            // A collider must not be listed twice, which the set comparison below would hide.
            Assert.Equal(found.Length, found.Distinct().Count());
            Assert.Superset(expected, found.ToHashSet());
            Assert.All(found, c => Assert.True(Vector3.Distance(c.ClosestPoint(p), p) <= radius + 1e-2f));
        }
    }

    [Fact]
    public void Colliders_added_moved_and_removed_after_the_trees_were_built_are_seen_correctly()
    {
        var colliders = Field(11, 100, someMoving: false);
        Frames(1);
        Physics.Raycast(new Vector3(0f, 50f, 0f), -Vector3.UnitY, 100f); // the first query builds the trees

        for (int i = 0; i < 40; i++) Object.DestroyImmediate(colliders[i].gameObject);
        // Drops the destroyed colliders from the reference list too, so the brute-force loop does
        // not test them. Of the 60 left, 20 are lifted by 10 units and 50 new ones join, making
        // 110.
        colliders.RemoveRange(0, 40);
        for (int i = 0; i < 20; i++) colliders[i].transform.position += new Vector3(0f, 10f, 0f);
        colliders.AddRange(Field(12, 50, someMoving: false));
        // No frame runs between the moves and the queries, so the new poses have to be pushed to
        // physics here.
        Physics.SyncTransforms();

        var rng = new Random(13);
        for (int k = 0; k < 300; k++)
        {
            // Origins reach up to y = 14 so that rays also cross the colliders lifted by 10.
            var o = new Vector3(R(rng, -35f, 35f), R(rng, -4f, 14f), R(rng, -35f, 35f));
            var d = Vector3.Normalize(new Vector3(R(rng, -1f, 1f), R(rng, -0.5f, 0.5f), R(rng, -1f, 1f)));
            float best = 80f;
            Collider expected = null;
            foreach (var c in colliders)
                if (c.Raycast(new Ray(o, d), out var h, 80f) && h.distance < best) { best = h.distance; expected = c; }

            Assert.True(Physics.Raycast(o, d, out var hit, 80f) == (expected is not null));
            if (expected is not null) Assert.Same(expected, hit.collider);
        }
    }

    [Fact]
    public void A_crowd_that_walks_far_from_where_its_tree_was_built_is_still_found_exactly()
    {
        // Every collider walks steadily across the yard, so the moving tree's refitted boxes stretch until it is
        // built again; the nearest hit must stay exact through refits and rebuilds alike.
        var colliders = Field(21, 200, someMoving: false);
        Frames(2);
        var rng = new Random(22);
        // One fixed heading per collider, up to 1 unit a frame on each axis, so after 60 frames
        // some are close to 60 units from their start along an axis. ToArray makes the draws once,
        // before any ray uses the generator.
        var heading = colliders.Select(_ => new Vector3(R(rng, -1f, 1f), 0f, R(rng, -1f, 1f))).ToArray();
        for (int frame = 0; frame < 60; frame++)
        {
            for (int i = 0; i < colliders.Count; i++) colliders[i].transform.position += heading[i];
            Frames(1);
            // Rays are cast after frames 9, 19 and so on up to 59, which gives the tree ten frames
            // of movement between checks.
            if (frame % 10 != 9) continue;
            for (int k = 0; k < 60; k++)
            {
                var o = new Vector3(R(rng, -80f, 80f), R(rng, -4f, 4f), R(rng, -80f, 80f));
                var d = Vector3.Normalize(new Vector3(R(rng, -1f, 1f), R(rng, -0.3f, 0.3f), R(rng, -1f, 1f)));
                float best = 120f;
                Collider expected = null;
                foreach (var c in colliders)
                    if (c.Raycast(new Ray(o, d), out var h, 120f) && h.distance < best) { best = h.distance; expected = c; }

                Assert.True(Physics.Raycast(o, d, out var hit, 120f) == (expected is not null), $"frame {frame}, ray {k}");
                if (expected is not null) Assert.Same(expected, hit.collider);
            }
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Falling_and_driven_bodies_are_found_where_they_are_after_frames_of_several_steps(bool falling, bool driven)
    {
        Floor();
        var ball = falling ? Sphere(new Vector3(-3f, 6f, 0f), 0.5f) : null;
        ball?.AddComponent<Rigidbody>();
        var lift = driven ? Box(new Vector3(3f, 1f, 0f), new Vector3(1f, 0.2f, 1f), name: "lift") : null;
        lift?.AddComponent<Rigidbody>().isKinematic = true;
        // A still crowd, so the moving tree has more in it than what moves.
        for (int i = 0; i < 80; i++) Sphere(new Vector3(-15f + i * 0.35f, 0.3f, 12f), 0.2f).AddComponent<Rigidbody>().isKinematic = true;

        for (int frame = 0; frame < 30; frame++)
        {
            if (driven) lift.transform.position += new Vector3(0f, 0.1f, 0f);
            Rt.Step(0.05f); // two or three steps each

            if (falling)
            {
                // The expected place is read from the transform after the step, so the test
                // demands that the query trees and the transforms agree at the end of a frame,
                // including one that ran several steps.
                var b = ball.transform.position;
                Assert.True(Physics.Raycast(new Vector3(b.X, 20f, b.Z), -Vector3.UnitY, out var onBall, 40f), $"frame {frame}: the ball was not found");
                Assert.Same(ball, onBall.collider.gameObject);
                Assert.Equal(b.Y + 0.5f, onBall.point.Y, 2);
            }
            if (driven)
            {
                var l = lift.transform.position;
                Assert.True(Physics.Raycast(new Vector3(l.X, 20f, l.Z), -Vector3.UnitY, out var onLift, 40f), $"frame {frame}: the lift was not found");
                Assert.Same(lift, onLift.collider.gameObject);
                // Half the lift's 0.2 thickness is 0.1, so a tree left one frame behind would be
                // off by a full 0.1 and fail.
                Assert.Equal(l.Y + 0.1f, onLift.point.Y, 2);
            }
        }
    }
}
