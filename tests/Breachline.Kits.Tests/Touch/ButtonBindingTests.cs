/*
 * Tests how keys, mouse buttons, the wheel, fingers and a gamepad drive the on-screen buttons. A
 * test calls Build, takes a button by its role, usually attaches Record to it, then scripts input
 * on In and steps frames; input reaches a button only when a frame runs, so checks come after
 * Frame. Setting Desk.playing to true locks the cursor and changes what the mouse buttons and
 * wheel do, while the default false leaves a free pointer that clicks what lies under it.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Touch;

namespace Breachline.Kits.Tests.Touch;

public class ButtonBindingTests : TouchTest
{
    /// <summary>One press and release of a button by one device, a frame apart.</summary>
    void Operate(string device, TouchButton b, Action hold, Action letGo)
    {
        // The frame after each action is what makes the runtime sample it. Holding and letting go
        // without a frame between them would leave no step on which isPressed could be seen true.
        hold();
        Frame();
        Assert.True(b.isPressed, $"{device} holds the button");
        letGo();
        Frame();
        Assert.False(b.isPressed);
    }

    /// <summary>
    /// The names select a case in the switch below and appear in the assertion message. A name
    /// without a case would operate nothing and fail on the empty log.
    /// </summary>
    public static TheoryData<string> Devices => new() { "key", "free-mouse click", "finger", "pad button" };

    [Theory]
    [MemberData(nameof(Devices))]
    public void Every_device_runs_the_operations_bound_to_a_button_once_each(string device)
    {
        Build();
        var reload = Button(TouchRole.Reload);
        var log = Record(reload);
        var at = Centre(reload);
        switch (device)
        {
            case "key":
                Operate(device, reload, () => In.Press(KeyCode.R), () => In.Release(KeyCode.R));
                break;
            case "free-mouse click":
                In.MoveMouse(at);
                Operate(device, reload, () => In.PressMouse(), () => In.ReleaseMouse());
                break;
            case "finger":
                In.hasTouchScreen = true;
                Operate(device, reload, () => In.TouchDown(2, at), () => In.TouchUp(2));
                break;
            case "pad button":
                Operate(device, reload, () => In.SetGamepadButton(0, GamepadButton.X, true), () => In.SetGamepadButton(0, GamepadButton.X, false));
                break;
        }
        // Two idle frames give a late or doubled event time to show up, since the log must hold
        // exactly one of each.
        Frame(2);
        Assert.Equal(new[] { "press", "release", "click" }, log);
    }

    [Fact]
    public void A_scene_binding_made_while_building_survives_a_reset_of_run_time_listeners()
    {
        Build();
        var jump = Button(TouchRole.Jump);
        int jumps = 0;
        // The persistent listener stands for a binding stored with the scene, and
        // RemoveAllListeners clears just the listeners added at run time. One tap must therefore
        // still count one jump.
        jump.onPress.AddPersistentListener(() => jumps++);
        jump.onPress.RemoveAllListeners();
        In.Tap(KeyCode.Space);
        Frame(2);
        Assert.Equal(1, jumps);
    }

    /// <summary>
    /// The button stays pressed until its last holder leaves, but each device's let-go ends in a
    /// click of its own. With the key up and the finger down the log is press, click; lifting the
    /// finger adds release, click. Code listening to onClick hence runs twice here, and code
    /// listening to onPress once.
    /// </summary>
    [Fact]
    public void A_key_and_a_finger_on_one_button_make_one_press_and_one_release()
    {
        Build();
        In.hasTouchScreen = true;
        var crouch = Button(TouchRole.Crouch);
        var log = Record(crouch);
        In.Press(KeyCode.C);
        Frame();
        In.TouchDown(0, Centre(crouch));
        Frame();
        In.Release(KeyCode.C);
        Frame();
        Assert.True(crouch.isPressed, "the finger still holds it");
        Assert.Equal(new[] { "press", "click" }, log);
        In.TouchUp(0);
        Frame();
        Assert.Equal(new[] { "press", "click", "release", "click" }, log);
    }

    [Fact]
    public void With_the_cursor_locked_the_left_button_fires_and_does_not_touch_the_controls_under_the_pointer()
    {
        Build();
        var fire = Button(TouchRole.Fire);
        var jump = Button(TouchRole.Jump);
        var fireLog = Record(fire);
        var jumpLog = Record(jump);
        // The pointer is parked over jump before the lock, so a click still routed by position
        // would land in jumpLog.
        In.MoveMouse(Centre(jump));
        Desk.playing = true;
        Frame(2);
        In.PressMouse();
        Frame();
        Assert.True(fire.isPressed);
        Assert.False(jump.isPressed);
        In.ReleaseMouse();
        Frame();
        Assert.Equal(new[] { "press", "release", "click" }, fireLog);
        Assert.Empty(jumpLog);
    }

    /// <summary>
    /// Playing is left false, so the left button acts as a pointer click and not as the fire
    /// binding. The point (640, 200) has no button under it.
    /// </summary>
    [Fact]
    public void A_free_mouse_clicking_empty_screen_does_not_fire()
    {
        Build();
        var fire = Button(TouchRole.Fire);
        var log = Record(fire);
        In.MoveMouse(640, 200);
        In.PressMouse();
        Frame();
        In.ReleaseMouse();
        Frame();
        Assert.Empty(log);
    }

    /// <summary>
    /// The same right click is made twice, first with a free cursor, which must log nothing, then
    /// with playing on. The extra frame after setting playing lets the lock take hold before the
    /// press.
    /// </summary>
    [Fact]
    public void The_right_button_zooms_only_while_locked()
    {
        Build();
        var zoom = Button(TouchRole.Zoom);
        var log = Record(zoom);
        In.PressMouse(1);
        Frame();
        In.ReleaseMouse(1);
        Frame();
        Assert.Empty(log);
        Desk.playing = true;
        Frame();
        In.PressMouse(1);
        Frame();
        In.ReleaseMouse(1);
        Frame();
        Assert.Equal(new[] { "press", "release", "click" }, log);
    }

    [Fact]
    public void Each_wheel_notch_taps_next_weapon_for_one_frame()
    {
        Build();
        var next = Button(TouchRole.NextWeapon);
        var log = Record(next);
        Desk.playing = true;
        Frame(2);
        // A notch has no release of its own, so the binding supplies one: pressed on the frame
        // that sees the scroll, let go on the next. A y of -1 is the direction that selects the
        // next weapon.
        In.Scroll(new Vector2(0, -1));
        Frame();
        Assert.True(next.isPressed);
        Frame();
        Assert.False(next.isPressed);
        Assert.Equal(new[] { "press", "release", "click" }, log);
    }

    [Fact]
    public void A_disabled_button_ignores_its_key_and_one_switched_off_while_held_is_released()
    {
        Build();
        var grenade = Button(TouchRole.Grenade);
        var log = Record(grenade);
        grenade.enabled = false;
        In.Tap(KeyCode.G);
        // Frames run while the button is still disabled, so the tap is used up before it is
        // enabled again.
        Frame(2);
        Assert.Empty(log);

        grenade.enabled = true;
        In.Press(KeyCode.G);
        Frame();
        // Deactivation ends the hold with a release but no click, so an interrupted press doesn't
        // count as a completed operation.
        grenade.gameObject.SetActive(false);
        Frame();
        Assert.Equal(new[] { "press", "release" }, log);
        // The key goes up while the button is inactive. Reactivating it must not replay that
        // release or add a second press.
        In.Release(KeyCode.G);
        grenade.gameObject.SetActive(true);
        Frame(2);
        Assert.Equal(new[] { "press", "release" }, log);
    }

    /// <summary>
    /// The lock needs both playing set and time running. Pausing through timeScale 0 frees the
    /// cursor even though playing stays true, and clearing playing frees it at normal speed.
    /// Navigation events are on just when the cursor is free, otherwise movement keys would also
    /// move the menu selection.
    /// </summary>
    [Fact]
    public void The_cursor_is_free_while_paused_and_locked_again_on_resume()
    {
        Build();
        Desk.playing = true;
        Frame();
        Assert.Equal(CursorLockMode.Locked, In.CursorMode);
        Assert.False(EventSystem.current.sendNavigationEvents, "keys play, they do not walk menus");
        Time.timeScale = 0;
        Frame();
        Assert.Equal(CursorLockMode.None, In.CursorMode);
        Assert.True(In.CursorShown);
        Assert.True(EventSystem.current.sendNavigationEvents);
        Time.timeScale = 1;
        Frame();
        Assert.Equal(CursorLockMode.Locked, In.CursorMode);
        Desk.playing = false;
        Frame();
        Assert.Equal(CursorLockMode.None, In.CursorMode);
    }

    [Fact]
    public void Key_hints_follow_the_device_last_used()
    {
        Build();
        Assert.Equal("R", Button(TouchRole.Reload).hint);
        Assert.Equal("LMB", Button(TouchRole.Fire).hint);
        Assert.Equal("Esc", Button(TouchRole.Pause).hint);
        In.SetGamepadButton(0, GamepadButton.A, true);
        Frame();
        Assert.Equal("X", Button(TouchRole.Reload).hint);
        Assert.Equal("RT", Button(TouchRole.Fire).hint);
        // Pad button A is still down here, so a button merely held doesn't keep the pad hints; the
        // newer key tap brings the keyboard ones back.
        In.Tap(KeyCode.W);
        Frame();
        Assert.Equal("R", Button(TouchRole.Reload).hint);
    }

    [Fact]
    public void Binding_bad_input_is_refused_with_the_reason()
    {
        Build();
        // The message has to name the button, so that whoever made a wrong binding can find it in
        // the scene.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Desk.BindMouse(Button(TouchRole.Fire), 5));
        Assert.Contains("FireButton", e.Message);
        Assert.Throws<ArgumentNullException>(() => Desk.Bind(null, KeyCode.F));
        var gone = Button(TouchRole.Crouch);
        Breachline.Engine.Object.Destroy(gone.gameObject);
        // Destruction is complete after this frame. The C# reference in gone is still not null,
        // yet Bind must refuse it just as it refuses null.
        Frame();
        Assert.Throws<ArgumentNullException>(() => Desk.Bind(gone, KeyCode.F));
    }
}
