/*
 * Tests the stick, look pad and buttons working together under the one TouchControls object that
 * owns them. Cases cover several fingers at once, the static Instance, hiding the controls with
 * SetUIMode and dropping held input with ReleaseAll. In both of the latter the scripted devices
 * stay down while the controls let go, so the tests tell a device's state apart from a control's.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Touch;

namespace Breachline.Kits.Tests.Touch;

public class TouchControlsTests : TouchTest
{
    [Fact]
    public void Three_fingers_move_look_and_fire_at_once()
    {
        Build();
        In.hasTouchScreen = true;
        var fire = Button(TouchRole.Fire);
        var log = Record(fire);
        var c = StickCentre;
        // A point on the open area that the look pad covers, clear of the stick and buttons.
        var look = new Vector2(800, 250);
        In.TouchDown(0, c);
        In.TouchDown(1, look);
        Frame();
        In.TouchMove(0, c + new Vector2(0, -0.5f * StickRadiusPx));
        In.TouchDown(2, Centre(fire));
        In.TouchMove(1, look + new Vector2(-30, 0));
        Frame();
        Near(new Vector2(0, 0.5f), Stick.Axes);
        Assert.True(fire.isPressed);
        Assert.True(Pad.isDragging);
        Near(new Vector2(-30 * Pad.sensitivity, 0), Pad.Axes);
        // Each control remembers the finger that landed on it, so the movement of one isn't read
        // by another.
        Assert.Equal((0, 1, 2), (Stick.pointerId, Pad.pointerId, 2));

        // Only the firing finger lifts. The stick must go on following finger 0 and the pad must
        // keep its drag.
        In.TouchUp(2);
        In.TouchMove(0, c + new Vector2(0.5f * StickRadiusPx, 0));
        Frame();
        Assert.False(fire.isPressed);
        Near(new Vector2(0.5f, 0), Stick.Axes);
        Assert.True(Pad.isDragging);
        Assert.Equal(new[] { "press", "release", "click" }, log);
    }

    [Fact]
    public void The_instance_is_the_scenes_controls_and_none_without_them()
    {
        Assert.Null(TouchControls.Instance);
        Build(desktop: false);
        Assert.Same(Controls, TouchControls.Instance);
        Breachline.Engine.Object.Destroy(Controls.gameObject);
        // Instance is checked after a frame because destruction through the engine takes effect
        // during the step.
        Frame();
        Assert.Null(TouchControls.Instance);
    }

    [Fact]
    public void Off_the_UI_mode_hides_the_controls_from_fingers_while_keys_still_play()
    {
        Build();
        In.hasTouchScreen = true;
        var jump = Button(TouchRole.Jump);
        var log = Record(jump);
        var modes = new List<bool>();
        // Subscribed after Build, so the list holds just the changes made by this test.
        Controls.onUIModeChanged.AddListener(modes.Add);

        In.TouchDown(0, StickCentre);
        Frame();
        Assert.True(Stick.isHeld);
        TouchControls.Instance.SetUIMode(false);
        // No frame runs between SetUIMode and these checks: the mode, the release of the stick and
        // the canvas group all change within the call.
        Assert.False(Controls.UIMode);
        Assert.False(Stick.isHeld, "the finger under the hidden stick is let go");
        var group = Controls.GetComponent<CanvasGroup>();
        Assert.Equal(0f, group.alpha);
        Assert.False(group.blocksRaycasts);

        // Finger 1 lands where jump is drawn when visible. Hidden controls don't block raycasts,
        // so it must press nothing, whereas Space still reaches the same button through its
        // binding.
        In.TouchDown(1, Centre(jump));
        Frame();
        Assert.False(jump.isPressed);
        In.TouchUp(1);
        In.Press(KeyCode.Space);
        In.Press(KeyCode.W);
        Frame();
        Assert.True(jump.isPressed);
        Near(new Vector2(0, 0.7f), Stick.Axes);

        TouchControls.Instance.SetUIMode(true);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(new[] { false, true }, modes);
        // Space is still down, so the log holds one press and no release: showing the controls
        // again doesn't disturb a button held by a key.
        Assert.Equal(new[] { "press" }, log);
    }

    [Fact]
    public void Release_all_lets_go_of_keys_and_fingers_alike_until_they_press_again()
    {
        Build();
        In.hasTouchScreen = true;
        var fire = Button(TouchRole.Fire);
        var grenade = Button(TouchRole.Grenade);
        var fireLog = Record(fire);
        var grenadeLog = Record(grenade);
        In.TouchDown(0, Centre(fire));
        In.Press(KeyCode.G);
        Frame();
        Controls.ReleaseAll();
        // G and finger 0 are still down in the scripted input during this frame. Neither may press
        // again just by being held, and the logs end in release without a click.
        Frame();
        Assert.False(fire.isPressed);
        Assert.False(grenade.isPressed);
        Assert.Equal(new[] { "press", "release" }, fireLog);
        Assert.Equal(new[] { "press", "release" }, grenadeLog);

        // The key needs a full cycle: a frame that sees it up, then a new press that counts.
        In.Release(KeyCode.G);
        Frame();
        In.Press(KeyCode.G);
        Frame();
        Assert.True(grenade.isPressed);
    }
}
