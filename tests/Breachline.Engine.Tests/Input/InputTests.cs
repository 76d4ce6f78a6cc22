/*
 * Checks how scripted device events turn into the state that Input reports for a frame. A test
 * queues events on the backend In, calls Frame to have them taken in, and reads keys, touches,
 * mouse motion, gamepads and axes. States such as down, up, Began and Ended last one frame, so the
 * number of Frame calls between two reads matters. The last tests cover which backend a runtime
 * reads and where the screen values come from.
 */
using System.Numerics;
using Breachline.Engine.Tests.UI;

namespace Breachline.Engine.Tests.InputLayer;

public class InputTests : UITest
{
    [Fact]
    public void A_key_reads_down_on_its_first_frame_held_after_and_up_on_release()
    {
        In.Press(KeyCode.R);
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.R));
        Assert.True(Input.GetKey(KeyCode.R));
        Assert.True(Input.anyKeyDown);
        Frame();
        Assert.False(Input.GetKeyDown(KeyCode.R));
        Assert.True(Input.GetKey(KeyCode.R));
        Assert.False(Input.anyKeyDown);
        In.Release(KeyCode.R);
        Frame();
        Assert.True(Input.GetKeyUp(KeyCode.R));
        Assert.False(Input.GetKey(KeyCode.R));
    }

    /// <summary>
    /// Press and release both arrive before the frame. The press is reported first and the release
    /// is held over to the next frame, so neither is lost.
    /// </summary>
    [Fact]
    public void A_tap_shorter_than_a_frame_is_still_seen_for_one_frame()
    {
        In.Tap(KeyCode.Space);
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Frame();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void Each_finger_goes_through_its_phases_by_id()
    {
        In.hasTouchScreen = true;
        In.TouchDown(4, new Vector2(10, 10));
        Frame();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal((4, TouchPhase.Began), (Input.GetTouch(0).fingerId, Input.GetTouch(0).phase));
        In.TouchMove(4, new Vector2(15, 12));
        In.TouchDown(7, new Vector2(300, 300));
        Frame();
        // Touches are found by finger id, so the test does not depend on their order in the array
        // once two fingers are down.
        var moved = Input.touches.Single(t => t.fingerId == 4);
        Assert.Equal(TouchPhase.Moved, moved.phase);
        // The delta is measured from the previous frame, (15, 12) - (10, 10), while the press
        // position keeps the starting point.
        Assert.Equal(new Vector2(5, 2), moved.deltaPosition);
        Assert.Equal(new Vector2(10, 10), moved.pressPosition);
        Assert.Equal(TouchPhase.Began, Input.touches.Single(t => t.fingerId == 7).phase);
        In.TouchUp(4);
        In.TouchCancel(7);
        Frame();
        Assert.Equal(TouchPhase.Ended, Input.touches.Single(t => t.fingerId == 4).phase);
        Assert.Equal(TouchPhase.Canceled, Input.touches.Single(t => t.fingerId == 7).phase);
        // A finished touch stays listed for the one frame that shows Ended or Canceled and is gone
        // in the next.
        Frame();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void A_finger_held_still_is_stationary()
    {
        In.hasTouchScreen = true;
        In.TouchDown(0, new Vector2(10, 10));
        // The first frame reports Began, and the second, with no movement, Stationary.
        Frame(2);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void Without_a_touch_screen_the_left_mouse_button_is_a_touch()
    {
        In.MoveMouse(100, 200);
        In.PressMouse();
        Frame();
        var t = Input.GetTouch(0);
        Assert.Equal((Input.MouseFingerId, TouchPhase.Began, new Vector2(100, 200)), (t.fingerId, t.phase, t.position));
        In.MoveMouse(130, 210);
        Frame();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
        // The touch follows the mouse: from (100, 200) to (130, 210) is a delta of (30, 10).
        Assert.Equal(new Vector2(30, 10), Input.GetTouch(0).deltaPosition);
        In.ReleaseMouse();
        Frame();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        Frame();
        Assert.Equal(0, Input.touchCount);
    }

    /// <summary>
    /// The reasons for which a pressed left button must not produce a touch; each is set up in the
    /// switch of the test below.
    /// </summary>
    public enum NoMouseTouch { TouchScreen, LockedCursor, SwitchedOff }

    [Theory]
    [InlineData(NoMouseTouch.TouchScreen)]
    [InlineData(NoMouseTouch.LockedCursor)]
    [InlineData(NoMouseTouch.SwitchedOff)]
    public void The_mouse_is_no_touch_on_a_touch_screen_with_a_locked_cursor_or_when_switched_off(NoMouseTouch why)
    {
        Frame();
        switch (why)
        {
            case NoMouseTouch.TouchScreen: In.hasTouchScreen = true; break;
            case NoMouseTouch.LockedCursor: Cursor.lockState = CursorLockMode.Locked; break;
            case NoMouseTouch.SwitchedOff: Input.mouseActsAsTouch = false; break;
        }
        In.PressMouse();
        Frame();
        Assert.Equal(0, Input.touchCount);
        // Only the touch is withheld. The press still reads as a mouse button and as the key
        // Mouse0.
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKey(KeyCode.Mouse0));
    }

    [Fact]
    public void Locking_the_cursor_reports_raw_motion_and_cancels_a_mouse_touch()
    {
        In.PressMouse();
        Frame();
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
        In.MoveMouseBy(new Vector2(12, -5));
        Frame();
        // The touch ends as Canceled, not Ended, although the button is still down, so code
        // watching it does not take the lock for a lifted finger.
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).phase);
        Assert.Equal(new Vector2(12, -5), Input.mouseDelta);
        Assert.Equal(12f, Input.GetAxisRaw("Mouse X"));
        // The vertical axis has the opposite sign of the raw delta: -5 reads as 5.
        Assert.Equal(5f, Input.GetAxisRaw("Mouse Y"));
        Assert.Equal((CursorLockMode.Locked, false), (In.CursorMode, In.CursorShown));
        Frame();
        // Motion belongs to the frame it arrived in and does not carry over.
        Assert.Equal(Vector2.Zero, Input.mouseDelta);
    }

    [Fact]
    public void Gamepad_buttons_report_the_frame_they_go_down_and_triggers_count_as_buttons()
    {
        Assert.Null(Input.gamepad);
        var s = new GamepadState { leftStick = new Vector2(0.2f, 0.9f), rightTrigger = 0.8f };
        s.Set(GamepadButton.A, true);
        // The pad sits at index 1 with none connected at 0, so Input.gamepad has to find the
        // connected one and not just take the first slot.
        In.SetGamepad(1, s);
        Frame();
        var pad = Input.gamepad;
        Assert.Equal(1, pad.index);
        Assert.True(pad.GetButtonDown(GamepadButton.A));
        Assert.True(pad.GetButton(GamepadButton.RightTrigger));
        Assert.True(Input.anyKeyDown);
        Assert.Equal(0.9f, Input.GetAxisRaw("Vertical"), 4);
        Frame();
        Assert.False(pad.GetButtonDown(GamepadButton.A));
        In.DisconnectGamepad(1);
        Frame();
        Assert.False(pad.connected);
        // Disconnecting releases what was held. The pad object fetched earlier still reports that
        // release, while Input.gamepad no longer returns it.
        Assert.True(pad.GetButtonUp(GamepadButton.A));
        Assert.Null(Input.gamepad);
    }

    /// <summary>
    /// The A key gives the full -1 and the up arrow the full 1 on the same axes that sticks feed.
    /// An unknown axis name throws, with the name quoted in the message.
    /// </summary>
    [Fact]
    public void Keys_and_sticks_share_the_named_axes()
    {
        In.Press(KeyCode.A);
        In.Press(KeyCode.UpArrow);
        In.Scroll(new Vector2(0, 2));
        Frame();
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        Assert.Equal(2f, Input.GetAxisRaw("Mouse ScrollWheel"));
        var e = Assert.Throws<ArgumentException>(() => Input.GetAxisRaw("Jump"));
        Assert.Contains("'Jump'", e.Message);
    }

    [Fact]
    public void Each_runtime_reads_its_own_backend()
    {
        In.Press(KeyCode.G);
        Frame();
        var otherInput = new ScriptedInput();
        using (var other = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Input = otherInput }))
        {
            other.Step(1f / 60f);
            Assert.False(Input.GetKey(KeyCode.G));
        }
        // The static Input reads the backend of the current runtime, so the test's own runtime is
        // made current again before its key is read.
        Runtime.Current = Rt;
        Assert.True(Input.GetKey(KeyCode.G));
    }

    [Fact]
    public void The_screen_size_comes_from_the_renderer_and_full_screen_from_the_host()
    {
        // The plain Screen here is the settable size source, and Engine.Screen is the static class
        // that reports it.
        Screen.Width = 1024; Screen.Height = 768;
        Assert.Equal((1024, 768), (Engine.Screen.width, Engine.Screen.height));
        Engine.Screen.fullScreen = true;
        Assert.True(In.FullScreen);
        Assert.True(Engine.Screen.fullScreen);
    }
}
