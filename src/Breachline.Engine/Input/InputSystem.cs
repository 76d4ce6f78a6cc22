using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// The runtime's view of its input backend for one frame: held state now and a frame ago, touch phases
/// derived from the fingers' ids, and the mouse acting as a touch on machines without a touch screen.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    /// <summary>Samples before any other system looks at input.</summary>
    public override int Order => -10000;

    static readonly int KeyCount = Enum.GetValues<KeyCode>().Cast<int>().Max() + 1;
    bool[] _keys = new bool[KeyCount], _keysBefore = new bool[KeyCount];
    readonly bool[] _mouse = new bool[3], _mouseBefore = new bool[3];
    // Held when the input owner handed input to someone else: read as up until released.
    readonly bool[] _keysSwallowed = new bool[KeyCount], _mouseSwallowed = new bool[3];
    Vector2 _mousePos, _mouseDelta, _scroll;
    string _typed = "";
    bool _anyKeyDown;

    readonly List<Touch> _touches = new();
    Touch[] _touchArray = Array.Empty<Touch>();
    bool _touchArrayDirty = true;
    readonly Dictionary<int, (Vector2 pos, Vector2 press)> _live = new(), _liveNext = new();
    bool _mouseTouchDown;
    Vector2 _mouseTouchPress, _mouseTouchLast;

    readonly List<Gamepad> _pads = new();
    CursorLockMode _lock = CursorLockMode.None;
    bool _cursorVisible = true;
    int _sampledFrame = -1;

    /// <summary>On a machine without a touch screen the left mouse button acts as a touch while the cursor is free.</summary>
    public bool mouseActsAsTouch = true;

    IInputBackend Backend => Runtime.InputBackend;

    public override void Initialize() => Sample();

    public override void OnPreUpdate()
    {
        if (_sampledFrame != Runtime.FrameCount) Sample();
    }

    /// <summary>Reads the backend once for the current frame.</summary>
    internal void Sample()
    {
        _sampledFrame = Runtime.FrameCount;
        var b = Backend;
        float dt = Runtime.TimeState.unscaledDeltaTime;

        (_keys, _keysBefore) = (_keysBefore, _keys);
        _anyKeyDown = false;
        for (int k = 1; k < KeyCount; k++)
        {
            var code = (KeyCode)k;
            bool down = code switch
            {
                KeyCode.Mouse0 => b.GetMouseButton(0),
                KeyCode.Mouse1 => b.GetMouseButton(1),
                KeyCode.Mouse2 => b.GetMouseButton(2),
                _ => b.GetKey(code),
            };
            _keys[k] = down;
            if (!down) _keysSwallowed[k] = false;
            if (down && !_keysBefore[k]) _anyKeyDown = true;
        }
        _typed = b.TypedText ?? "";

        Array.Copy(_mouse, _mouseBefore, 3);
        for (int i = 0; i < 3; i++)
        {
            _mouse[i] = b.GetMouseButton(i);
            if (!_mouse[i]) _mouseSwallowed[i] = false;
        }
        _mousePos = b.MousePosition;
        _mouseDelta = b.MouseDelta;
        _scroll = b.MouseScroll;

        SampleTouches(b, dt);

        int slots = Math.Max(0, b.GamepadSlots);
        while (_pads.Count < slots) _pads.Add(new Gamepad { index = _pads.Count });
        for (int i = 0; i < _pads.Count; i++)
        {
            var p = _pads[i];
            p._before = p._connected ? p._now : default;
            if (i < slots && b.GetGamepad(i, out var st))
            {
                st.Set(GamepadButton.LeftTrigger, st.leftTrigger > 0.5f);
                st.Set(GamepadButton.RightTrigger, st.rightTrigger > 0.5f);
                p._now = st;
                p._swallowed &= st.buttons;
                p._connected = true;
                if (p.anyButtonDown) _anyKeyDown = true;
            }
            else
            {
                p._now = default;
                p._swallowed = 0;
                p._connected = false;
            }
        }
    }

    void SampleTouches(IInputBackend b, float dt)
    {
        _touches.Clear();
        _touchArrayDirty = true;
        _liveNext.Clear();
        int n = b.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var raw = b.GetTouch(i);
            bool known = _live.TryGetValue(raw.id, out var prev);
            if (raw.lifted || raw.canceled)
            {
                if (!known) prev = (raw.position, raw.position);
                _touches.Add(new Touch
                {
                    fingerId = raw.id, position = raw.position, deltaPosition = raw.position - prev.pos, pressPosition = prev.press,
                    deltaTime = dt, tapCount = 1, phase = raw.canceled ? TouchPhase.Canceled : TouchPhase.Ended,
                });
                continue;
            }
            var press = known ? prev.press : raw.position;
            var delta = known ? raw.position - prev.pos : Vector2.Zero;
            _touches.Add(new Touch
            {
                fingerId = raw.id, position = raw.position, deltaPosition = delta, pressPosition = press, deltaTime = dt, tapCount = 1,
                phase = !known ? TouchPhase.Began : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary,
            });
            _liveNext[raw.id] = (raw.position, press);
        }
        // A finger that vanished without a last report ended where it was last seen.
        foreach (var (id, prev) in _live)
        {
            if (_liveNext.ContainsKey(id) || Reported(id)) continue;
            _touches.Add(new Touch { fingerId = id, position = prev.pos, pressPosition = prev.press, deltaTime = dt, tapCount = 1, phase = TouchPhase.Ended });
        }
        _live.Clear();
        foreach (var kv in _liveNext) _live[kv.Key] = kv.Value;

        SampleMouseTouch(b, dt);
    }

    bool Reported(int id)
    {
        foreach (var t in _touches) if (t.fingerId == id) return true;
        return false;
    }

    void SampleMouseTouch(IInputBackend b, float dt)
    {
        bool acts = MouseTouchActive;
        bool held = acts && _mouse[0];
        if (held && !_mouseTouchDown)
        {
            _mouseTouchDown = true;
            _mouseTouchPress = _mouseTouchLast = _mousePos;
            _touches.Add(new Touch { fingerId = Input.MouseFingerId, position = _mousePos, pressPosition = _mousePos, deltaTime = dt, tapCount = 1, phase = TouchPhase.Began });
        }
        else if (held)
        {
            var delta = _mousePos - _mouseTouchLast;
            _mouseTouchLast = _mousePos;
            _touches.Add(new Touch
            {
                fingerId = Input.MouseFingerId, position = _mousePos, deltaPosition = delta, pressPosition = _mouseTouchPress, deltaTime = dt, tapCount = 1,
                phase = delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary,
            });
        }
        else if (_mouseTouchDown)
        {
            _mouseTouchDown = false;
            // Locking the cursor mid-press takes the touch away rather than lifting it.
            _touches.Add(new Touch
            {
                fingerId = Input.MouseFingerId, position = acts ? _mousePos : _mouseTouchLast, deltaPosition = acts ? _mousePos - _mouseTouchLast : Vector2.Zero,
                pressPosition = _mouseTouchPress, deltaTime = dt, tapCount = 1, phase = acts ? TouchPhase.Ended : TouchPhase.Canceled,
            });
        }
    }

    /// <summary>Whether the left mouse button is turned into a touch this frame.</summary>
    public bool MouseTouchActive => mouseActsAsTouch && !Backend.HasTouchScreen && Backend.MousePresent && _lock == CursorLockMode.None;

    /// <summary>
    /// Keys, mouse buttons and pad buttons held now read as up until they are released (their release is still
    /// reported), so a press that handed input to someone else does not also act for them.
    /// </summary>
    public void SwallowHeld()
    {
        for (int k = 1; k < KeyCount; k++) if (_keys[k]) _keysSwallowed[k] = true;
        for (int i = 0; i < 3; i++) if (_mouse[i]) _mouseSwallowed[i] = true;
        foreach (var p in _pads) p._swallowed = p._now.buttons;
    }

    public bool GetKey(KeyCode k) => (uint)k < (uint)KeyCount && _keys[(int)k] && !_keysSwallowed[(int)k];
    public bool GetKeyDown(KeyCode k) => (uint)k < (uint)KeyCount && _keys[(int)k] && !_keysBefore[(int)k] && !_keysSwallowed[(int)k];
    public bool GetKeyUp(KeyCode k) => (uint)k < (uint)KeyCount && !_keys[(int)k] && _keysBefore[(int)k];
    public bool AnyKey
    {
        get
        {
            for (int k = 1; k < KeyCount; k++) if (_keys[k]) return true;
            foreach (var p in _pads) if (p._connected && p._now.buttons != 0) return true;
            return false;
        }
    }
    public bool AnyKeyDown => _anyKeyDown;
    public string TypedText => _typed;

    public bool GetMouseButton(int i) => (uint)i < 3 && _mouse[i] && !_mouseSwallowed[i];
    public bool GetMouseButtonDown(int i) => (uint)i < 3 && _mouse[i] && !_mouseBefore[i] && !_mouseSwallowed[i];
    public bool GetMouseButtonUp(int i) => (uint)i < 3 && !_mouse[i] && _mouseBefore[i];
    public Vector2 MousePosition => _mousePos;
    public Vector2 MouseDelta => _mouseDelta;
    public Vector2 MouseScroll => _scroll;
    public bool MousePresent => Backend.MousePresent;

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int i)
    {
        if ((uint)i >= (uint)_touches.Count) throw new ArgumentOutOfRangeException(nameof(i), $"Touch {i} asked for, {_touches.Count} touches this frame");
        return _touches[i];
    }
    public Touch[] Touches
    {
        get
        {
            if (_touchArrayDirty)
            {
                if (_touchArray.Length != _touches.Count) _touchArray = new Touch[_touches.Count];
                _touches.CopyTo(_touchArray);
                _touchArrayDirty = false;
            }
            return _touchArray;
        }
    }
    internal List<Touch> TouchList => _touches;

    public int GamepadCount => _pads.Count;
    public Gamepad GetGamepad(int i) => (uint)i < (uint)_pads.Count ? _pads[i] : null;
    public Gamepad FirstGamepad
    {
        get
        {
            foreach (var p in _pads) if (p._connected) return p;
            return null;
        }
    }

    public CursorLockMode CursorLock
    {
        get => _lock;
        set
        {
            if (_lock == value) return;
            _lock = value;
            Backend.SetCursor(_lock, _cursorVisible);
        }
    }

    public bool CursorVisible
    {
        get => _cursorVisible;
        set
        {
            if (_cursorVisible == value) return;
            _cursorVisible = value;
            Backend.SetCursor(_lock, _cursorVisible);
        }
    }
}
