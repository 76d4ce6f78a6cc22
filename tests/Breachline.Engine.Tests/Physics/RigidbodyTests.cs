/*
 * Exercises rigid bodies by simulating them for a number of frames and checking where they end up.
 * One frame is one physics step of 0.02 seconds, so Frames(50) is one second. Most tests drop or
 * push a unit crate from Crate, often onto Floor, whose top is at y = 0, so a crate at rest has
 * its centre at 0.5. Contact results are compared loosely, because the solver settles only
 * approximately, while bodies that must not move are held to three or four decimals.
 */
using System.Numerics;

namespace Breachline.Engine.Tests;

public class RigidbodyTests : PhysicsTest
{
    /// <summary>
    /// Makes a unit box with a body, under gravity unless the test turns it off. The position is
    /// set before the components are added, so the body starts there instead of being moved there.
    /// </summary>
    static Rigidbody Crate(Vector3 position, float mass = 1f)
    {
        var go = new GameObject("crate");
        go.transform.position = position;
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    [Fact]
    public void A_body_falls_under_gravity()
    {
        var rb = Crate(new Vector3(0f, 50f, 0f));

        Frames(25); // half a second

        float expected = 50f - 0.5f * 9.81f * 0.5f * 0.5f;
        // Expected is about 48.77. Moving in discrete steps drifts a little from the exact
        // formula, so the height is compared in whole units; the speed should be near 9.81 x 0.5 =
        // 4.9.
        Assert.Equal(expected, rb.transform.position.Y, 0);
        Assert.True(rb.velocity.Y < -4.5f && rb.velocity.Y > -5.2f, $"velocity {rb.velocity.Y}");
    }

    [Fact]
    public void A_falling_body_comes_to_rest_on_a_box()
    {
        Floor();
        var rb = Crate(new Vector3(0f, 3f, 0f));

        Frames(150);

        Assert.Equal(0.5f, rb.transform.position.Y, 1);
        Assert.True(rb.velocity.Length() < 0.05f);
        Assert.Equal(0f, rb.transform.position.X, 1);
    }

    [Fact]
    public void A_floor_moved_into_place_later_still_holds_a_body_up()
    {
        // A level layout placed a few frames after it was built.
        var floor = Floor();
        Frames(5);
        // The floor's top moves to y = -2, so the crate should rest at -1.5. Collision left at the
        // old place would stop it at 0.5.
        floor.transform.position = new Vector3(0f, -2.5f, 0f);
        Frames(5);
        var rb = Crate(new Vector3(0f, 1f, 0f));

        Frames(150);

        Assert.Equal(-1.5f, rb.transform.position.Y, 1);
    }

    [Fact]
    public void A_platform_that_stops_moving_holds_bodies_again()
    {
        var platform = Box(new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f), name: "platform");
        Frames(1);
        // One small move per step makes the platform travel 1.5 units down over 30 steps, ending
        // with its centre at -2. The 60 still frames that follow let it count as stopped before
        // the crate arrives.
        for (int i = 1; i <= 30; i++) { platform.transform.position = new Vector3(0f, -0.5f - i * 0.05f, 0f); Frames(1); }
        Frames(60);
        var rb = Crate(new Vector3(0f, 1f, 0f));

        Frames(150);

        Assert.Equal(-1f, rb.transform.position.Y, 1); // platform top at -1.5
    }

    [Fact]
    public void Ignoring_the_pair_lets_the_body_fall_through_the_box()
    {
        var floor = Floor();
        var rb = Crate(new Vector3(0f, 3f, 0f));
        Physics.IgnoreCollision(floor.GetComponent<Collider>(), rb.GetComponent<Collider>());

        // In 1.2 seconds of free fall the crate drops about 7 units, from 3 to about -4, well past
        // the -2 limit. Had the floor held it, it would be at 0.5.
        Frames(60);

        Assert.True(rb.transform.position.Y < -2f);
        // Asked with the two colliders swapped, since an ignored pair has no order.
        Assert.True(Physics.GetIgnoreCollision(rb.GetComponent<Collider>(), floor.GetComponent<Collider>()));
    }

