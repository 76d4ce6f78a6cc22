/*
 * Checks how pointer and mouse movement turn the player, and how zoom, kick and shake alter the
 * camera on top of that. setPointer stores a movement that the next frame uses up, so most tests
 * set it, step a frame through Turn and compare the angle. The heading and pitch live in Look,
 * while zoom, kicks and shakes belong to Rig.control and must leave the aim itself unchanged.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Tests.Fps;

public sealed class PlayerLookTests : PlayerTest
{
    public PlayerLookTests()
    {
        Floor();
        BuildPlayer();
    }

    /// <summary>
    /// Returns the signed turn made in one frame. DeltaAngle handles the wrap, so going from 359 to
    /// 5 counts as 6.
    /// </summary>
    float Turn(Vector2 pointer)
    {
        float before = Look.yaw;
        Look.setPointer(pointer);
        Frame();
        return Mathf.DeltaAngle(before, Look.yaw);
    }

    [Fact]
    public void The_pointer_is_stored_as_a_tenth_and_used_for_one_frame_only()
    {
        Look.setPointer(new Vector2(20f, -5f));
        Assert.Equal(new Vector2(2f, -0.5f), Look.lookInput);
        float yaw = Look.yaw;
        Frame();
        Assert.Equal(2f * 3f, Mathf.DeltaAngle(yaw, Look.yaw), 3);
        // Pad y is up; positive pitch looks down.
        Assert.Equal(0.5f * 3f, Look.pitch, 3);
        Assert.Equal(Vector2.Zero, Look.lookInput);
        yaw = Look.yaw;
        Frame(5);
        Assert.Equal(yaw, Look.yaw, 4);
    }

    /// <summary>
    /// The turn is a tenth of the pointer, times sensitivity, times time scale: 20 gives 2, and 2 *
    /// 3 * 0.35 is 2.1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2f)]
    [InlineData(3f, 1f, 6f)]
    [InlineData(5f, 1f, 10f)]
    [InlineData(3f, 0.5f, 3f)]
    [InlineData(3f, 0.35f, 2.1f)]
    [InlineData(3f, 0f, 0f)]
    public void Turning_follows_the_sensitivity_and_the_time_scale(float sens, float timeScale, float degrees)
    {
        Look.setSens(sens);
        Time.timeScale = timeScale;
        Assert.Equal(degrees, Turn(new Vector2(20f, 0f)), 3);
    }

    [Fact]
    public void Nothing_turns_while_aiming_is_not_allowed_and_the_pointer_is_not_saved_for_later()
    {
        // The blocked frame must still discard the pointer, or the view would jump once aiming is
        // allowed again.
        Look.canAim = false;
        Assert.Equal(0f, Turn(new Vector2(50f, 50f)));
        Assert.Equal(0f, Look.pitch);
        Look.canAim = true;
        Frame();
        Assert.Equal(0f, Look.pitch);
    }

    [Fact]
    public void Pitch_stops_at_the_limits()
    {
        // Far beyond the limits on purpose: 1000 asks for 300 degrees up and -5000 for 1500 down.
        // At 80 degrees down the forward vector has Y = -sin 80, about -0.985, which the last
        // check allows for.
        Look.setPointer(new Vector2(0f, 1000f));
        Frame();
        Assert.Equal(-80f, Look.pitch);
        Look.setPointer(new Vector2(0f, -5000f));
        Frame();
        Assert.Equal(80f, Look.pitch);
        var f = Rig.camera.transform.forward;
        Assert.True(f.Y < -0.98f, $"camera forward {f}");
    }

    [Fact]
    public void A_zoom_slows_turning_by_its_scale_and_narrows_the_view()
    {
        Rig.control.SetZoom(20f, 0.25f);
        // The usual 6 degrees times 0.25. The slower turning applies from the very next frame,
        // while the field of view gets a second to reach its target.
        Assert.Equal(1.5f, Turn(new Vector2(20f, 0f)), 3);
        Seconds(1f);
        Assert.Equal(20f, Rig.camera.fieldOfView);
        Rig.control.ClearZoom();
        Assert.Equal(6f, Turn(new Vector2(20f, 0f)), 3);
        Seconds(1f);
        Assert.Equal(65f, Rig.camera.fieldOfView);
    }

    [Fact]
    public void A_kick_tilts_the_view_up_and_springs_back()
    {
        Rig.control.Kick(4f);
        Frame(3);
        Assert.True(Rig.camera.transform.forward.Y > 0.02f, "kicked up");
        Seconds(1.5f);
        Assert.True(MathF.Abs(Rig.camera.transform.forward.Y) < 0.002f, "back level");
        // The kick moves only the camera; had it gone into the pitch, the player's aim would drift
        // with every shot.
        Assert.Equal(0f, Look.pitch);
    }

    [Fact]
    public void A_shake_moves_the_view_only_for_its_duration_and_holds_while_paused()
    {
        var rest = Rig.camera.transform.localPosition;
        Rig.control.OnVibrate();
        Frame(3);
        Assert.NotEqual(rest, Rig.camera.transform.localPosition);
        Time.timeScale = 0f;
        // A whole second passes while paused and the shake is still there, so it must fade on
        // scaled time. Half a second of running time then ends it.
        Seconds(1f);
        Assert.True(Rig.control.shakeStrength > 0f);
        Time.timeScale = 1f;
        Seconds(0.5f);
        Assert.Equal(0f, Rig.control.shakeStrength);
        Assert.True(Vector3.Distance(rest, Rig.camera.transform.localPosition) < 1e-4f);
    }

    [Fact]
    public void A_mouse_pixel_turns_about_a_sixth_of_a_degree_at_the_default_sensitivity()
    {
        // Switches from setPointer to the mouse device. 100 pixels give 15 degrees, which is 0.15
        // per pixel.
        Look.useUIInput = false;
        Cursor.lockState = CursorLockMode.Locked;
        Devices.MoveMouseBy(new Vector2(100f, 0f));
        float before = Look.yaw;
        Frame();
        Assert.Equal(15f, Mathf.DeltaAngle(before, Look.yaw), 2);
    }

    [Fact]
    public void A_heading_set_from_outside_is_kept()
    {
        Rig.root.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        // Turn reads the old heading before it steps a frame, so a turn of 6 that ends at 96
        // requires Look.yaw to show the 90 set from outside already.
        Assert.Equal(6f, Turn(new Vector2(20f, 0f)), 3);
        Assert.Equal(96f, Look.yaw, 3);
    }
}
