using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Settings;

namespace Breachline.Kits.Touch;

/// <summary>Where a binding's press comes from.</summary>
public enum BindingSource { Key, Mouse, Pad, Wheel }

/// <summary>One key, mouse button, pad button or wheel direction that holds a touch button down.</summary>
public sealed class Binding : ICloneRemappable
{
    public TouchButton button;
    public BindingSource source;
    /// <summary>The KeyCode, mouse button (0 left, 1 right, 2 middle), GamepadButton, or wheel direction (+1 away, -1 toward, 0 either).</summary>
    public int code;

    public object CloneRemapped(Func<object, object> remap) => new Binding { button = (TouchButton)remap(button), source = source, code = code };

    public override string ToString() => source switch
    {
        BindingSource.Key => $"{(KeyCode)code} -> {Name}",
        BindingSource.Mouse => $"mouse {code} -> {Name}",
        BindingSource.Pad => $"pad {(GamepadButton)code} -> {Name}",
        _ => $"wheel {code} -> {Name}",
    };

    string Name => button == null ? "(gone)" : button.name;
}

/// <summary>
/// Lets the keyboard, the mouse and a gamepad drive the on-screen controls, so whatever a scene binds to a
/// control works from every device: a key down presses a <see cref="TouchButton"/> exactly as a finger
/// would, and its release lets go.
/// <list type="bullet">
/// <item>Movement: the keys push the <see cref="joystick"/> to <see cref="walkDeflection"/> (0.7, diagonals
/// the same length); holding a run key pushes it to <see cref="runDeflection"/> (1.0), which the game reads
/// as sprinting (vertical at least 0.75, so straight ahead or back only, as with a thumb). The left stick
/// goes through raw after a small dead zone of its own, so the game's dead zone still applies; clicking it
/// runs like Shift.</item>
/// <item>Looking: with the cursor locked, mouse motion drags the <see cref="lookPad"/> by
/// <see cref="mouseSensitivity"/> canvas units per pixel; the right stick drags it at
/// <see cref="lookStickSpeed"/> units per second at full tilt (squared response for fine aim).</item>
/// <item>Mouse buttons and the wheel act only while the cursor is locked: a free mouse is a pointer on the UI
/// (and clicks the on-screen buttons like a finger). Keys and pad buttons act in both states.</item>
/// <item>Cursor: while <see cref="playing"/> (and the game is not paused, with <see cref="unlockWhilePaused"/>) the
/// bindings claim play from the <see cref="InputOwner"/>, which locks the cursor while play receives input. While a
/// panel or a full-screen overlay receives input instead, no binding acts and every held control is let go. While
/// locked, menu navigation by keys is suspended so Space and the arrows only play.</item>
/// </list>
/// </summary>
public sealed class DesktopBindings : Behaviour
{
    public TouchJoystick joystick;
    public TouchPad lookPad;

    public KeyCode[] forwardKeys = { KeyCode.W, KeyCode.UpArrow };
    public KeyCode[] backKeys = { KeyCode.S, KeyCode.DownArrow };
    public KeyCode[] leftKeys = { KeyCode.A, KeyCode.LeftArrow };
    public KeyCode[] rightKeys = { KeyCode.D, KeyCode.RightArrow };
    public KeyCode[] runKeys = { KeyCode.LeftShift, KeyCode.RightShift };
    public GamepadButton padRunButton = GamepadButton.LeftStick;

    /// <summary>Joystick deflection of a walking key press.</summary>
    public float walkDeflection = 0.7f;
    /// <summary>Joystick deflection with a run key held.</summary>
    public float runDeflection = 1f;
    /// <summary>Left-stick travel ignored around the centre (drift); beyond it the value passes unchanged.</summary>
    public float moveStickDeadZone = 0.12f;

    /// <summary>Look-pad canvas units per pixel of mouse motion (before the pad's own sensitivity).</summary>
    public float mouseSensitivity = 1f;
    public bool invertLookY;
    /// <summary>Look-pad canvas units per second at full right-stick tilt.</summary>
    public float lookStickSpeed = 1100f;
    public float lookStickDeadZone = 0.15f;

