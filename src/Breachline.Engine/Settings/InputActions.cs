namespace Breachline.Engine.Settings;

/// <summary>
/// Every action the player can bind, with its default inputs, and the rebinding rules. An input is named as
/// it is stored: a key by its <see cref="KeyCode"/> name ("R", "Space", "Alpha1"), a mouse button as "Mouse0" to
/// "Mouse2", the wheel as "WheelUp" or "WheelDown", a pad button as "Pad.A", "Pad.RightTrigger" and so on.
/// An action holds keyboard-and-mouse inputs and pad inputs side by side; rebinding one side keeps the other.
/// </summary>
public static class InputActions
{
    public sealed record Action(string Name, string Label, string[] Defaults);

    public const string Fire = "Fire", Zoom = "Zoom", Reload = "Reload", Jump = "Jump", Crouch = "Crouch", Sprint = "Sprint",
        Grenade = "Grenade", NextWeapon = "NextWeapon", PreviousWeapon = "PreviousWeapon", PickUp = "PickUp", Pause = "Pause",
        Forward = "Forward", Back = "Back", Left = "Left", Right = "Right", AutoFire = "AutoFire";
    public const string PadPrefix = "Pad.";
    public const int WeaponSlots = 7;

    // Asked for every frame in play: the names are made once.
    static readonly string[] _slotNames = Enumerable.Range(0, WeaponSlots + 1).Select(n => "Weapon" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public static string WeaponSlot(int n) => n >= 0 && n < _slotNames.Length ? _slotNames[n] : "Weapon" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static readonly IReadOnlyList<Action> All = BuildAll();

    static Action[] BuildAll()
    {
        var list = new List<Action>
        {
            new(Forward, "Move forward", new[] { "W", "UpArrow" }),
            new(Back, "Move back", new[] { "S", "DownArrow" }),
            new(Left, "Move left", new[] { "A", "LeftArrow" }),
            new(Right, "Move right", new[] { "D", "RightArrow" }),
            new(Sprint, "Sprint", new[] { "LeftShift", "Pad.LeftStick" }),
            new(Fire, "Fire", new[] { "Mouse0", "Pad.RightTrigger" }),
            new(Zoom, "Zoom", new[] { "Mouse1", "Pad.LeftTrigger" }),
            new(Reload, "Reload", new[] { "R", "Pad.X" }),
            new(Jump, "Jump", new[] { "Space", "Pad.A" }),
            new(Crouch, "Crouch", new[] { "C", "LeftControl", "Pad.B" }),
            new(Grenade, "Throw grenade", new[] { "G", "Pad.RightShoulder" }),
            new(NextWeapon, "Next weapon", new[] { "Q", "WheelUp", "Pad.Y" }),
            new(PreviousWeapon, "Previous weapon", new[] { "WheelDown", "Pad.DpadLeft" }),
            new(PickUp, "Pick up", new[] { "E", "Pad.LeftShoulder" }),
            new(Pause, "Pause", new[] { "Escape", "Pad.Start" }),
            new(AutoFire, "Auto-fire on/off", new[] { "F", "Pad.Back" }),
        };
        for (int n = 1; n <= WeaponSlots; n++)
            list.Add(new(WeaponSlot(n), "Weapon " + n.ToString(System.Globalization.CultureInfo.InvariantCulture), new[] { "Alpha" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
        return list.ToArray();
    }

    public static Action Find(string name)
    {
        // By index: a foreach over the read-only list would box its enumerator, and play asks this every frame.
        for (int i = 0; i < All.Count; i++)
            if (All[i].Name == name) return All[i];
        return null;
    }

    public static bool IsPad(string input) => input is not null && input.StartsWith(PadPrefix, StringComparison.Ordinal);

    /// <summary>Whether <paramref name="input"/> names a key, mouse button, wheel direction or pad button.</summary>
    public static bool IsInput(string input)
    {
        if (string.IsNullOrEmpty(input)) return false;
        if (IsPad(input)) return Enum.TryParse<GamepadButton>(input[PadPrefix.Length..], out _) && !char.IsDigit(input[PadPrefix.Length]);
        if (input is "WheelUp" or "WheelDown") return true;
        return !char.IsDigit(input[0]) && Enum.TryParse<KeyCode>(input, out var k) && k != KeyCode.None;
    }

    /// <summary>The inputs the action has now: the player's own, or the defaults.</summary>
    public static string[] Inputs(PlayerOptions o, string action)
    {
        if (o?.bindings is not null && o.bindings.TryGetValue(action, out var own) && own is not null) return own;
        return Find(action)?.Defaults ?? Array.Empty<string>();
    }

    /// <summary>
    /// Binds <paramref name="input"/> to <paramref name="action"/> in place of the action's inputs of the same
    /// kind (pad or keyboard and mouse), and returns the other actions that <paramref name="input"/> also
    /// drives, for a warning; those keep it until the player changes them.
    /// </summary>
    public static IReadOnlyList<Action> Rebind(PlayerOptions o, string action, string input)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (Find(action) is null) throw new ArgumentException($"No action '{action}'", nameof(action));
        if (!IsInput(input)) throw new ArgumentException($"'{input}' is not a key, mouse button, wheel direction or pad button", nameof(input));
        bool pad = IsPad(input);
        var kept = Inputs(o, action).Where(i => IsPad(i) != pad).ToList();
        kept.Insert(pad ? kept.Count : 0, input);
        o.bindings ??= new();
        o.bindings[action] = kept.ToArray();
        return ConflictsOf(o, action, input);
    }

    /// <summary>The actions other than <paramref name="action"/> that <paramref name="input"/> drives.</summary>
    public static IReadOnlyList<Action> ConflictsOf(PlayerOptions o, string action, string input)
    {
        var found = new List<Action>();
        foreach (var a in All)
            if (a.Name != action && Array.IndexOf(Inputs(o, a.Name), input) >= 0) found.Add(a);
        return found;
    }

    /// <summary>Every action back to its defaults.</summary>
    public static void ResetAll(PlayerOptions o) => o.bindings = new();

    /// <summary>The first input of one kind as the player reads it ("R", "LMB", "Wheel up", "RT"), or "" when none.</summary>
    public static string Hint(PlayerOptions o, string action, bool pad)
    {
        foreach (var i in Inputs(o, action))
            if (IsPad(i) == pad) return DisplayName(i);
        return "";
    }

    /// <summary>How an input is shown on screen.</summary>
    public static string DisplayName(string input)
    {
        if (string.IsNullOrEmpty(input)) return "";
        if (IsPad(input))
            return Enum.TryParse<GamepadButton>(input[PadPrefix.Length..], out var b) ? PadName(b) : input;
        switch (input)
        {
            case "WheelUp": return "Wheel up";
            case "WheelDown": return "Wheel down";
            case "Mouse0": return "LMB";
            case "Mouse1": return "RMB";
            case "Mouse2": return "MMB";
        }
        return Enum.TryParse<KeyCode>(input, out var k) ? KeyName(k) : input;
    }

    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.Escape => "Esc",
        KeyCode.Space => "Space",
        KeyCode.LeftShift or KeyCode.RightShift => "Shift",
        KeyCode.LeftControl or KeyCode.RightControl => "Ctrl",
        KeyCode.LeftAlt or KeyCode.RightAlt => "Alt",
        KeyCode.Return => "Enter",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (k - KeyCode.Alpha0))).ToString(),
        _ => k.ToString(),
    };

    public static string PadName(GamepadButton b) => b switch
    {
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        _ => b.ToString(),
    };
}
