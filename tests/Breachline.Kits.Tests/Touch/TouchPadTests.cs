/*
 * Tests the look pad, which turns finger drags, locked mouse motion and the gamepad's right stick
 * into a per-frame amount in Axes. Axes is the motion since the last frame times sensitivity, with
 * up positive, so it falls to zero when nothing moves. isDragging is separate: a finger keeps it
 * true while down, and the mouse for a short time after its last motion.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Tests.Touch;

public class TouchPadTests : TouchTest
{
    /// <summary>
    /// A point on the 1280x720 screen that belongs to the pad and not to a button or the stick.
    /// </summary>
    static readonly Vector2 OnPad = new(900, 300);

    [Fact]
    public void A_finger_on_the_pad_drags_while_it_is_down_and_reports_each_frames_motion()
    {
        Build(desktop: false);
        In.hasTouchScreen = true;
        In.TouchDown(4, OnPad);
        Frame();
        Assert.True(Pad.isDragging);
        Assert.Equal(Vector2.Zero, Pad.Axes);

        // Twenty pixels up the screen is -20 in screen coordinates and +20 in Axes.
        In.TouchMove(4, OnPad + new Vector2(40, -20));
        Frame();
        Near(new Vector2(40, 20) * Pad.sensitivity, Pad.Axes);

        Frame(); // held still
        Assert.True(Pad.isDragging);
        Assert.Equal(Vector2.Zero, Pad.Axes);

        In.TouchUp(4);
        Frame();
        Assert.False(Pad.isDragging);
        Assert.Equal(Vector2.Zero, Pad.Axes);
    }

    /// <summary>
    /// Motion is measured on a 1280x720 reference. At 1920x1080 the scale is 1.5, so 60 pixels
    /// count as 40; at 640x360 it is 0.5, so 20 pixels count as 40 too.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 40)]
    [InlineData(1920, 1080, 60)]
    [InlineData(640, 360, 20)]
    public void The_same_share_of_the_screen_gives_the_same_drag_at_any_window_size(int w, int h, float pixels)
    {
        // The size is set before Build so that the layout and the scale come from the new screen.
        Screen.Width = w;
        Screen.Height = h;
        Build(desktop: false);
        In.hasTouchScreen = true;
        var at = new Vector2(w * 0.7f, h * 0.4f);
        In.TouchDown(1, at);
        Frame();
        In.TouchMove(1, at + new Vector2(pixels, 0));
        Frame();
        Near(new Vector2(40 * Pad.sensitivity, 0), Pad.Axes, 1e-3f);
    }

    [Fact]
    public void Locked_mouse_motion_drags_the_pad_in_proportion_and_the_drag_lingers_briefly()
    {
        Build();
        Desk.playing = true;
        // Two frames get past the lock and the first locked frame, whose motion is thrown away, so
        // that the motion below counts in full.
        Frame(2);
        Assert.Equal(CursorLockMode.Locked, In.CursorMode);
        Assert.False(In.CursorShown);

        In.MoveMouseBy(new Vector2(10, -4));
        Frame();
        Assert.True(Pad.isDragging);
        Near(new Vector2(10, 4) * Pad.sensitivity, Pad.Axes);

        Frame(); // no motion this frame
        Assert.Equal(Vector2.Zero, Pad.Axes);
        Assert.True(Pad.isDragging, "a mouse that paused for one frame is still looking");

        // Longer than the linger, so the drag must have ended by itself.
        Rt.RunFor(0.2f);
        Assert.False(Pad.isDragging);
    }

    [Fact]
    public void The_first_motion_after_locking_is_dropped_because_the_lock_can_jump_the_pointer()
    {
        Build();
        // Three frames in a row: motion on the frame that locks is ignored, motion on the next is
        // discarded as the jump, and the third is the first to count. Without the discard the view
        // would swing by (300, 200) on entering play.
        Desk.playing = true;
        In.MoveMouseBy(new Vector2(50, 0)); // still a free pointer on this frame
        Frame();
        Assert.Equal(Vector2.Zero, Pad.Axes);
        In.MoveMouseBy(new Vector2(300, 200)); // the jump of the lock
        Frame();
        Assert.Equal(Vector2.Zero, Pad.Axes);
        In.MoveMouseBy(new Vector2(6, 0));
        Frame();
        Near(new Vector2(6 * Pad.sensitivity, 0), Pad.Axes);
    }

    [Fact]
    public void A_free_mouse_moving_over_the_screen_does_not_look()
    {
        Build();
        // The first move gives the pointer a known place, so the second is a real 60-pixel motion
        // that a free mouse must not turn into looking.
        In.MoveMouse(700, 300);
        Frame();
        In.MoveMouse(760, 320);
        Frame();
        Assert.False(Pad.isDragging);
        Assert.Equal(Vector2.Zero, Pad.Axes);
    }

    [Fact]
    public void The_right_stick_drags_the_pad_while_tilted()
    {
        Build();
        In.SetGamepad(0, new GamepadState { rightStick = new Vector2(1, 0) });
        Frame();
        Assert.True(Pad.isDragging);
        // lookStickSpeed is a rate per second, so one frame at full tilt gives a sixtieth of it,
        // times sensitivity.
        Near(new Vector2(Desk.lookStickSpeed / 60f * Pad.sensitivity, 0), Pad.Axes, 1e-2f);

        In.SetGamepad(0, new GamepadState { rightStick = new Vector2(0.1f, 0) }); // inside its dead zone
        // Waits out the short linger of the drag, as after mouse motion.
        Rt.RunFor(0.2f);
        Assert.False(Pad.isDragging);
        Assert.Equal(Vector2.Zero, Pad.Axes);
    }

    [Fact]
    public void A_disabled_pad_reports_no_drag_from_fingers_or_mouse()
    {
        Build();
        In.hasTouchScreen = true;
        Desk.playing = true;
        Frame();
        // Disabled after the lock is on, so both sources would otherwise have a way in: a finger
        // landing on the pad and motion of a locked mouse.
        Pad.enabled = false;
        In.TouchDown(0, OnPad);
        In.MoveMouseBy(new Vector2(20, 0));
        Frame();
        In.TouchMove(0, OnPad + new Vector2(30, 0));
        Frame();
        Assert.False(Pad.isDragging);
        Assert.Equal(Vector2.Zero, Pad.Axes);
    }
}
