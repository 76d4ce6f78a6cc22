/*
 * Tests the value the movement stick reports from keys, fingers and the gamepad's left stick, and
 * which source wins when several are active. Axes has a length of at most 1 with positive y
 * meaning up, while screen positions grow downwards, so a finger's vertical offset changes sign.
 * Tests of touch alone build without desktop bindings, and those that mix sources build with them.
 * A finger is put down and given a frame before it is moved, so that the stick owns it first.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Tests.Touch;

public class JoystickTests : TouchTest
{
    /// <summary>
    /// Walking has length 0.7 and running with either Shift has length 1. A diagonal is scaled to
    /// the same length: W and D give 0.7 x 0.70711 = 0.49497 on each axis. Opposite keys cancel,
    /// and Shift without a direction moves nothing.
    /// </summary>
    [Theory]
    [InlineData("W", 0, 0.7f)]
    [InlineData("UpArrow", 0, 0.7f)]
    [InlineData("S", 0, -0.7f)]
    [InlineData("A", -0.7f, 0)]
    [InlineData("D", 0.7f, 0)]
    [InlineData("W D", 0.49497f, 0.49497f)]
    [InlineData("S A", -0.49497f, -0.49497f)]
    [InlineData("W LeftShift", 0, 1)]
    [InlineData("S RightShift", 0, -1)]
    [InlineData("W D LeftShift", 0.70711f, 0.70711f)]
    [InlineData("W S", 0, 0)]
    [InlineData("LeftShift", 0, 0)]
    public void Keys_push_the_stick_to_walk_or_run_with_diagonals_the_same_length(string keys, float x, float y)
    {
        Build();
        foreach (var k in Keys(keys)) In.Press(k);
        Frame();
        Near(new Vector2(x, y), Stick.Axes, 1e-4f);
        Assert.Equal(x, Stick.HorizontalAxis, 4);
        Assert.Equal(y, Stick.VerticalAxis, 4);
    }

    [Fact]
    public void Letting_go_of_the_keys_returns_the_stick_to_the_centre_on_that_frame()
    {
        Build();
        In.Press(KeyCode.W);
        In.Press(KeyCode.D);
        Frame(3);
        In.Release(KeyCode.D);
        // One frame is enough because the stick doesn't ease back: dropping D goes straight from
        // the diagonal to the full 0.7 upwards.
        Frame();
        Near(new Vector2(0, 0.7f), Stick.Axes);
        In.Release(KeyCode.W);
        Frame();
        Assert.Equal(Vector2.Zero, Stick.Axes);
        Assert.Equal(Vector2.Zero, Stick.knob.anchoredPosition);
    }

    /// <summary>
    /// dx and dy are screen offsets in radii, x and y the expected axes. For (-3, 3) the length is
    /// 4.243, so it is scaled down to (-0.70711, 0.70711), and the vertical flip makes the second
    /// value negative. The last row has length 0.5 and is only flipped.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, 0.5f, 0)]      // half the radius right
    [InlineData(0, -0.5f, 0, 0.5f)]     // half up the screen is +0.5 vertical
    [InlineData(2, 0, 1, 0)]            // beyond the ring: clamped
    [InlineData(-3, 3, -0.70711f, -0.70711f)]
    [InlineData(0.3f, 0.4f, 0.3f, -0.4f)]
    public void A_finger_dragged_on_the_stick_gives_its_offset_over_the_radius_clamped_to_the_ring(float dx, float dy, float x, float y)
    {
        Build(desktop: false);
        In.hasTouchScreen = true;
        var c = StickCentre;
        In.TouchDown(0, c);
        Frame();
        Assert.True(Stick.isHeld);
        Assert.Equal(Vector2.Zero, Stick.Axes);
        In.TouchMove(0, c + new Vector2(dx, dy) * StickRadiusPx);
        Frame();
        Near(new Vector2(x, y), Stick.Axes, 1e-3f);
        // The knob is checked apart from Axes, since clamping the reported value alone would still
        // let the drawn knob leave its ring.
        Assert.True(Stick.knob.anchoredPosition.Length() <= Stick.Radius + 1e-3f, "the knob stays on the ring");

        In.TouchUp(0);
        Frame();
        Assert.Equal(Vector2.Zero, Stick.Axes);
        Assert.False(Stick.isHeld);
    }

    /// <summary>
    /// A fixed stick measures from its own centre and not from the landing point, so half a radius
    /// off centre reads 0.5 with no drag.
    /// </summary>
    [Fact]
    public void A_press_off_centre_deflects_the_fixed_stick_at_once()
    {
        Build(desktop: false);
        In.hasTouchScreen = true;
        In.TouchDown(0, StickCentre + new Vector2(0.5f * StickRadiusPx, 0));
        Frame();
        Near(new Vector2(0.5f, 0), Stick.Axes);
    }

    [Fact]
    public void A_floating_stick_centres_where_the_finger_lands_and_goes_back_when_it_lifts()
    {
        Build(desktop: false, floatingJoystick: true);
        In.hasTouchScreen = true;
        var rest = Stick.baseRect.anchoredPosition;
        // Computed before the touch, because StickCentre follows the base and will itself move to
        // the finger on the next frame.
        var press = StickCentre + new Vector2(120, -60);
        In.TouchDown(0, press);
        Frame();
        Assert.Equal(Vector2.Zero, Stick.Axes);
        Near(press, StickCentre, 0.01f);
        In.TouchMove(0, press + new Vector2(0.5f * StickRadiusPx, 0));
        Frame();
        Near(new Vector2(0.5f, 0), Stick.Axes);
        In.TouchUp(0);
        Frame();
        Assert.Equal(rest, Stick.baseRect.anchoredPosition);
    }

    public static TheoryData<string> WaysToSwitchOff => new() { "disabled", "deactivated" };

    [Theory]
    [MemberData(nameof(WaysToSwitchOff))]
    public void A_stick_switched_off_reports_nothing_from_keys_or_fingers(string how)
    {
        Build();
        In.hasTouchScreen = true;
        var c = StickCentre;
        In.Press(KeyCode.W);
        In.TouchDown(0, c);
        Frame();
        // The finger drags a full radius right while W is held. The reading of 1 shows that input
        // was live before the switch, so the later zero means something.
        In.TouchMove(0, c + new Vector2(StickRadiusPx, 0));
        Frame();
        Assert.Equal(1, Stick.HorizontalAxis, 3);

        if (how == "disabled") Stick.enabled = false;
        else Stick.activated = false;
        // W and the finger are both still down on this frame, and neither may reach the stick.
        Frame();
        Assert.Equal(Vector2.Zero, Stick.Axes);
        Assert.False(Stick.isHeld);
        var group = Stick.GetComponent<CanvasGroup>();
        Assert.False(group.blocksRaycasts);
        // A disabled stick stays visible but dimmed, while a deactivated one is fully transparent.
        // Both let touches pass through.
        Assert.Equal(how == "disabled" ? Stick.disabledAlpha : 0f, group.alpha);

        // A finger that stayed down through the switch does not come back to life.
        if (how == "disabled") Stick.enabled = true;
        else Stick.activated = true;
        // The old finger moves a full radius left and is ignored until it is put down anew. W is a
        // held state and not a captured pointer, so it takes effect again at once with 0.7.
        In.TouchMove(0, c + new Vector2(-StickRadiusPx, 0));
        Frame();
        Assert.False(Stick.isHeld);
        Near(new Vector2(0, 0.7f), Stick.Axes);
    }

    /// <summary>
    /// Values past the dead zone aren't rescaled, so 0.3 stays 0.3. The first row's length is about
    /// 0.094 and gives zero. A stick click raises a half push to full length, and (1, 1) is cut
    /// from length 1.414 to 1.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.08f, false, 0, 0)]      // drift inside the stick's own dead zone
    [InlineData(0, 0.3f, false, 0, 0.3f)]        // beyond it: passed through raw
    [InlineData(0.6f, 0.8f, false, 0.6f, 0.8f)]
    [InlineData(0, 0.5f, true, 0, 1)]            // stick click: run
    [InlineData(1, 1, false, 0.70711f, 0.70711f)]
    public void The_left_stick_moves_the_joystick_raw_past_a_small_dead_zone(float sx, float sy, bool click, float x, float y)
    {
        Build();
        var state = new GamepadState { leftStick = new Vector2(sx, sy) };
        state.Set(GamepadButton.LeftStick, click);
        In.SetGamepad(0, state);
        Frame();
        Near(new Vector2(x, y), Stick.Axes, 1e-4f);
    }

    [Fact]
    public void A_finger_on_the_stick_wins_over_the_keys()
    {
        Build();
        In.hasTouchScreen = true;
        In.Press(KeyCode.W);
        var c = StickCentre;
        In.TouchDown(0, c);
        Frame();
        In.TouchMove(0, c + new Vector2(0.5f * StickRadiusPx, 0));
        Frame();
        Near(new Vector2(0.5f, 0), Stick.Axes);
        In.TouchUp(0);
        Frame();
        // W was held all along, so it takes over on the frame the finger lifts, with no new press
        // needed.
        Near(new Vector2(0, 0.7f), Stick.Axes);
    }
}