    /// <summary>The gamepad slot to read; -1 takes the first connected one.</summary>
    public int gamepadIndex = -1;
    /// <summary>The cursor is freed while the time scale is 0 (a pause panel), even when <see cref="playing"/>.</summary>
    public bool unlockWhilePaused = true;
    /// <summary>While the cursor is locked, the event system's key and pad navigation is off.</summary>
    public bool suspendMenuNavigation = true;
    /// <summary>Bound buttons show the key (or pad button) that presses them.</summary>
    public bool showHints = true;

    public List<Binding> bindings = new();

    [NonSerialized] bool _playing;
    [NonSerialized] bool _wantLock, _sawLocked, _navSuspended, _wheelHeld;
    [NonSerialized] bool _padHints;
    [NonSerialized] int _mouseQuietUntil = -1;
    [NonSerialized] readonly List<TouchButton> _targets = new();
    [NonSerialized] readonly List<bool> _held = new();
    [NonSerialized] int _bindingsSeen = -1;

    /// <summary>The player is in control: the cursor is locked for mouse look (see the class summary).</summary>
    public bool playing
    {
        get => _playing;
        set => _playing = value;
    }

    // ----- binding table -----

    /// <summary>These keys press <paramref name="button"/> on key down and release it on key up.</summary>
    public void Bind(TouchButton button, params KeyCode[] keys)
    {
        Check(button);
        foreach (var k in keys ?? Array.Empty<KeyCode>())
        {
            if (k == KeyCode.None) throw new ArgumentException($"Binding {button.name}: KeyCode.None is not a key", nameof(keys));
            if (k is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) BindMouse(button, k - KeyCode.Mouse0);
            else Add(button, BindingSource.Key, (int)k);
        }
    }

    /// <summary>A mouse button (0 left, 1 right, 2 middle) holds <paramref name="button"/> while the cursor is locked.</summary>
    public void BindMouse(TouchButton button, int mouseButton)
    {
        Check(button);
        if ((uint)mouseButton > 2) throw new ArgumentOutOfRangeException(nameof(mouseButton), mouseButton, $"Binding {button.name}: mouse buttons are 0 (left), 1 (right) and 2 (middle)");
        Add(button, BindingSource.Mouse, mouseButton);
    }

    /// <summary>Gamepad buttons (the triggers count past half travel) hold <paramref name="button"/>.</summary>
    public void BindPad(TouchButton button, params GamepadButton[] padButtons)
    {
        Check(button);
        foreach (var p in padButtons ?? Array.Empty<GamepadButton>()) Add(button, BindingSource.Pad, (int)p);
    }

    /// <summary>A wheel notch taps <paramref name="button"/> (down one frame, up the next); direction +1 away, -1 toward, 0 either.</summary>
    public void BindWheel(TouchButton button, int direction = 0)
    {
        Check(button);
        Add(button, BindingSource.Wheel, Math.Sign(direction));
    }

    /// <summary>Removes every binding of <paramref name="button"/>, letting go of it if a binding held it.</summary>
    public void Unbind(TouchButton button)
    {
        if (bindings.RemoveAll(b => b.button == button || ReferenceEquals(b.button, button)) == 0) return;
        int i = _targets.IndexOf(button);
        if (i >= 0 && _held[i] && button != null) button.Release();
        Sync();
    }

    public void ClearBindings()
    {
        for (int i = 0; i < _targets.Count; i++)
            if (_held[i] && _targets[i] != null) _targets[i].Release();
        bindings.Clear();
        Sync();
    }

    static void Check(TouchButton button)
    {
        if (button == null) throw new ArgumentNullException(nameof(button), "Binding a touch button that is missing or destroyed");
    }

    void Add(TouchButton button, BindingSource source, int code)
    {
        foreach (var b in bindings)
            if (b.button == button && b.source == source && b.code == code) return;
        bindings.Add(new Binding { button = button, source = source, code = code });
        Sync();
    }

