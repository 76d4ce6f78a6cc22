/*
 * Tests when the on-screen controls are shown, according to the touch option and the device last
 * used. The rule is first checked by itself through the static Visible method, with a table of
 * inputs and results. The other tests use Watch to attach the component to real controls and
 * follow UIMode through frames of scripted input. The option lives in the static
 * PlayerOptions.Current, so Dispose puts a default back after every test.
 */
using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Kits.Touch;
using Use = Breachline.Kits.Touch.TouchVisibility.Use;

namespace Breachline.Kits.Tests.Touch;

public class TouchVisibilityTests : TouchTest
{
    /// <summary>
    /// In auto, touch shows the controls and a key or pad hides them at once. The mouse hides them
    /// only when the last touch is long enough ago: 5 s hides, 0.2 s leaves them as they were. An
    /// echo also can't bring hidden controls up, as the row with shown before set to false checks.
    /// </summary>
    public static TheoryData<string, bool, Use, float, bool> Rule => new()
    {
        // mode, shown before, what the player did, seconds since the last touch, shown after
        { "auto", false, Use.Nothing, float.PositiveInfinity, false },   // a desktop start: nothing on screen
        { "auto", false, Use.Touch, 0f, true },
        { "auto", true, Use.Nothing, 30f, true },                       // stays up while nothing else is used
        { "auto", true, Use.KeyOrPad, 0f, false },
        { "auto", true, Use.Mouse, 5f, false },
        { "auto", true, Use.Mouse, 0.2f, true },                        // the system's mouse echo of the touch
        { "auto", false, Use.Mouse, 0.2f, false },
        { "always", false, Use.Nothing, float.PositiveInfinity, true },
        { "always", true, Use.KeyOrPad, 9f, true },
        { "never", true, Use.Touch, 0f, false },
        { "never", false, Use.Touch, 0f, false },
        { "unknown", true, Use.KeyOrPad, 0f, false },                    // anything else behaves as auto
    };

    [Theory]
    [MemberData(nameof(Rule))]
    public void The_controls_show_only_while_they_are_used(string mode, bool before, Use use, float sinceTouch, bool after)
    {
        // Visible gets the earlier state and the elapsed time as arguments, so this needs neither
        // Build nor a frame.
        Assert.Equal(after, TouchVisibility.Visible(mode, before, use, sinceTouch));
    }

    /// <summary>
    /// The option is set before the component exists, and the frame lets the component apply it, so
    /// callers start from a settled UIMode.
    /// </summary>
    TouchVisibility Watch(string mode)
    {
        PlayerOptions.Current = new PlayerOptions { touchControls = mode };
        Build();
        var v = Controls.gameObject.AddComponent<TouchVisibility>();
        Frame();
        return v;
    }

    public override void Dispose()
    {
        // Restored before the base tears down the runtime, so the mode chosen by one test doesn't
        // carry over to the next.
        PlayerOptions.Current = new PlayerOptions();
        base.Dispose();
    }

    [Fact]
    public void A_finger_brings_the_controls_up_and_a_key_puts_them_away_while_the_key_still_plays()
    {
        Watch("auto");
        Assert.False(Controls.UIMode);

        In.hasTouchScreen = true;
        In.TouchDown(3, new Vector2(600, 300));
        Frame();
        Assert.True(Controls.UIMode);
        In.TouchUp(3);
        // With no finger down and no other device used, the controls have to stay up.
        Frame(2);
        Assert.True(Controls.UIMode);

        var reload = Button(TouchRole.Reload);
        In.Press(KeyCode.R);
        Frame();
        Assert.False(Controls.UIMode);
        // The same key press both hides the controls and plays: hiding must not swallow it or
        // release the button it has just pressed.
        Assert.True(reload.isPressed);
    }

    /// <summary>
    /// A click with no touch before it is plain mouse use, so in auto mode the hidden controls stay
    /// hidden.
    /// </summary>
    [Fact]
    public void A_free_mouse_click_is_not_a_touch()
    {
        Watch("auto");
        In.MoveMouse(640, 360);
        In.PressMouse();
        Frame();
        In.ReleaseMouse();
        Frame();

        Assert.False(Controls.UIMode);
    }

    [Fact]
    public void The_option_changed_during_play_takes_effect_on_the_next_frame()
    {
        var v = Watch("auto");

        // No input is sent in this test, so the change of UIMode can come only from the option
        // being read again during play.
        PlayerOptions.Change(o => o.touchControls = "always");
        Frame();
        Assert.True(Controls.UIMode);

        PlayerOptions.Change(o => o.touchControls = "never");
        Frame();
        // The component's own state and the controls' mode are checked together, as they have to
        // agree.
        Assert.False(v.shown);
        Assert.False(Controls.UIMode);
    }
}
