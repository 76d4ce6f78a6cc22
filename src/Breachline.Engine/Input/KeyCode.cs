namespace Breachline.Engine;

/// <summary>Keys of the keyboard, and the three mouse buttons for code that reads them as keys.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter, KeypadEquals,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Space, Return, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftCommand, RightCommand,
    CapsLock, ScrollLock, Numlock, Print, Pause, Menu,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Quote, BackQuote, Comma, Period, Slash,
    Mouse0, Mouse1, Mouse2,
}

public enum CursorLockMode { None, Locked }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen during one frame.</summary>
public struct Touch
{
    /// <summary>Stable for the life of the finger; the mouse acting as a touch uses <see cref="Input.MouseFingerId"/>.</summary>
    public int fingerId;
    /// <summary>Pixels from the window's top-left.</summary>
    public System.Numerics.Vector2 position;
    /// <summary>Motion since the previous frame (zero on Began).</summary>
    public System.Numerics.Vector2 deltaPosition;
    /// <summary>Where the finger went down.</summary>
    public System.Numerics.Vector2 pressPosition;
    /// <summary>Unscaled seconds since the previous frame.</summary>
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase;
}