    // ----- defaults -----

    /// <summary>The desktop layout: keys and mouse first, then the gamepad, per role.</summary>
    public static readonly IReadOnlyList<(TouchRole role, KeyCode[] keys, int mouse, int wheel, GamepadButton[] pad)> Defaults = new[]
    {
        (TouchRole.Fire, Array.Empty<KeyCode>(), 0, 2, new[] { GamepadButton.RightTrigger }),
        (TouchRole.Zoom, Array.Empty<KeyCode>(), 1, 2, new[] { GamepadButton.LeftTrigger }),
        (TouchRole.Reload, new[] { KeyCode.R }, -1, 2, new[] { GamepadButton.X }),
        (TouchRole.Jump, new[] { KeyCode.Space }, -1, 2, new[] { GamepadButton.A }),
        (TouchRole.Crouch, new[] { KeyCode.C, KeyCode.LeftControl }, -1, 2, new[] { GamepadButton.B }),
        (TouchRole.Grenade, new[] { KeyCode.G }, -1, 2, new[] { GamepadButton.RightShoulder }),
        (TouchRole.NextWeapon, new[] { KeyCode.Q }, -1, 0, new[] { GamepadButton.Y }),
        (TouchRole.PickUp, new[] { KeyCode.E }, -1, 2, new[] { GamepadButton.LeftShoulder }),
        (TouchRole.Pause, new[] { KeyCode.Escape }, -1, 2, new[] { GamepadButton.Start }),
    };

    /// <summary>Binds the default layout to the controls' buttons by their roles, and takes their joystick and pad if none is set.</summary>
    public void ApplyDefaults(TouchControls controls)
    {
        if (controls == null) throw new ArgumentNullException(nameof(controls), "Desktop defaults need the scene's touch controls");
        if (joystick == null) joystick = controls.joystick;
        if (lookPad == null) lookPad = controls.touchPad;
        var map = new Dictionary<TouchRole, TouchButton>();
        foreach (var b in controls.buttons)
            if (b != null && b.role != TouchRole.None && !map.ContainsKey(b.role)) map[b.role] = b;
        ApplyDefaults(map);
    }

    /// <summary>Binds the default layout to the buttons the scene names by role; roles it leaves out stay unbound.</summary>
    public void ApplyDefaults(IReadOnlyDictionary<TouchRole, TouchButton> buttons)
    {
        if (buttons == null) throw new ArgumentNullException(nameof(buttons));
        foreach (var (role, keys, mouse, wheel, pad) in Defaults)
        {
            if (!buttons.TryGetValue(role, out var b) || b == null) continue;
            Bind(b, keys);
            if (mouse >= 0) BindMouse(b, mouse);
            if (wheel != 2) BindWheel(b, wheel);
            BindPad(b, pad);
        }
    }

    // ----- every frame -----

    protected override void OnEnable()
    {
        TouchSystem.Current.Add(this);
        Sync();
    }

