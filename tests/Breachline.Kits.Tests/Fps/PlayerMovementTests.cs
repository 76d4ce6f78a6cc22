/*
 * Steers a simulated player through input fields and checks where its root ends up, whether it is
 * grounded and which step sounds it causes. The constructor lays a floor; a test then adds its own
 * boxes, calls BuildPlayer, sets Input and advances time with Frame or Seconds before reading the
 * result. xUnit builds a new instance for each test case, so no position or input carries over
 * from one to the next.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Tests.Fps;

public sealed class PlayerMovementTests : PlayerTest
{
    public PlayerMovementTests() => Floor();

    Vector3 Feet => Rig.root.transform.position;

    /// <summary>
    /// Yaw turns from +Z towards +X: at 90 degrees forward is (1, 0), at -45 it is (-sin 45, cos
    /// 45) = (-0.7071, 0.7071). The sideways axis turns along with it, so at 90 degrees a moveX of
    /// -1 leads to +Z.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, 1f, 0f)]
    [InlineData(180f, 0f, 1f, 0f, -1f)]
    [InlineData(-45f, 0f, 1f, -0.7071f, 0.7071f)]
    [InlineData(0f, 1f, 0f, 1f, 0f)]
    [InlineData(90f, -1f, 0f, 0f, 1f)]
    public void The_axes_move_the_player_relative_to_its_heading(float yaw, float moveX, float moveY, float dirX, float dirZ)
    {
        BuildPlayer(Vector3.Zero, yaw);
        var start = Feet;
        Input.moveX = moveX;
        Input.moveY = moveY;
        Seconds(1f);
        var d = Flat(Feet - start);
        // Walking speed less the moment spent speeding up.
        Assert.InRange(d.Length(), 3.7f, 4.01f);
        // A dot product above 0.999 allows about 2.5 degrees of error. The length check before it
        // also rules out normalizing a zero vector.
        Assert.True(Vector3.Dot(Vector3.Normalize(d), new Vector3(dirX, 0f, dirZ)) > 0.999f, $"moved {d}");
        Assert.InRange(Feet.Y, -0.01f, 0.01f);
    }

    /// <summary>
    /// The last case fixes the priority: with both keys held, crouching wins and the speed is 2,
    /// not 6.5.
    /// </summary>
    [Theory]
    [InlineData(false, false, 4f)]
    [InlineData(true, false, 6.5f)]
    [InlineData(false, true, 2f)]
    [InlineData(true, true, 2f)]
    public void Running_and_crouching_change_the_speed(bool sprint, bool crouch, float speed)
    {
        BuildPlayer();
        Input.sprintHold = sprint;
        Input.crouchHold = crouch;
        Input.moveY = 1f;
        Seconds(1f);
        // Measuring starts after a full second of movement, so the distance over the next second
        // equals the steady speed without the part spent speeding up.
        var start = Feet;
        Seconds(1f);
        Assert.Equal(speed, Flat(Feet - start).Length(), 1);
    }

    [Fact]
    public void A_wall_stops_the_player()
    {
        Box("Wall", new Vector3(0f, 1.5f, 3f), new Vector3(10f, 3f, 0.4f));
        BuildPlayer();
        Input.moveY = 1f;
        Input.sprintHold = true;
        Seconds(3f);
        // Wall face at z 2.8, capsule radius 0.35.
        Assert.InRange(Feet.Z, 2.3f, 2.8f - 0.34f);
        // moveY stays at 1, so the player keeps pushing into the wall while moving sideways. The
        // wall reaches 5 to either side, further than half a second of running.
        Input.moveX = 1f;
        var before = Feet;
        Seconds(0.5f);
        Assert.True(Feet.X - before.X > 1f, "slides along the wall");
        Assert.InRange(Feet.Z, 2.3f, 2.8f - 0.34f);
    }

    [Fact]
    public void A_jump_rises_about_its_height_once_per_press_and_only_from_the_ground()
    {
        BuildPlayer();
        int jumps = 0;
        Rig.movement.OnJump += () => jumps++;
        float peak = 0f;
        // Two seconds at 60 frames are enough to rise, land and stand again with the flag still
        // being set, so a jump that repeated while held would raise the count above 1.
        for (int i = 0; i < 120; i++)
        {
            // Held down: the flag is set again every frame.
            Input.jumpPress = true;
            Frame();
            peak = MathF.Max(peak, Feet.Y);
        }
        Assert.Equal(1, jumps);
        Assert.InRange(peak, 1.15f, 1.22f);
        Assert.True(Rig.movement.isGrounded);
        Input.jumpPress = false;
        // One frame without the press ends the hold; the next press then counts as a new one.
        Frame();

        Input.jumpPress = true;
        Seconds(0.3f);
        Assert.Equal(2, jumps);
        // A fresh press high in the air is not kept until landing.
        Input.jumpPress = true;
        // Two seconds cover the landing. Had the press in the air been stored, a third jump would
        // show up here.
        Seconds(2f);
        Assert.Equal(2, jumps);
        Assert.True(Rig.movement.isGrounded);
        Assert.InRange(Feet.Y, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_jump_height_does_not_depend_on_the_frame_rate(int fps)
    {
        BuildPlayer();
        Input.jumpPress = true;
        float peak = 0f;
        // As many frames as the rate, each 1 / fps long, make one second in both cases, so the
        // peaks are compared over the same time.
        for (int i = 0; i < fps; i++)
        {
            Frame(1, 1f / fps);
            peak = MathF.Max(peak, Feet.Y);
        }
        Assert.InRange(peak, 1.15f, 1.22f);
    }

    [Fact]
    public void Crouching_lowers_eye_and_capsule_and_a_low_ceiling_keeps_the_player_down()
    {
        // The duct's underside is at 1.5 - 0.3 = 1.2 and it spans z 2 to 6: a crouched capsule
        // below 1.2 fits under it, a standing one of 1.8 does not.
        Box("Duct", new Vector3(0f, 1.5f, 4f), new Vector3(4f, 0.6f, 4f));
        BuildPlayer();
        float eye = Rig.camera.transform.localPosition.Y;
        Input.crouchHold = true;
        Seconds(0.5f);
        Assert.True(Rig.movement.isCrouching);
        Assert.True(Rig.controller.height < 1.2f);
        Assert.True(Rig.camera.transform.localPosition.Y < eye - 0.5f);

        Input.moveY = 1f;
        // Crouching speed 2 for 1.5 s gives about 3, which puts the player well under the duct.
        Seconds(1.5f);
        Assert.InRange(Feet.Z, 2.2f, 6f);
        Input.moveY = 0f;
        Input.crouchHold = false;
        Seconds(0.5f);
        Assert.True(Rig.movement.isCrouching, "no room to stand under the duct");

        Input.moveY = -1f;
        // Backing off at 2 for two seconds covers about 4, more than the way in, so the player
        // ends clear of the duct. The crouch key is already up, so standing needs no further
        // input.
        Seconds(2f);
        Input.moveY = 0f;
        Seconds(0.5f);
        Assert.False(Rig.movement.isCrouching);
        Assert.Equal(1.8f, Rig.controller.height, 3);
    }

    [Fact]
    public void Walking_down_a_slope_and_over_a_step_keeps_the_player_on_the_ground()
    {
        Box("Platform", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f));
        // Falls 20 degrees from the platform's edge at z 2 to the floor near z 4.8.
        var ramp = Box("Ramp", new Vector3(0f, 0.396f, 3.366f), new Vector3(4f, 0.2f, 3f));
        ramp.transform.rotation = Quaternion.Euler(20f, 0f, 0f);
        Box("Step", new Vector3(0f, 0.15f, 7f), new Vector3(4f, 0.3f, 2f));
        BuildPlayer(new Vector3(0f, 1f, 0f));
        Assert.InRange(Feet.Y, 0.99f, 1.01f);
        Input.moveY = 1f;
        var airborne = new List<float>();
        float highest = 0f;
        for (int i = 0; i < 150; i++)
        {
            Frame();
            // Collecting the z of frames without ground contact, instead of a flag, lets a failure
            // show where on the course the contact was lost.
            if (!Rig.movement.isGrounded) airborne.Add(Feet.Z);
            // The step spans z 6 to 8 with its top at 0.15 + 0.15 = 0.3; the narrower window
            // leaves out the climb onto it and the descent.
            if (Feet.Z > 6.5f && Feet.Z < 7.5f) highest = MathF.Max(highest, Feet.Y);
        }
        Assert.Empty(airborne);
        Assert.InRange(highest, 0.29f, 0.31f);
        Assert.True(Feet.Z > 9f, $"reached z {Feet.Z}");
        Assert.InRange(Feet.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void Footsteps_follow_the_speed()
    {
        BuildPlayer();
        int Steps() => Audio.Plays.Count(p => p.Clip.StartsWith("Step"));
        Input.moveY = 1f;
        Seconds(4f);
        int walking = Steps();
        Input.sprintHold = true;
        Seconds(4f);
        int running = Steps() - walking;
        Assert.InRange(walking, 7, 11);
        Assert.True(running > walking, $"walking {walking}, running {running}");
        Input.moveY = 0f;
        Input.sprintHold = false;
        // The player gets a second to come to a halt, so a last step while slowing down is not
        // counted against standing still.
        Seconds(1f);
        int stopped = Steps();
        Seconds(2f);
        Assert.Equal(stopped, Steps());
    }
}