    [Fact]
    public void Restoring_an_ignored_pair_makes_it_collide_again()
    {
        var floor = Floor();
        var rb = Crate(new Vector3(0f, 3f, 0f));
        var a = floor.GetComponent<Collider>();
        var b = rb.GetComponent<Collider>();
        Physics.IgnoreCollision(a, b);
        // Passing false undoes the ignore before any step has run.
        Physics.IgnoreCollision(a, b, false);

        Frames(150);

        Assert.Equal(0.5f, rb.transform.position.Y, 1);
    }

    [Fact]
    public void A_trigger_does_not_hold_a_body_up()
    {
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), trigger: true);
        var rb = Crate(new Vector3(0f, 3f, 0f));

        Frames(60);

        Assert.True(rb.transform.position.Y < -2f);
    }

    /// <summary>
    /// Two separate reasons to stay put: the first body is kinematic, the second is dynamic but has
    /// gravity off.
    /// </summary>
    [Fact]
    public void Kinematic_and_weightless_bodies_stay_where_they_are()
    {
        var kinematic = Crate(new Vector3(0f, 5f, 0f));
        kinematic.isKinematic = true;
        var floating = Crate(new Vector3(5f, 5f, 0f));
        floating.useGravity = false;

        Frames(30);

        Assert.Equal(5f, kinematic.transform.position.Y, 4);
        Assert.Equal(5f, floating.transform.position.Y, 4);
    }

    /// <summary>
    /// With a push of 10 and mass 2, Impulse divides by mass (5) and VelocityChange does not (10).
    /// Force and Acceleration act over one step of 0.02 s, giving 10 / 2 x 0.02 = 0.1 and 10 x 0.02
    /// = 0.2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    [InlineData(ForceMode.Force, 2f, 5f * Step)]
    [InlineData(ForceMode.Acceleration, 2f, 10f * Step)]
    public void AddForce_changes_velocity_by_mode(ForceMode mode, float mass, float expectedSpeed)
    {
        var rb = Crate(new Vector3(0f, 10f, 0f), mass);
        rb.useGravity = false;
        Frames(1);

        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        Frames(1);

        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
    }

    [Fact]
    public void Setting_the_velocity_moves_the_body_and_its_transform()
    {
        var rb = Crate(new Vector3(0f, 10f, 0f));
        rb.useGravity = false;
        rb.velocity = new Vector3(0f, 0f, 5f);

        Frames(50);

        Assert.Equal(5f, rb.transform.position.Z, 1);
    }

    [Fact]
    public void Frozen_axes_do_not_move_or_turn()
    {
        var rb = Crate(new Vector3(0f, 10f, 0f));
        // Gravity pulls on the frozen Y axis and the torque on the frozen rotation, so each
        // constraint has something to resist.
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.AddTorque(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);

        Frames(30);

        Assert.Equal(10f, rb.transform.position.Y, 3);
        Assert.True(JitterMathNearlyIdentity(rb.transform.rotation));
        Assert.True(rb.freezeRotation);
    }

    /// <summary>
    /// True for a turn of less than about 1.6 degrees about any axis. W is the cosine of half the
    /// angle, and the inner Abs is needed because q and -q are the same rotation.
    /// </summary>
    static bool JitterMathNearlyIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-4f;

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_teleports_it()
    {
        var rb = Crate(new Vector3(0f, 10f, 0f));
        rb.useGravity = false;
        Frames(1);

        rb.transform.position = new Vector3(20f, 10f, 0f);
        Frames(1);

        Assert.Equal(20f, rb.transform.position.X, 3);
        // The ray shows that the collider moved along with the transform, and that the hit leads
        // back to the body.
        Assert.True(Physics.Raycast(new Vector3(20f, 20f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.rigidbody);
    }

    [Fact]
    public void A_body_made_of_child_colliders_falls_as_one_and_rests_on_all_of_them()
    {
        Floor();
        var root = new GameObject("table");
        root.transform.position = new Vector3(0f, 2f, 0f);
        foreach (var x in new[] { -1f, 1f })
        {
            var leg = Box(new Vector3(x, 2f, 0f), new Vector3(0.2f, 1f, 0.2f), name: "leg");
            leg.transform.SetParent(root.transform);
        }
        // Added after the legs are parented, so the body has to take in the colliders already
        // below it. The root has no collider of its own.
        var rb = root.AddComponent<Rigidbody>();

        Frames(200);

        Assert.Same(rb, root.GetComponentInChildren<BoxCollider>().attachedRigidbody);
        // Legs 1 unit tall standing on y = 0: the root, level with their centres, ends at 0.5.
        Assert.Equal(0.5f, root.transform.position.Y, 1);
        // Allows a tilt of about 5 degrees; a table held up by one leg alone would tip over.
        Assert.True(MathF.Abs(rb.transform.rotation.W) > 0.999f);
    }

    [Fact]
    public void Switching_a_body_to_kinematic_stops_it_and_back_lets_it_fall()
    {
        var rb = Crate(new Vector3(0f, 50f, 0f));
        Frames(10);
        rb.isKinematic = true;
        // Read after the switch to kinematic, as the height the body must keep for the next ten
        // frames.
        float y = rb.transform.position.Y;

        Frames(10);
        Assert.Equal(y, rb.transform.position.Y, 4);

        rb.isKinematic = false;
        Frames(10);
        Assert.True(rb.transform.position.Y < y - 0.1f);
    }

    [Fact]
    public void A_kinematic_body_moved_with_MovePosition_pushes_a_resting_body()
    {
        Floor();
        var pusher = Crate(new Vector3(-3f, 0.5f, 0f));
        pusher.isKinematic = true;
        var crate = Crate(new Vector3(0f, 0.5f, 0f));
        Frames(20);

        for (int i = 1; i <= 100; i++)
        {
            // Moves 0.04 a step, which is 2 units a second, from x = -3 to 1. The pusher's front
            // face ends at 1.5, so a crate pushed ahead of it has its centre near 2; the check at
            // 1.5 leaves room for contact error.
            pusher.MovePosition(new Vector3(-3f + i * 0.04f, 0.5f, 0f));
            Frames(1);
        }

        Assert.Equal(1f, pusher.transform.position.X, 3);
        Assert.True(crate.transform.position.X > 1.5f, $"crate at {crate.transform.position.X}");
    }

    [Fact]
    public void Removing_the_rigid_body_leaves_its_collider_as_scenery()
    {
        var rb = Crate(new Vector3(0f, 10f, 0f));
        var col = rb.GetComponent<Collider>();
        Frames(1);

        // Only the body goes; the object and its collider stay, so the crate must stop falling,
        // report no attached body and still be hit by rays.
        Object.DestroyImmediate(rb);
        float y = col.transform.position.Y;
        Frames(20);

        Assert.Null(col.attachedRigidbody);
        Assert.Equal(y, col.transform.position.Y, 4);
        Assert.True(Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY));
    }

    [Fact]
    public void A_sleeping_body_wakes_when_pushed()
    {
        Floor();
        var rb = Crate(new Vector3(0f, 0.5f, 0f));
        // Three seconds at rest let the body fall asleep, which is the state the push has to end.
        Frames(150);
        Assert.True(rb.IsSleeping());

        rb.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        // After 0.1 seconds at 5 units a second, less the pull of gravity, the crate is near y =
        // 0.95.
        Frames(5);

        Assert.False(rb.IsSleeping());
        Assert.True(rb.transform.position.Y > 0.7f);
    }

    [Fact]
    public void An_explosion_pushes_a_body_away_from_its_centre_and_not_beyond_its_radius()
    {
        var near = Crate(new Vector3(2f, 10f, 0f));
        var far = Crate(new Vector3(20f, 10f, 0f));
        near.useGravity = far.useGravity = false;
        Frames(1);

        // The push fades evenly to zero at the radius of 5, and the distance runs to the body's
        // position: measured to the crate's surface, 1.5 away, the speed would be 7. Velocities
        // are read without a step, so the change must apply at once.
        near.AddExplosionForce(10f, new Vector3(0f, 10f, 0f), 5f, 0f, ForceMode.VelocityChange);
        far.AddExplosionForce(10f, new Vector3(0f, 10f, 0f), 5f, 0f, ForceMode.VelocityChange);

        Assert.Equal(6f, near.velocity.X, 3); // 10 x (1 - 2/5)
        Assert.Equal(Vector3.Zero, far.velocity);
    }
}
