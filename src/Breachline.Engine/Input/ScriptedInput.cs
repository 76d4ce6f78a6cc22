using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// An input backend driven by a test, frame by frame. Calls between two frames change what the next
/// frame samples; a press and release before the same frame still reads as held for that one frame.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public bool Sampled, LiftRequested, Lifted, Canceled;
    }

    readonly HashSet<KeyCode> _keys = new(), _keysToRelease = new(), _keysUnsampled = new();
    readonly bool[] _buttons = new bool[3], _buttonsUnsampled = new bool[3], _buttonsToRelease = new bool[3];
    readonly List<Finger> _fingers = new();
    readonly List<RawTouch> _frameTouches = new();
    readonly GamepadState?[] _pads = new GamepadState?[4];
    readonly System.Text.StringBuilder _typing = new();

    HashSet<KeyCode> _frameKeys = new();
    readonly bool[] _frameButtons = new bool[3];
    Vector2 _mouse, _frameMouse, _mouseDeltaAccum, _scrollAccum, _frameDelta, _frameScroll;
    string _frameTyped = "";

    /// <summary>Whether the device has a touch screen (then the mouse is not a touch). Default: no.</summary>
    public bool hasTouchScreen;
    /// <summary>Whether a mouse is attached. Default: yes.</summary>
    public bool mousePresent = true;
    /// <summary>Whether the window has the focus. Default: yes.</summary>
    public bool hasFocus = true;
    public bool HasFocus => hasFocus;
    public CursorLockMode CursorMode { get; private set; }
    public bool CursorShown { get; private set; } = true;
    public bool FullScreen { get; set; }
    public int Frames { get; private set; }

    public void NewFrame()
    {
        Frames++;
        _frameKeys = new HashSet<KeyCode>(_keys);
        foreach (var k in _keysToRelease) _keys.Remove(k);
        _keysToRelease.Clear();
        _keysUnsampled.Clear();
        for (int i = 0; i < 3; i++)
        {
            _frameButtons[i] = _buttons[i];
            if (_buttonsToRelease[i]) { _buttons[i] = false; _buttonsToRelease[i] = false; }
            _buttonsUnsampled[i] = false;
        }
        _frameMouse = _mouse;
        _frameDelta = _mouseDeltaAccum; _mouseDeltaAccum = Vector2.Zero;
        _frameScroll = _scrollAccum; _scrollAccum = Vector2.Zero;
        _frameTyped = _typing.ToString(); _typing.Clear();

        _frameTouches.Clear();
        foreach (var f in _fingers)
        {
            if (f.LiftRequested && f.Sampled) f.Lifted = true;
            _frameTouches.Add(new RawTouch(f.Id, f.Position, f.Lifted, f.Canceled));
            f.Sampled = true;
        }
        _fingers.RemoveAll(f => f.Lifted || f.Canceled);
    }

    // ----- keyboard -----

    public void Press(KeyCode key)
    {
        _keys.Add(key);
        _keysToRelease.Remove(key);
        _keysUnsampled.Add(key);
    }

    public void Release(KeyCode key)
    {
        if (_keysUnsampled.Contains(key)) _keysToRelease.Add(key); // let the next frame see the press first
        else _keys.Remove(key);
    }

    /// <summary>Press now, released after the next frame has seen it.</summary>
    public void Tap(KeyCode key) { Press(key); Release(key); }

    public void Type(string text) => _typing.Append(text);

    // ----- mouse -----

    public void MoveMouse(Vector2 position)
    {
        _mouseDeltaAccum += position - _mouse;
        _mouse = position;
    }

    public void MoveMouse(float x, float y) => MoveMouse(new Vector2(x, y));

    /// <summary>Relative motion only, as while the cursor is locked: the position stays.</summary>
    public void MoveMouseBy(Vector2 delta) => _mouseDeltaAccum += delta;

    public void PressMouse(int button = 0)
    {
        _buttons[button] = true;
        _buttonsToRelease[button] = false;
        _buttonsUnsampled[button] = true;
    }

    public void ReleaseMouse(int button = 0)
    {
        if (_buttonsUnsampled[button]) _buttonsToRelease[button] = true;
        else _buttons[button] = false;
    }

    public void Scroll(Vector2 delta) => _scrollAccum += delta;

    // ----- touches -----

    public void TouchDown(int id, Vector2 position)
    {
        if (_fingers.Exists(f => f.Id == id && !f.LiftRequested)) throw new InvalidOperationException($"Finger {id} is already down");
        _fingers.Add(new Finger { Id = id, Position = position });
    }

    public void TouchMove(int id, Vector2 position) => Find(id).Position = position;

    /// <summary>Lifts the finger: the next frame reports it ended (after having seen it down at least once).</summary>
    public void TouchUp(int id) => Find(id).LiftRequested = true;

    /// <summary>The system takes the touch away: the next frame reports it cancelled.</summary>
    public void TouchCancel(int id) => Find(id).Canceled = true;

    Finger Find(int id) => _fingers.Find(f => f.Id == id && !f.LiftRequested) ?? throw new InvalidOperationException($"Finger {id} is not down");

    // ----- gamepads -----

    public void SetGamepad(int index, GamepadState state) => _pads[index] = state;

    public void SetGamepadButton(int index, GamepadButton button, bool down)
    {
        var s = _pads[index] ?? default;
        s.Set(button, down);
        _pads[index] = s;
    }

    public void DisconnectGamepad(int index) => _pads[index] = null;

    // ----- the contract -----

    public bool GetKey(KeyCode key) => _frameKeys.Contains(key);
    public string TypedText => _frameTyped;
    public bool MousePresent => mousePresent;
    public Vector2 MousePosition => _frameMouse;
    public Vector2 MouseDelta => _frameDelta;
    public Vector2 MouseScroll => _frameScroll;
    public bool GetMouseButton(int button) => (uint)button < 3 && _frameButtons[button];
    public bool HasTouchScreen => hasTouchScreen;
    public int TouchCount => _frameTouches.Count;
    public RawTouch GetTouch(int index) => _frameTouches[index];
    public int GamepadSlots => _pads.Length;

    public bool GetGamepad(int index, out GamepadState state)
    {
        state = _pads[index] ?? default;
        return _pads[index].HasValue;
    }

    public void SetCursor(CursorLockMode mode, bool visible)
    {
        CursorMode = mode;
        CursorShown = visible;
    }
}
