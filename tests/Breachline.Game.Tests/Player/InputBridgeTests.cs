/*
 * Exercises InputControl, the bridge between the on-screen controls and the player's input fields.
 * The constructor builds a rig with a wired joystick, and xUnit creates a new instance for each
 * case, so no flag carries over from one test to the next. A test pushes the stick or calls a
 * button handler, steps the runtime, then reads the fields on Input. Where no frame is stepped
 * before the asserts, the handler itself must have set the field. The slow-motion cases also
 * depend on elapsed time, which moves only when a test steps frames.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Tests.Player;

public class InputBridgeTests : PlayerSceneTest
{
    /// <summary>
    /// The base constructor has already reset the statics and created the runtime by this point.
    /// BuildPlayer then steps five frames, so each test begins with a settled player.
    /// </summary>
    public InputBridgeTests() => BuildPlayer();

    // stick x, stick y -> moveX, moveY, sprint
    [Theory]
    [InlineData(0f, 0.2f, 0f, 0f, false)]        // inside the dead zone
    [InlineData(0f, 0.25f, 0f, 0f, false)]       // on its edge
    [InlineData(0f, 0.625f, 0f, 0.5f, false)]    // half way from the edge to a full push
    [InlineData(0f, 1f, 0f, 1f, true)]           // full push forward sprints
    [InlineData(0f, -1f, 0f, -1f, true)]         // and so does fully back
    [InlineData(0f, 0.74f, 0f, 0.6533333f, false)]
    [InlineData(-0.625f, 0f, -0.5f, 0f, false)]  // sideways never sprints
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f, true)]   // a full diagonal keeps its direction
    [InlineData(0.2f, 0.2f, 0.030964f, 0.030964f, false)] // each axis inside, the length outside: the zone is round
    public void The_joystick_moves_the_player_past_a_round_dead_zone(float x, float y, float moveX, float moveY, bool sprint)
    {
        // Expected values rescale the push's length from the 0.25 edge to 1 and keep its
        // direction. A push of 0.74 gives (0.74 - 0.25) / 0.75 = 0.6533. For (0.2, 0.2) the length
        // is 0.2828, which rescales to 0.0438, and each axis gets 0.7071 of that, 0.03096.
        Stick.SetDeviceAxes(new Vector2(x, y));
        Frame();

        Assert.Equal(moveX, Input.moveX, 4);
        Assert.Equal(moveY, Input.moveY, 4);
        Assert.Equal(sprint, Input.sprintHold);
    }

    [Fact]
    public void A_hidden_joystick_on_a_sniper_level_gives_no_movement()
    {
        // The stick is pushed fully before it is hidden, so a push that outlived the hiding would
        // show up in the asserts below.
        Stick.SetDeviceAxes(new Vector2(0f, 1f));
        Input.enableJoystick(false);
        Frame();

        Assert.False(Stick.activated);
        Assert.False(Stick.enabled);
        Assert.Equal(Vector2.Zero, Input.moveInput);
        Assert.Equal(0f, Input.moveY);
        Assert.False(Input.sprintHold);

        Input.enableJoystick(true);
        // The push is given again after the joystick returns; the test does not ask whether the
        // earlier one survives.
        Stick.SetDeviceAxes(new Vector2(0f, 1f));
        Frame();
        Assert.Equal(1f, Input.moveY, 4);
    }

    // presses of the zoom button (true = press, false = release) -> zoomed
    [Theory]
    [InlineData("", false)]
    [InlineData("T", true)]
    [InlineData("F", true)]         // the argument does not matter: every call flips
    [InlineData("TF", false)]       // bound to press and release, the zoom never changes
    [InlineData("TT", false)]
    [InlineData("TTT", true)]
    public void Every_call_of_the_zoom_handler_flips_the_zoom(string calls, bool zoomed)
    {
        // No frame runs between the calls, so the result depends on their number alone: "TF" flips
        // twice and ends off, "TTT" flips three times and ends on.
        foreach (char c in calls) Input.Zoom_UI(c == 'T');
        Frame();
        Assert.Equal(zoomed, Input.zoomHold);
        // Unlike the zoom itself, canZoom takes the last argument passed. The length is tested
        // first because calls[^1] throws on a string with no characters.
        Assert.Equal(calls.Length > 0 && calls[^1] == 'T', Input.canZoom);
    }

    /// <summary>
    /// Each row pairs a handler with the one flag it must drive. The leading name only labels the
    /// case in the test results, which is why the test discards it.
    /// </summary>
    public static TheoryData<string, Action<InputControl, bool>, Func<InputControl, bool>> Handlers => new()
    {
        { "fire", (i, v) => i.Fire_UI(v), i => i.fireHold },
        { "crouch", (i, v) => i.Crouch_UI(v), i => i.crouchHold },
        { "reload", (i, v) => i.Reload_UI(v), i => i.reloadPress },
    };

    [Theory]
    [MemberData(nameof(Handlers))]
    public void A_held_button_stays_in_its_flag_every_frame_until_released(string _, Action<InputControl, bool> handler, Func<InputControl, bool> flag)
    {
        handler(Input, true);
        Frame();
        Assert.True(flag(Input));
        // Three further frames tell a held flag from one that is raised for a single frame and
        // then cleared.
        Frame(3);
        Assert.True(flag(Input));

        handler(Input, false);
        Frame();
        Assert.False(flag(Input));
    }

    [Fact]
    public void Holding_jump_lifts_the_player_off_the_floor_and_crouch_lowers_it()
    {
        Input.Jump_UI(true);
        Seconds(0.2f);
        Assert.True(Rig.root.transform.position.Y > 0.1f, $"feet at {Rig.root.transform.position.Y}");
        Input.Jump_UI(false);
        // Two seconds leave time to land, so the crouch is asked for on the floor and not in
        // mid-air.
        Seconds(2f);

        Input.Crouch_UI(true);
        Seconds(0.5f);
        Assert.True(Rig.movement.isCrouching);
    }

    [Fact]
    public void The_button_only_handlers_set_their_flags_at_once()
    {
        // No frame is stepped in this test, so a handler that left its flag to the next update
        // would fail.
        Input.ThrowGrenades(true);
        Input.SwitchWeapon(true);
        Input.PickWeapon(true);
        Assert.True(Input.grenadeHold);
        Assert.True(Input.selectNextPress);
        Assert.True(Input.useHold && Input.usePress);

        Input.fireOnFunc();
        Assert.True(Input.canFire);
        Assert.True(Log.Contains("working"));
    }

    [Fact]
    public void While_the_level_restarts_fire_and_crouch_are_forced_off_and_the_deadline_waits()
    {
        Input.Fire_UI(true);
        Input.Crouch_UI(true);
        Input.allowSlomoEffetct(true, 0.5f);
        Player.restarting = true;
        // The flags are written directly as well, after the restart has begun, so finding them
        // false later proves that the frame update clears them.
        Input.fireHold = Input.crouchHold = true;
        // One second is twice the 0.5 s deadline, yet the request must still be pending while the
        // restart lasts.
        Seconds(1f);

        Assert.False(Input.fireHold);
        Assert.False(Input.crouchHold);
        Assert.True(Input.canSlowMotion);
        Assert.True(Input.bulletTimePress);

        Player.restarting = false;
        // A single frame is enough for both effects: the fire button, never released, raises its
        // flag again, and the overdue deadline ends bullet time.
        Frame();
        Assert.True(Input.fireHold);
        Assert.False(Input.canSlowMotion);
        Assert.False(Input.bulletTimePress);
    }

    [Fact]
    public void A_request_without_a_deadline_keeps_bullet_time_raised()
    {
        Input.allowSlomoEffetct(false, 1f);
        // Runs well past the 1 s passed in, to show that the length has no effect when the first
        // argument is false.
        Seconds(3f);
        Assert.True(Input.bulletTimePress);
        Assert.False(Input.canSlowMotion);
    }

    [Fact]
    public void A_new_request_while_one_is_pending_moves_the_deadline()
    {
        Input.allowSlomoEffetct(true, 1f);
        Seconds(0.5f);
        Input.allowSlomoEffetct(true, 1f);
        // This brings the total to 1.25 s, past the first deadline of 1 s but short of the moved
        // one at 1.5 s. The last step reaches 1.75 s, when the request must be over.
        Seconds(0.75f);
        Assert.True(Input.canSlowMotion);
        Seconds(0.5f);
        Assert.False(Input.canSlowMotion);
    }

    [Fact]
    public void The_pick_up_panel_follows_what_the_player_looks_at()
    {
        var panel = new GameObject("PickUp");
        var info = new GameObject("Info").AddComponent<Text>();
        Input.ItemPickUpObj = panel;
        Input.ItemInfoTxt = info;

        Input.ShowPickUpControls(true, "AK47");
        Assert.True(panel.activeSelf);
        Assert.Equal("AK47", info.text);

        Input.ShowPickUpControls(false, "");
        Assert.False(panel.activeSelf);
        Assert.Equal("", info.text);
    }
}
