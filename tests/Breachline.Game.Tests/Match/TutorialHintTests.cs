/*
 * Checks the text a tutorial hint shows for the control it teaches. The constructor builds five
 * touch buttons and gives them the default desktop bindings; Hint then makes a hint for one of
 * them, or for looking around when no role is given. The hint fills its texts during a frame, so a
 * test must run Frame after each change before it reads them.
 */
using Breachline.Engine;
using Breachline.Kits.Touch;

namespace Breachline.Game.Tests.Match;

public class TutorialHintTests : GameTest
{
    readonly DesktopBindings _bindings;
    readonly Dictionary<TouchRole, TouchButton> _buttons = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a binding changed in one test
    /// does not reach the next.
    /// </summary>
    public TutorialHintTests()
    {
        var canvas = UIFactory.CreateCanvas("Touch");
        foreach (var role in new[] { TouchRole.Fire, TouchRole.Zoom, TouchRole.NextWeapon, TouchRole.Grenade, TouchRole.Jump })
            _buttons[role] = TouchLayout.CreateButton(canvas.transform, role);
        _bindings = canvas.gameObject.AddComponent<DesktopBindings>();
        _bindings.ApplyDefaults(_buttons);
    }

    /// <summary>
    /// A null role leaves the control unset, which the hint shows as the look control. Other roles
    /// must be among the five built in the constructor, or the dictionary lookup throws.
    /// </summary>
    TutorialHint Hint(TouchRole? role)
    {
        var go = new GameObject("Hint");
        var hint = go.AddComponent<TutorialHint>();
        hint.bindings = _bindings;
        hint.control = role is { } r ? _buttons[r] : null;
        hint.keysText = UIFactory.CreateText("Keys", UIFactory.CreateCanvas("Hint Canvas").transform, "");
        return hint;
    }

    [Theory]
    [InlineData(TouchRole.Fire, "LMB   \u00b7   pad RT")]
    [InlineData(TouchRole.Zoom, "RMB   \u00b7   pad LT")]
    [InlineData(TouchRole.NextWeapon, "Q / Wheel   \u00b7   pad Y")]
    [InlineData(TouchRole.Grenade, "G   \u00b7   pad RB")]
    [InlineData(TouchRole.Jump, "Space   \u00b7   pad A")]
    public void A_hint_names_every_key_mouse_button_and_pad_button_bound_to_its_control(TouchRole role, string caps)
    {
        var hint = Hint(role);
        Frame();

        Assert.Equal(caps, hint.keysText.text);
    }

    [Fact]
    public void The_look_hint_names_the_mouse_and_the_right_stick()
    {
        var hint = Hint(null);
        Frame();

        Assert.Equal("Mouse   \u00b7   pad Right stick", hint.keysText.text);
    }

    /// <summary>
    /// The wording follows the present visibility of the on-screen controls, so one hint must go
    /// from "Press" to the tap text and back.
    /// </summary>
    [Fact]
    public void The_hint_says_tap_while_the_on_screen_controls_show_and_press_when_they_are_hidden()
    {
        var hint = Hint(TouchRole.Fire);
        hint.howText = UIFactory.CreateText("How", hint.keysText.transform.parent, "");
        hint.touchHow = "Tap the fire button, or press";
        hint.deviceHow = "Press";
        Frame();
        Assert.Equal("Press", hint.howText.text); // no on-screen controls in the scene

        var controls = TouchLayout.CreateDefault(UIFactory.CreateCanvas("Controls").transform);
        Frame();
        controls.SetUIMode(true);
        Frame();
        Assert.Equal("Tap the fire button, or press", hint.howText.text);
        controls.SetUIMode(false);
        Frame();
        Assert.Equal("Press", hint.howText.text);
    }

    [Fact]
    public void A_rebinding_shows_in_the_hint_on_the_next_frame()
    {
        var hint = Hint(TouchRole.Jump);
        Frame();

        // Unbind drops the pad button along with the keys: after binding only F, the text has no
        // pad part until BindPad adds one.
        _bindings.Unbind(_buttons[TouchRole.Jump]);
        _bindings.Bind(_buttons[TouchRole.Jump], KeyCode.F);
        Frame();
        Assert.Equal("F", hint.keysText.text);

        _bindings.BindPad(_buttons[TouchRole.Jump], GamepadButton.B);
        Frame();
        Assert.Equal("F   \u00b7   pad B", hint.keysText.text);
    }
}
