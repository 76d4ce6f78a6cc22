/*
 * Takes a snapshot of raylib's input in NewFrame and answers the key, mouse, touch and gamepad
 * getters from it, so callers within one frame see the same values. NewFrame therefore has to run
 * before the getters are read, and inside it the mouse position comes before SampleTouches, which
 * compares against it. HasFocus and FullScreen skip the snapshot and ask raylib directly.
 * SetCursor acts at once and records the lock mode, which NewFrame applies again if the cursor has
 * come loose.
 */
using System.Numerics;
using System.Text;
using Breachline.Engine;
using Rl = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Breachline.Desktop;

/// <summary>
/// Keyboard, mouse, touches and gamepads from raylib, sampled once a frame. A key or button pressed and
/// released between two frames still reads as held for one. raylib on the desktop reports the mouse as
/// touch point 0; that echo is left out, so the engine's mouse-as-touch rule decides.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    const int PadSlots = 4;
    static readonly (KeyCode code, Rl.KeyboardKey key)[] Keys = BuildKeyTable();
    /// <summary>
    /// Static initialisers run from top to bottom, so this must stay below Keys. ToDictionary
    /// throws on a repeated key, so a raylib key may appear only once in the table.
    /// </summary>
    static readonly Dictionary<int, KeyCode> ByRaylibKey = Keys.ToDictionary(k => (int)k.key, k => k.code);
    /// <summary>
    /// Indexed by the numeric value of KeyCode; sizing it by the largest value plus one keeps each
    /// cast from the key table in range.
    /// </summary>
    readonly bool[] _keys = new bool[Enum.GetValues<KeyCode>().Cast<int>().Max() + 1];
    readonly bool[] _buttons = new bool[3];
    readonly RawTouch[] _touches = new RawTouch[10];
    int _touchCount;
    /// <summary>
    /// Set by the first touch that is not the mouse echo and not cleared again. From then on the
    /// echo filter is off and HasTouchScreen reports true.
    /// </summary>
    bool _sawRealTouch;
    readonly GamepadState[] _pads = new GamepadState[PadSlots];
    readonly bool[] _padConnected = new bool[PadSlots];
    Vector2 _mouse, _delta, _scroll;
    readonly StringBuilder _typed = new();
    string _typedText = "";
    CursorLockMode _lock;
    bool _visible = true;

    /// <summary>
    /// Call once a frame: the loops below empty raylib's key and character queues, so a second call
    /// in the same frame would leave the typed text blank.
    /// </summary>
    public void NewFrame()
    {
        // Overwrites the entry of each mapped key, which also clears last frame's state. It has to
        // come before the queue loop, which only ever sets entries to true.
        foreach (var (code, key) in Keys)
            _keys[(int)code] = Raylib.IsKeyDown(key) || Raylib.IsKeyPressed(key);
        // A tap shorter than a frame leaves no key state behind, only an entry in the press queue.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (ByRaylibKey.TryGetValue(k, out var code)) _keys[(int)code] = true;

        _typed.Clear();
        // Control codes (below 32, and 127) are dropped, so Backspace or Enter can't end up in the
        // text. A code point above 0xFFFF is appended as two chars, a surrogate pair.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127) _typed.Append(char.ConvertFromUtf32(c));
        _typedText = _typed.Length == 0 ? "" : _typed.ToString();

        // The slots are 0 left, 1 right and 2 middle; GetMouseButton takes the same numbers.
        _buttons[0] = Raylib.IsMouseButtonDown(Rl.MouseButton.Left) || Raylib.IsMouseButtonPressed(Rl.MouseButton.Left);
        _buttons[1] = Raylib.IsMouseButtonDown(Rl.MouseButton.Right) || Raylib.IsMouseButtonPressed(Rl.MouseButton.Right);
        _buttons[2] = Raylib.IsMouseButtonDown(Rl.MouseButton.Middle) || Raylib.IsMouseButtonPressed(Rl.MouseButton.Middle);
        _mouse = Raylib.GetMousePosition();
        _delta = Raylib.GetMouseDelta();
        _scroll = Raylib.GetMouseWheelMoveV();

        SampleTouches();

        // An absent pad is reset to default, so a stick held while it was unplugged doesn't stay
        // pushed.
        for (int i = 0; i < PadSlots; i++)
        {
            _padConnected[i] = Raylib.IsGamepadAvailable(i);
            _pads[i] = _padConnected[i] ? ReadPad(i) : default;
        }

        // The host may have switched the window (F11); keep the cursor as the game asked.
        if (_lock == CursorLockMode.Locked && !Raylib.IsCursorHidden()) Raylib.DisableCursor();
    }

    void SampleTouches()
    {
        _touchCount = 0;
        // Points beyond the ten slots of _touches are ignored.
        int n = Math.Min(Raylib.GetTouchPointCount(), _touches.Length);
        for (int i = 0; i < n; i++)
        {
            // The echo test compares squared distance with 0.25, which is half a pixel. With the
            // cursor at (100, 100), a lone point at (100.3, 100.3) gives 0.18 and is skipped,
            // while one at (101, 100) gives 1 and counts as a finger. Two or more points at once
            // are accepted as real without the distance test.
            var p = Raylib.GetTouchPosition(i);
            int id = Raylib.GetTouchPointId(i);
            // The desktop backend mirrors the pressed mouse as touch 0 at the cursor: not a finger.
            if (!_sawRealTouch && n == 1 && Vector2.DistanceSquared(p, _mouse) < 0.25f) continue;
            _sawRealTouch = true;
            // Kept touches are packed from slot 0, so valid indices run from 0 to TouchCount - 1
            // even when a point was skipped.
            _touches[_touchCount++] = new RawTouch(id, p);
        }
    }

    /// <summary>
    /// Builds the state of one connected pad. Triggers are mapped from raw -1..1 to 0..1, so a raw
    /// 0 reads as 0.5, and the clamp holds back drivers that overshoot.
    /// </summary>
    static GamepadState ReadPad(int i)
    {
        var s = new GamepadState
        {
            // raylib's y axes grow downwards; the engine's sticks point up when pushed away.
            leftStick = new Vector2(Raylib.GetGamepadAxisMovement(i, Rl.GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(i, Rl.GamepadAxis.LeftY)),
            rightStick = new Vector2(Raylib.GetGamepadAxisMovement(i, Rl.GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(i, Rl.GamepadAxis.RightY)),
            // Triggers run from -1 released to 1 pulled.
            leftTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(i, Rl.GamepadAxis.LeftTrigger) + 1f) / 2f, 0f, 1f),
            rightTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(i, Rl.GamepadAxis.RightTrigger) + 1f) / 2f, 0f, 1f),
        };
        // The dead zone looks at the stick's length, not at each axis: (0.05, 0.05) is about 0.07
        // long and becomes zero, while (0.5, 0.03) keeps its small y. Values past the threshold
        // are not rescaled.
        s.leftStick = DeadZone(s.leftStick);
        s.rightStick = DeadZone(s.rightStick);
        // raylib names the face buttons by position, so A is the lower one, B the right, X the
        // left and Y the upper.
        Set(ref s, i, GamepadButton.A, Rl.GamepadButton.RightFaceDown);
        Set(ref s, i, GamepadButton.B, Rl.GamepadButton.RightFaceRight);
        Set(ref s, i, GamepadButton.X, Rl.GamepadButton.RightFaceLeft);
        Set(ref s, i, GamepadButton.Y, Rl.GamepadButton.RightFaceUp);
        // Trigger1 is the shoulder button; the analogue triggers were already read as axes above.
        Set(ref s, i, GamepadButton.LeftShoulder, Rl.GamepadButton.LeftTrigger1);
        Set(ref s, i, GamepadButton.RightShoulder, Rl.GamepadButton.RightTrigger1);
        Set(ref s, i, GamepadButton.LeftStick, Rl.GamepadButton.LeftThumb);
        Set(ref s, i, GamepadButton.RightStick, Rl.GamepadButton.RightThumb);
        Set(ref s, i, GamepadButton.DpadUp, Rl.GamepadButton.LeftFaceUp);
        Set(ref s, i, GamepadButton.DpadDown, Rl.GamepadButton.LeftFaceDown);
        Set(ref s, i, GamepadButton.DpadLeft, Rl.GamepadButton.LeftFaceLeft);
        Set(ref s, i, GamepadButton.DpadRight, Rl.GamepadButton.LeftFaceRight);
        Set(ref s, i, GamepadButton.Start, Rl.GamepadButton.MiddleRight);
        Set(ref s, i, GamepadButton.Back, Rl.GamepadButton.MiddleLeft);
        Set(ref s, i, GamepadButton.Guide, Rl.GamepadButton.Middle);
        return s;
    }

    // Worn sticks rest a little off centre.
    static Vector2 DeadZone(Vector2 v) => v.LengthSquared() < 0.08f * 0.08f ? Vector2.Zero : v;

    /// <summary>
    /// Pressed is combined with down so that a tap shorter than a frame still counts, as with keys
    /// and mouse buttons.
    /// </summary>
    static void Set(ref GamepadState s, int pad, GamepadButton b, Rl.GamepadButton rb) =>
        s.Set(b, Raylib.IsGamepadButtonDown(pad, rb) || Raylib.IsGamepadButtonPressed(pad, rb));

    /// <summary>
    /// The cast to uint turns a negative value into a huge one, so a single comparison covers both
    /// ends. Keys missing from the table read as not held.
    /// </summary>
    public bool GetKey(KeyCode key) => (uint)key < (uint)_keys.Length && _keys[(int)key];
    public string TypedText => _typedText;
    public bool MousePresent => true;
    public bool HasFocus => Raylib.IsWindowFocused();
    public Vector2 MousePosition => _mouse;
    public Vector2 MouseDelta => _delta;
    public Vector2 MouseScroll => _scroll;
    public bool GetMouseButton(int button) => (uint)button < 3 && _buttons[button];
    public bool HasTouchScreen => _sawRealTouch;
    public int TouchCount => _touchCount;
    /// <summary>
    /// The index must be below TouchCount; the slots after it may still hold touches from earlier
    /// frames.
    /// </summary>
    public RawTouch GetTouch(int index) => _touches[index];
    public int GamepadSlots => PadSlots;

    public bool GetGamepad(int index, out GamepadState state)
    {
        // An index out of range and an unplugged pad give the same answer: false and a default
        // state.
        bool ok = (uint)index < PadSlots && _padConnected[index];
        state = ok ? _pads[index] : default;
        return ok;
    }

    public void SetCursor(CursorLockMode mode, bool visible)
    {
        // raylib is called only when the mode changes, so this can be called every frame. Any mode
        // other than Locked frees the cursor.
        if (mode != _lock)
        {
            if (mode == CursorLockMode.Locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _lock = mode;
        }
        _visible = visible;
        // Visibility is applied only while unlocked, and after the mode switch, because
        // EnableCursor shows the cursor. Going from Locked to None with visible false enables it
        // and then hides it in the same call.
        if (_lock == CursorLockMode.None)
        {
            if (_visible && Raylib.IsCursorHidden()) Raylib.ShowCursor();
            else if (!_visible && !Raylib.IsCursorHidden()) Raylib.HideCursor();
        }
    }

    public bool FullScreen
    {
        get => Raylib.IsWindowState(Rl.ConfigFlags.BorderlessWindowMode);
        // raylib offers only a toggle, so the current state is compared first; otherwise setting
        // true twice would leave full screen again.
        set
        {
            // The same switch as the host's F11: a borderless window over the monitor.
            if (value != FullScreen) Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>
    /// Pairs engine keys with raylib keys for NewFrame. The loops rely on both enums numbering
    /// letters, digits and function keys in unbroken runs: i = 2 pairs C with C.
    /// </summary>
    static (KeyCode, Rl.KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, Rl.KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, Rl.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, Rl.KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, Rl.KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, Rl.KeyboardKey.F1 + i));
        // Keys outside such runs are paired one by one. A new key belongs here, or it will never
        // read as held.
        list.AddRange(new (KeyCode, Rl.KeyboardKey)[]
        {
            (KeyCode.KeypadPeriod, Rl.KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, Rl.KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, Rl.KeyboardKey.KpMultiply), (KeyCode.KeypadMinus, Rl.KeyboardKey.KpSubtract),
            (KeyCode.KeypadPlus, Rl.KeyboardKey.KpAdd), (KeyCode.KeypadEnter, Rl.KeyboardKey.KpEnter), (KeyCode.KeypadEquals, Rl.KeyboardKey.KpEqual),
            (KeyCode.UpArrow, Rl.KeyboardKey.Up), (KeyCode.DownArrow, Rl.KeyboardKey.Down),
            (KeyCode.LeftArrow, Rl.KeyboardKey.Left), (KeyCode.RightArrow, Rl.KeyboardKey.Right),
            (KeyCode.Space, Rl.KeyboardKey.Space), (KeyCode.Return, Rl.KeyboardKey.Enter), (KeyCode.Escape, Rl.KeyboardKey.Escape),
            (KeyCode.Tab, Rl.KeyboardKey.Tab), (KeyCode.Backspace, Rl.KeyboardKey.Backspace), (KeyCode.Delete, Rl.KeyboardKey.Delete),
            (KeyCode.Insert, Rl.KeyboardKey.Insert), (KeyCode.Home, Rl.KeyboardKey.Home), (KeyCode.End, Rl.KeyboardKey.End),
            (KeyCode.PageUp, Rl.KeyboardKey.PageUp), (KeyCode.PageDown, Rl.KeyboardKey.PageDown),
            (KeyCode.LeftShift, Rl.KeyboardKey.LeftShift), (KeyCode.RightShift, Rl.KeyboardKey.RightShift),
            (KeyCode.LeftControl, Rl.KeyboardKey.LeftControl), (KeyCode.RightControl, Rl.KeyboardKey.RightControl),
            (KeyCode.LeftAlt, Rl.KeyboardKey.LeftAlt), (KeyCode.RightAlt, Rl.KeyboardKey.RightAlt),
            (KeyCode.LeftCommand, Rl.KeyboardKey.LeftSuper), (KeyCode.RightCommand, Rl.KeyboardKey.RightSuper),
            (KeyCode.CapsLock, Rl.KeyboardKey.CapsLock), (KeyCode.ScrollLock, Rl.KeyboardKey.ScrollLock), (KeyCode.Numlock, Rl.KeyboardKey.NumLock),
            (KeyCode.Print, Rl.KeyboardKey.PrintScreen), (KeyCode.Pause, Rl.KeyboardKey.Pause), (KeyCode.Menu, Rl.KeyboardKey.KeyboardMenu),
            (KeyCode.Minus, Rl.KeyboardKey.Minus), (KeyCode.Equals, Rl.KeyboardKey.Equal), (KeyCode.LeftBracket, Rl.KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, Rl.KeyboardKey.RightBracket), (KeyCode.Backslash, Rl.KeyboardKey.Backslash), (KeyCode.Semicolon, Rl.KeyboardKey.Semicolon),
            (KeyCode.Quote, Rl.KeyboardKey.Apostrophe), (KeyCode.BackQuote, Rl.KeyboardKey.Grave), (KeyCode.Comma, Rl.KeyboardKey.Comma),
            (KeyCode.Period, Rl.KeyboardKey.Period), (KeyCode.Slash, Rl.KeyboardKey.Slash),
        });
        return list.ToArray();
    }
}