    protected override void OnDisable()
    {
        TouchSystem.Existing?.Remove(this);
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_held[i] && _targets[i] != null) _targets[i].Release();
            _held[i] = false;
        }
        if (joystick != null) joystick.SetDeviceAxes(Vector2.Zero);
        Runtime.Current?.FindSystem<InputOwner>()?.Release(this);
        _wantLock = false;
        RestoreNavigation();
    }

    /// <summary>Reads the devices and drives the controls; runs after the UI's pointer events, before Update.</summary>
    internal void Poll()
    {
        if (_bindingsSeen != bindings.Count) Sync();
        var pad = Pad();
        UpdateCursor();
        bool locked = Cursor.lockState == CursorLockMode.Locked;
        // A panel or an overlay has the keys: nothing plays, and what was held lets go.
        bool muted = InputOwner.Current.Receiver >= InputReceiver.Panel;

        if (joystick != null) joystick.SetDeviceAxes(muted ? Vector2.Zero : MoveAxes(pad));
        if (lookPad != null && !muted) Look(pad, locked);

        float wheel = locked ? Input.mouseScrollDelta.Y : 0f;
        // A notch on each of two frames gives two taps: down, up, down.
        bool wheelNow = wheel != 0 && !_wheelHeld;
        for (int i = 0; i < _targets.Count; i++)
        {
            var button = _targets[i];
            if (button == null) continue;
            bool held = false;
            foreach (var b in bindings)
            {
                if (muted) break;
                if (!ReferenceEquals(b.button, button)) continue;
                held = b.source switch
                {
                    BindingSource.Key => Input.GetKey((KeyCode)b.code),
                    BindingSource.Mouse => locked && Input.GetMouseButton(b.code),
                    BindingSource.Pad => pad != null && pad.GetButton((GamepadButton)b.code),
                    _ => wheelNow && (b.code == 0 || MathF.Sign(wheel) == b.code),
                };
                if (held) break;
            }
            if (held == _held[i]) continue;
            _held[i] = held;
            if (held) button.Press();
            else button.Release();
        }
        _wheelHeld = wheelNow;
        UpdateHints(pad);
    }

    Gamepad Pad()
    {
        var p = gamepadIndex < 0 ? Input.gamepad : Input.GetGamepad(gamepadIndex);
        return p != null && p.connected ? p : null;
    }

    static bool Any(KeyCode[] keys)
    {
        if (keys == null) return false;
        foreach (var k in keys)
            if (Input.GetKey(k)) return true;
        return false;
    }

    Vector2 MoveAxes(Gamepad pad)
    {
        float x = (Any(rightKeys) ? 1 : 0) - (Any(leftKeys) ? 1 : 0);
        float y = (Any(forwardKeys) ? 1 : 0) - (Any(backKeys) ? 1 : 0);
        var keys = new Vector2(x, y);
        if (keys != Vector2.Zero) keys = Vector2.Normalize(keys) * (Any(runKeys) ? runDeflection : walkDeflection);

        var stick = Vector2.Zero;
        if (pad != null)
        {
            stick = pad.leftStick;
            float m = stick.Length();
            if (!(m >= moveStickDeadZone) || m <= 0) stick = Vector2.Zero;
            else if (pad.GetButton(padRunButton)) stick = stick / m * runDeflection;
            else if (m > 1) stick /= m;
        }
        return stick.LengthSquared() > keys.LengthSquared() ? stick : keys;
    }

    void Look(Gamepad pad, bool locked)
    {
        var drag = Vector2.Zero;
        bool holding = false;
        if (locked)
        {
            var md = Input.mouseDelta;
            if (Time.frameCount > _mouseQuietUntil && md != Vector2.Zero) drag += new Vector2(md.X, invertLookY ? md.Y : -md.Y) * mouseSensitivity;
        }
        if (pad != null)
        {
            var s = pad.rightStick;
            float m = s.Length();
            if (m > lookStickDeadZone && m > 0)
            {
                float k = Math.Clamp((m - lookStickDeadZone) / MathF.Max(1e-3f, 1f - lookStickDeadZone), 0f, 1f);
                var v = s / m * (k * k) * lookStickSpeed * Time.unscaledDeltaTime;
                drag += new Vector2(v.X, invertLookY ? -v.Y : v.Y);
                holding = true;
            }
        }
        if (drag != Vector2.Zero) lookPad.AddDrag(drag);
        else if (holding) lookPad.HoldDrag();
    }

    void UpdateCursor()
    {
        bool want = _playing && !(unlockWhilePaused && Time.timeScale == 0f);
        if (want != _wantLock)
        {
            _wantLock = want;
            var owner = InputOwner.Current;
            if (want) owner.Claim(this, InputReceiver.Play);
            else owner.Release(this);
            if (want) SuspendNavigation();
            else RestoreNavigation();
        }
        // The frame that locks and the one after carry the free pointer's motion and the lock's own jump.
        bool locked = Cursor.lockState == CursorLockMode.Locked;
        if (locked && !_sawLocked) _mouseQuietUntil = Time.frameCount + 1;
        _sawLocked = locked;
    }

    void SuspendNavigation()
    {
        if (!suspendMenuNavigation || _navSuspended) return;
        var es = EventSystem.current;
        if (es == null) return;
        es.sendNavigationEvents = false;
        _navSuspended = true;
    }

    void RestoreNavigation()
    {
        if (!_navSuspended) return;
        _navSuspended = false;
        var es = EventSystem.current;
        if (es != null) es.sendNavigationEvents = true;
    }

    /// <summary>Rebuilds the list of bound buttons, keeping the held state of those still bound.</summary>
    void Sync()
    {
        _bindingsSeen = bindings.Count;
        var oldTargets = _targets.ToArray();
        var oldHeld = _held.ToArray();
        _targets.Clear();
        _held.Clear();
        foreach (var b in bindings)
        {
            if (b?.button == null || _targets.Contains(b.button)) continue;
            int was = Array.IndexOf(oldTargets, b.button);
            _targets.Add(b.button);
            _held.Add(was >= 0 && oldHeld[was]);
        }
        _hintMode = -1;
    }

    // ----- key hints -----

    [NonSerialized] int _hintMode = -1;

    void UpdateHints(Gamepad pad)
    {
        // Hints follow the device last used: a pad button or stick, or a key or mouse motion.
        if (pad != null && (pad.anyButtonDown || pad.leftStick.LengthSquared() > 0.25f || pad.rightStick.LengthSquared() > 0.25f)) _padHints = true;
        else if (_padHints && ((Input.anyKeyDown && pad == null) || Input.mouseDelta.LengthSquared() > 4f || AnyKeyboardKeyDown())) _padHints = false;
        int mode = !showHints ? 0 : _padHints ? 2 : 1;
        if (mode == _hintMode) return;
        _hintMode = mode;
        foreach (var button in _targets)
            if (button != null) button.hint = mode == 0 ? "" : HintFor(button, mode == 2);
    }

    bool AnyKeyboardKeyDown()
    {
        foreach (var b in bindings)
            if (b.source == BindingSource.Key && Input.GetKeyDown((KeyCode)b.code)) return true;
        return Input.GetKeyDown(KeyCode.W) || Input.GetKeyDown(KeyCode.A) || Input.GetKeyDown(KeyCode.S) || Input.GetKeyDown(KeyCode.D);
    }

    /// <summary>The first binding's name for the given device family, e.g. "R", "Space", "LMB", "RT".</summary>
    public string HintFor(TouchButton button, bool gamepad)
    {
        foreach (var b in bindings)
        {
            if (!ReferenceEquals(b.button, button)) continue;
            if (gamepad && b.source == BindingSource.Pad) return InputActions.PadName((GamepadButton)b.code);
            if (!gamepad && b.source == BindingSource.Key) return InputActions.KeyName((KeyCode)b.code);
            if (!gamepad && b.source == BindingSource.Mouse) return b.code switch { 0 => "LMB", 1 => "RMB", _ => "MMB" };
        }
        return "";
    }

    /// <summary>Every binding's name for the given device family, in binding order, joined by " / " ("Q / Wheel").</summary>
    public string AllHintsFor(TouchButton button, bool gamepad)
    {
        var names = new List<string>();
        foreach (var b in bindings)
        {
            if (!ReferenceEquals(b.button, button)) continue;
            string name = (gamepad, b.source) switch
            {
                (true, BindingSource.Pad) => InputActions.PadName((GamepadButton)b.code),
                (false, BindingSource.Key) => InputActions.KeyName((KeyCode)b.code),
                (false, BindingSource.Mouse) => b.code switch { 0 => "LMB", 1 => "RMB", _ => "MMB" },
                (false, BindingSource.Wheel) => "Wheel",
                _ => null,
            };
            if (name != null && !names.Contains(name)) names.Add(name);
        }
        return string.Join(" / ", names);
    }
}
