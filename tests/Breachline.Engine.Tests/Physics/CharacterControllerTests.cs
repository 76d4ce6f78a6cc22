/*
 * Moves a capsule character against floors, walls, ledges, ramps and moving parts, and checks
 * where it ends up and which contacts it reports. A test lays out static boxes first, then places
 * the character with its feet at a chosen point, then moves it either through Walk, which pairs a
 * Move with a runtime step, or by calling Move or SimpleMove directly. Since the transform sits at
 * the feet and the radius is 0.5, expected stopping points are the obstacle's face minus 0.5, with
 * a small allowance for the skin width.
 */
using System.Numerics;

namespace Breachline.Engine.Tests;

public class CharacterControllerTests : PhysicsTest
{
    /// <summary>A standard 2 x 0.5 capsule whose transform is at its feet.</summary>
    static CharacterController Character(Vector3 feet)
    {
        var go = new GameObject("player") { tag = "Player" };
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        // Raising the centre by half the 2 m height puts the capsule's bottom at the transform, so
        // position.Y can be compared directly with floor and ledge heights.
        cc.center = new Vector3(0f, 1f, 0f);
        return cc;
    }

    /// <summary>Walks with a steady downward push standing in for gravity.</summary>
    void Walk(CharacterController cc, Vector3 perFrame, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The push of 0.1 is a distance per call, not a speed, so a character in the air sinks
            // 0.1 m per frame until something holds it.
            cc.Move(perFrame + new Vector3(0f, -0.1f, 0f));
            Rt.Step(Step);
        }
    }

    [Fact]
    public void A_character_settles_on_the_floor_and_is_grounded()
    {
        Floor();
        var cc = Character(new Vector3(0f, 1f, 0f));

        // Twenty frames allow 2 m of descent, twice the 1 m gap, so the character must be stopped
        // by the floor rather than run out of moves.
        Walk(cc, Vector3.Zero, 20);

        Assert.True(cc.isGrounded);
        Assert.Equal(CollisionFlags.Below, cc.collisionFlags);
        Assert.InRange(cc.transform.position.Y, 0f, cc.skinWidth + 0.03f);
    }

    [Fact]
    public void A_character_in_the_air_is_not_grounded()
    {
        Floor();
        var cc = Character(new Vector3(0f, 5f, 0f));

        cc.Move(new Vector3(0f, -0.1f, 0f));

        Assert.False(cc.isGrounded);
        Assert.Equal(4.9f, cc.transform.position.Y, 4);
    }

    [Fact]
    public void A_standing_character_stays_grounded_without_sinking()
    {
        Floor();
        var cc = Character(new Vector3(0f, 0.5f, 0f));
        Walk(cc, Vector3.Zero, 10);
        float y = cc.transform.position.Y;

        // These moves carry no downward push and no step runs between them, so the grounded state
        // has to survive a zero move, and any small sinking per call would add up thirty times.
        for (int i = 0; i < 30; i++) cc.Move(Vector3.Zero);

        Assert.True(cc.isGrounded);
        Assert.Equal(y, cc.transform.position.Y, 4);
    }

    [Fact]
    public void A_wall_stops_the_character()
    {
        Floor();
        Box(new Vector3(0f, 2f, 3f), new Vector3(10f, 4f, 1f), name: "wall"); // face at z = 2.5
        var cc = Character(new Vector3(0f, 0.1f, 0f));

        // Unhindered, 40 moves of 0.2 would reach z = 8. The wall face at 2.5 less the radius
        // leaves 2.0 as the furthest allowed position.
        Walk(cc, new Vector3(0f, 0f, 0.2f), 40);

        Assert.InRange(cc.transform.position.Z, 2.5f - 0.5f - cc.skinWidth - 0.02f, 2.5f - 0.5f);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void A_character_cannot_be_pushed_through_a_wall_by_a_long_move()
    {
        Floor();
        Box(new Vector3(0f, 2f, 3f), new Vector3(10f, 4f, 0.2f), name: "thin wall");
        var cc = Character(new Vector3(0f, 0.1f, 0f));

        // One move of 20 m against a wall only 0.2 m thick: checking the end point alone would
        // find free space beyond it, so the path has to be swept.
        cc.Move(new Vector3(0f, 0f, 20f));

        Assert.True(cc.transform.position.Z < 2.9f - 0.5f);
    }

    [Fact]
    public void Walking_diagonally_into_a_wall_slides_along_it()
    {
        Floor();
        Box(new Vector3(0f, 2f, 3f), new Vector3(40f, 4f, 1f), name: "wall");
        var cc = Character(new Vector3(0f, 0.1f, 1.8f));

        // The front of the capsule starts at z = 2.3, 0.2 short of the wall, so contact comes
        // within a few frames. X must still gain its full 30 x 0.1 = 3 m while Z is held below 2.
        Walk(cc, new Vector3(0.1f, 0f, 0.1f), 30);

        Assert.Equal(3f, cc.transform.position.X, 1);
        Assert.True(cc.transform.position.Z < 2f);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.2f, true)]
    [InlineData(1.0f, false)]
    [InlineData(0.6f, false)]
    public void A_character_climbs_ledges_up_to_its_step_offset(float ledgeHeight, bool climbs)
    {
        Floor();
        Box(new Vector3(0f, ledgeHeight / 2f, 5f), new Vector3(10f, ledgeHeight, 4f), name: "ledge"); // front at z = 3
        var cc = Character(new Vector3(0f, 0.1f, 0f));
        // Settling first means the ledge is met from a grounded stance, not while still dropping
        // the initial 0.1 m.
        Walk(cc, Vector3.Zero, 5);

        // The 5 m of travel would end at z = 5, still on top of the ledge, which runs from 3 to 7,
        // so the height check reads the ledge top and not the floor behind it.
        Walk(cc, new Vector3(0f, 0f, 0.1f), 50);

        if (climbs)
        {
            Assert.True(cc.transform.position.Z > 3.5f, $"stopped at z {cc.transform.position.Z}");
            Assert.InRange(cc.transform.position.Y, ledgeHeight, ledgeHeight + cc.skinWidth + 0.03f);
            Assert.True(cc.isGrounded);
        }
        else
        {
            Assert.True(cc.transform.position.Z < 3f - 0.5f, $"went on to z {cc.transform.position.Z}");
            Assert.True(cc.transform.position.Y < 0.2f);
        }
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    public void A_character_walks_up_slopes_no_steeper_than_its_limit(float degrees, bool climbs)
    {
        Floor();
        // A long plank tilted about X so that it rises toward +Z, its low end buried in the floor near z = 2.
        var ramp = Box(Vector3.Zero, new Vector3(6f, 0.2f, 12f), name: "ramp");
        float a = degrees * MathF.PI / 180f;
        ramp.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        // Half the plank's length is 6, so stepping back from this centre by 6 along the slope
        // gives y = 0, z = 2 for the low end at any angle.
        ramp.transform.position = new Vector3(0f, 6f * MathF.Sin(a), 2f + 6f * MathF.Cos(a));
        // The ramp was turned and moved after it was created, so its new pose is handed to physics
        // before the character first moves.
        Physics.SyncTransforms();
        var cc = Character(new Vector3(0f, 0.1f, 0f));
        Walk(cc, Vector3.Zero, 5);

        Walk(cc, new Vector3(0f, 0f, 0.05f), 60);

        if (climbs) Assert.True(cc.transform.position.Y > 0.5f, $"stayed at y {cc.transform.position.Y}");
        else Assert.True(cc.transform.position.Y < 0.4f, $"climbed to y {cc.transform.position.Y}");
    }

    [Fact]
    public void A_jump_into_a_ceiling_reports_it_above()
    {
        Floor();
        Box(new Vector3(0f, 3f, 0f), new Vector3(4f, 0.5f, 4f), name: "ceiling"); // underside at 2.75
        var cc = Character(new Vector3(0f, 0.1f, 0f));

        // The head starts at 2.1, leaving 0.65 m below the ceiling, so a rise of 2 m must be cut
        // short. The flags are read from the return value of this same move.
        var flags = cc.Move(new Vector3(0f, 2f, 0f));

        Assert.True((flags & CollisionFlags.Above) != 0);
        Assert.True(cc.transform.position.Y + 2f <= 2.75f);
    }

    [Fact]
    public void SimpleMove_falls_under_gravity_and_lands()
    {
        Floor();
        var cc = Character(new Vector3(0f, 3f, 0f));

        for (int i = 0; i < 120; i++)
        {
            // The vector is a speed: 1 in X gives a little over 2 m in 120 steps, where a distance
            // per call would give 120. The 50 in Y must be ignored, or the character would not
            // land.
            cc.SimpleMove(new Vector3(1f, 50f, 0f));
            Rt.Step(Step);
        }

        Assert.True(cc.isGrounded);
        Assert.InRange(cc.transform.position.Y, 0f, 0.15f);
        Assert.InRange(cc.transform.position.X, 2f, 2.6f);
    }

    [Fact]
    public void Velocity_is_the_distance_moved_per_second_of_the_frame()
    {
        Floor();
        var cc = Character(new Vector3(0f, 0.5f, 0f));
        Walk(cc, Vector3.Zero, 10);

        // Runs a frame of length Step so the following move is measured against that frame time,
        // giving 0.1 / Step.
        Rt.Step(Step);
        cc.Move(new Vector3(0.1f, 0f, 0f));

        Assert.Equal(0.1f / Step, cc.velocity.X, 2);
    }

    [Fact]
    public void Ignoring_a_wall_lets_the_character_walk_through_it()
    {
        Floor();
        var wall = Box(new Vector3(0f, 2f, 3f), new Vector3(10f, 4f, 1f), name: "wall");
        var cc = Character(new Vector3(0f, 0.1f, 0f));
        Physics.IgnoreCollision(cc, wall.GetComponent<Collider>());

        Walk(cc, new Vector3(0f, 0f, 0.2f), 40);

        // The wall's far face is at 3.5, so passing 5 means the character went right through;
        // blocked, it would have stayed near 2.
        Assert.True(cc.transform.position.Z > 5f);
    }

    [Fact]
    public void A_character_placed_inside_a_box_is_pushed_out()
    {
        Floor();
        Box(new Vector3(0.7f, 1f, 0f), new Vector3(1f, 2f, 4f), name: "crate"); // left face at x = 0.2
        var cc = Character(new Vector3(0f, 0.1f, 0f));

        // The capsule reaches x = 0.5 and the crate begins at 0.2, an overlap of 0.3. Even a move
        // of zero length must resolve it, leaving the centre at -0.3 or less.
        cc.Move(Vector3.Zero);

        Assert.True(cc.transform.position.X <= 0.2f - 0.5f + 1e-3f, $"left at x {cc.transform.position.X}");
    }

    [Fact]
    public void Rays_hit_the_character_but_not_from_inside_it()
    {
        Floor();
        var cc = Character(new Vector3(0f, 0.1f, 0f));
        var wall = Box(new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 1f), name: "wall");

        Assert.True(Physics.Raycast(new Vector3(0f, 1f, -10f), Vector3.UnitZ, out var hit));
        Assert.True(hit.collider.CompareTag("Player"));

        // The camera sits inside its own capsule.
        Assert.True(Physics.Raycast(new Vector3(0f, 1.6f, 0f), Vector3.UnitZ, out hit));
        Assert.Same(wall, hit.collider.gameObject);
    }

    [Fact]
    public void The_body_parts_of_a_moving_enemy_block_the_character()
    {
        Floor();
        var enemy = new GameObject("enemy");
        var torso = Box(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 0.5f), name: "torso");
        torso.transform.SetParent(enemy.transform);
        Frames(1);
        // A frame runs after each shift of the parent, so the torso's collider has to follow a
        // transform above it in the hierarchy, ending centred on z = 3.
        for (int i = 1; i <= 30; i++) { enemy.transform.position = new Vector3(0f, 0f, i * 0.1f); Frames(1); }
        // Created after the torso has left, since the torso started at this very spot and would
        // have overlapped the capsule.
        var cc = Character(new Vector3(0f, 0.1f, 0f));

        Walk(cc, new Vector3(0f, 0f, 0.1f), 40);

        // The torso's near face is at z = 3 - 0.25.
        Assert.InRange(cc.transform.position.Z, 2.75f - 0.5f - cc.skinWidth - 0.02f, 2.75f - 0.5f);
    }

    [Fact]
    public void Child_colliders_of_the_character_do_not_block_it()
    {
        Floor();
        var cc = Character(new Vector3(0f, 0.1f, 0f));
        // The gun spans z = 0.5 to 1.1, directly ahead of the capsule, so it would obstruct the 2
        // m walk if it counted as an obstacle.
        var gun = Box(new Vector3(0.3f, 1.2f, 0.8f), new Vector3(0.1f, 0.1f, 0.6f), name: "gun");
        gun.transform.SetParent(cc.transform);

        Walk(cc, new Vector3(0f, 0f, 0.1f), 20);

        Assert.True(cc.transform.position.Z > 1.9f);
    }
}
