/*
 * Checks who receives input when several parties claim it, and what that does to the cursor and to
 * keys already held. Tests claim through the current InputOwner, script the backend In, and call
 * Frame so the cursor and key states are brought up to date. The receiver is the highest standing
 * claim, in the rising order Menu, Play, Panel, Overlay. A claim can stop counting when its object
 * is hidden, destroyed or lost with its scene.
 */
using Breachline.Engine.Tests.UI;

namespace Breachline.Engine.Tests.InputLayer;

public class InputOwnerTests : UITest
{
    /// <summary>
    /// Looked up on each use, so a test always talks to the owner that is current at that moment.
    /// </summary>
    InputOwner Owner => InputOwner.Current;

    /// <summary>
    /// The rows list claims in differing orders. In the last, Play is claimed after Overlay and
    /// still loses, so rank decides and not recency.
    /// </summary>
    public static TheoryData<InputReceiver[], InputReceiver> Claims => new()
    {
        { new InputReceiver[0], InputReceiver.Menu },
        { new[] { InputReceiver.Play }, InputReceiver.Play },
        { new[] { InputReceiver.Play, InputReceiver.Panel }, InputReceiver.Panel },
        { new[] { InputReceiver.Overlay, InputReceiver.Play }, InputReceiver.Overlay },
        { new[] { InputReceiver.Panel, InputReceiver.Overlay, InputReceiver.Play }, InputReceiver.Overlay },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void The_highest_claim_receives_input_and_only_play_locks_the_cursor(InputReceiver[] claims, InputReceiver expected)
    {
        // A menu claim is made in every row so that somebody holds the input; with no claim at all
        // the cursor would be left as it was set, and the empty row could not test it.
        Owner.Claim(new object(), InputReceiver.Menu);
        foreach (var c in claims) Owner.Claim(new object(), c);
        Frame();

        Assert.Equal(expected, Owner.Receiver);
        bool locked = expected == InputReceiver.Play;
        Assert.Equal((locked ? CursorLockMode.Locked : CursorLockMode.None, !locked), (In.CursorMode, In.CursorShown));
        Assert.Equal(expected == InputReceiver.Overlay, InputOwner.OverlayHoldsPointer);
    }

    [Fact]
    public void A_panel_claim_counts_while_its_object_is_shown_and_goes_with_it_when_destroyed()
    {
        var play = new object();
        var panel = new GameObject("panel");
        // The panel is hidden when it claims, so the claim is registered but Play keeps the input
        // until the panel is shown.
        panel.SetActive(false);
        Owner.Claim(play, InputReceiver.Play);
        Owner.ClaimWhileActive(panel, InputReceiver.Panel);
        Frame();
        Assert.Equal(InputReceiver.Play, Owner.Receiver);

        panel.SetActive(true);
        Frame();
        Assert.Equal(InputReceiver.Panel, Owner.Receiver);
        Assert.Equal(CursorLockMode.None, In.CursorMode);

        Object.Destroy(panel);
        Frame();
        Assert.Equal(InputReceiver.Play, Owner.Receiver);
        Assert.Equal(CursorLockMode.Locked, In.CursorMode);
        // Destruction removes the claim itself, whereas hiding the panel only keeps it from
        // counting.
        Assert.False(Owner.Holds(panel));
    }

    /// <summary>
    /// The player object goes with its scene and so does its claim. The lock that claim caused must
    /// be undone too, unlike a lock set by hand with no claim made.
    /// </summary>
    [Fact]
    public void A_scene_load_takes_the_claims_of_its_objects_and_frees_the_cursor()
    {
        var player = new GameObject("player");
        Owner.Claim(player, InputReceiver.Play);
        Frame();
        Assert.Equal(CursorLockMode.Locked, In.CursorMode);

        Rt.LoadScene("menu", _ => { });
        Frame();
        Frame();

        Assert.Equal(InputReceiver.Menu, Owner.Receiver);
        Assert.Equal((CursorLockMode.None, true), (In.CursorMode, In.CursorShown));
    }

    [Fact]
    public void Without_a_claim_the_cursor_is_left_as_it_was_set()
    {
        Cursor.lockState = CursorLockMode.Locked;
        Frame();
        Assert.Equal(InputReceiver.Menu, Owner.Receiver);
        Assert.Equal(CursorLockMode.Locked, In.CursorMode);
    }

    [Fact]
    public void The_key_held_when_input_changes_hands_reads_up_until_it_is_released()
    {
        var play = new object();
        Owner.Claim(play, InputReceiver.Play);
        In.Press(KeyCode.Escape);
        In.PressMouse();
        In.SetGamepadButton(0, GamepadButton.A, true);
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));

        Owner.Claim(new object(), InputReceiver.Panel);
        // There is no Frame between the claim and these reads: the held inputs go quiet at once,
        // within the frame in which the receiver changes.
        Assert.False(Input.GetKey(KeyCode.Escape));
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.False(Input.GetMouseButton(0));
        Assert.False(Input.gamepad.GetButton(GamepadButton.A));
        Frame();
        // Still physically held, the key stays quiet in later frames and must not show up as a new
        // press for the panel.
        Assert.False(Input.GetKey(KeyCode.Escape));
        Assert.False(Input.gamepad.GetButtonDown(GamepadButton.A));

        In.Release(KeyCode.Escape);
        In.ReleaseMouse();
        In.SetGamepadButton(0, GamepadButton.A, false);
        Frame();
        // The release is reported even though the hold was hidden; from then on a press reads as
        // usual.
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        In.Press(KeyCode.Escape);
        In.PressMouse();
        In.SetGamepadButton(0, GamepadButton.A, true);
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.gamepad.GetButtonDown(GamepadButton.A));
    }

    /// <summary>
    /// The press comes after the claim but before the next frame. Only what was down at the moment
    /// of the change is silenced, so this one has to get through.
    /// </summary>
    [Fact]
    public void A_key_pressed_after_the_change_is_not_swallowed()
    {
        Owner.Claim(new object(), InputReceiver.Play);
        Frame();
        Owner.Claim(new object(), InputReceiver.Panel);
        In.Press(KeyCode.Return);
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Return));
    }

    [Fact]
    public void Losing_the_focus_frees_the_cursor_says_so_for_one_frame_and_the_focus_back_locks_it_again()
    {
        Owner.Claim(new object(), InputReceiver.Play);
        Frame();
        Assert.Equal(CursorLockMode.Locked, In.CursorMode);

        In.hasFocus = false;
        Frame();
        Assert.True(Owner.FocusLost);
        Assert.False(Owner.Focused);
        Assert.Equal(CursorLockMode.None, In.CursorMode);
        Frame();
        Assert.False(Owner.FocusLost);
        // Losing the focus does not drop the claim, which is why the lock returns below without
        // anyone claiming again.
        Assert.Equal(InputReceiver.Play, Owner.Receiver);

        In.hasFocus = true;
        Frame();
        Assert.Equal(CursorLockMode.Locked, In.CursorMode);
    }
}
