/*
 * Checks the rules for binding inputs to actions, each test working on its own `PlayerOptions`.
 * `Rebind` changes the bindings in those options and returns the other actions that already use
 * the input, while `Inputs`, `Hint` and `ConflictsOf` read the result. Inputs come in two kinds,
 * keyboard and mouse on one side and pad buttons on the other, and a rebind replaces one kind
 * only.
 */
using Breachline.Engine.Settings;

namespace Breachline.Engine.Tests.Settings;

public sealed class RebindingTests
{
    [Fact]
    public void A_key_taken_by_another_action_is_reported_and_both_keep_it_until_changed()
    {
        var o = new PlayerOptions();

        // R is the default key of Reload. The conflict is only reported: the rebind still takes
        // effect, and Reload does not lose its key.
        var conflicts = InputActions.Rebind(o, InputActions.Jump, "R");

        Assert.Equal(new[] { InputActions.Reload }, conflicts.Select(a => a.Name));
        Assert.Equal("R", InputActions.Hint(o, InputActions.Jump, pad: false));
        Assert.Equal("R", InputActions.Hint(o, InputActions.Reload, pad: false));
    }

    [Fact]
    public void Reading_the_weapon_keys_each_frame_allocates_nothing()
    {
        var o = new PlayerOptions();
        // One slot is rebound first, so the measured loop reads a changed binding as well as
        // untouched defaults.
        InputActions.Rebind(o, InputActions.WeaponSlot(2), "Pad.X");
        int seen = 0;

        long bytes = Allocations.Steady(() =>
        {
            for (int n = 1; n <= InputActions.WeaponSlots; n++) seen += InputActions.Inputs(o, InputActions.WeaponSlot(n)).Length;
            seen += InputActions.Inputs(o, InputActions.PreviousWeapon).Length;
        });

        Assert.Equal(0, bytes);
        // Shows that the loop really read bound inputs; empty results would also allocate nothing.
        Assert.True(seen > InputActions.WeaponSlots);
        Assert.Equal("Weapon3", InputActions.WeaponSlot(3));
    }

    [Fact]
    public void A_free_key_reports_no_conflict()
    {
        var o = new PlayerOptions();

        Assert.Empty(InputActions.Rebind(o, InputActions.Reload, "T"));
    }

    /// <summary>
    /// Crouch starts with C, LeftControl and Pad.B. X therefore removes two entries, while Pad.Y
    /// removes only Pad.B. The wheel counts as the same kind as keys and mouse buttons, and pad
    /// inputs stay last in the list.
    /// </summary>
    [Theory]
    [InlineData(InputActions.Crouch, "X", new[] { "X", "Pad.B" })]        // both keys replaced, the pad kept
    [InlineData(InputActions.Crouch, "Pad.Y", new[] { "C", "LeftControl", "Pad.Y" })]
    [InlineData(InputActions.Fire, "Mouse2", new[] { "Mouse2", "Pad.RightTrigger" })]
    [InlineData(InputActions.NextWeapon, "WheelDown", new[] { "WheelDown", "Pad.Y" })]
    public void Rebinding_replaces_only_the_inputs_of_the_same_kind(string action, string input, string[] expected)
    {
        var o = new PlayerOptions();

        InputActions.Rebind(o, action, input);

        Assert.Equal(expected, InputActions.Inputs(o, action));
    }

    [Fact]
    public void Reset_brings_every_action_back_to_its_defaults()
    {
        var o = new PlayerOptions();
        // One keyboard or mouse binding and one pad binding are changed, so the reset is tried on
        // both kinds.
        InputActions.Rebind(o, InputActions.Fire, "F");
        InputActions.Rebind(o, InputActions.Pause, "Pad.Back");

        InputActions.ResetAll(o);

        foreach (var a in InputActions.All) Assert.Equal(a.Defaults, InputActions.Inputs(o, a.Name));
        Assert.Empty(InputActions.ConflictsOf(o, InputActions.Fire, "Mouse0"));
    }

    [Fact]
    public void The_defaults_bind_no_input_to_two_actions()
    {
        var o = new PlayerOptions();
        // `ConflictsOf` takes the action's name to leave that action out; otherwise each default
        // would conflict with itself.
        foreach (var a in InputActions.All)
            foreach (var i in a.Defaults)
                Assert.True(InputActions.ConflictsOf(o, a.Name, i).Count == 0, $"{i} drives {a.Name} and another action");
    }

    /// <summary>
    /// A prefix with nothing after it, an unknown pad button and a bare number are all refused.
    /// "None" is refused too, although it reads like a name.
    /// </summary>
    [Theory]
    [InlineData("R", true)]
    [InlineData("Mouse1", true)]
    [InlineData("WheelUp", true)]
    [InlineData("Pad.RightTrigger", true)]
    [InlineData("None", false)]
    [InlineData("Pad.", false)]
    [InlineData("Pad.Turbo", false)]
    [InlineData("7", false)]
    [InlineData("", false)]
    public void Only_real_inputs_can_be_bound(string input, bool ok)
    {
        Assert.Equal(ok, InputActions.IsInput(input));
        // A refused input makes `Rebind` throw, so callers should check `IsInput` first when the
        // text comes from a file or a player.
        if (!ok) Assert.Throws<ArgumentException>(() => InputActions.Rebind(new PlayerOptions(), InputActions.Fire, input));
    }

    [Theory]
    [InlineData(InputActions.Fire, false, "LMB")]
    [InlineData(InputActions.Fire, true, "RT")]
    [InlineData(InputActions.Grenade, false, "G")]
    [InlineData(InputActions.Pause, false, "Esc")]
    [InlineData("Weapon3", false, "3")]
    [InlineData(InputActions.PreviousWeapon, false, "Wheel down")]
    public void Hints_name_the_bound_input(string action, bool pad, string expected)
    {
        // The `pad` flag selects which kind of input is named, so Fire gives "LMB" or "RT". Hints
        // are display text, not input names: "3" is a valid hint, while a bare digit cannot be
        // passed to `Rebind`.
        Assert.Equal(expected, InputActions.Hint(new PlayerOptions(), action, pad));
    }
}
