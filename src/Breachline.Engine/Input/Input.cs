using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Keyboard, mouse, touches and gamepads of the running game, as sampled at the start of the frame.
/// Reads the current runtime's input backend, so each runtime (each test) has its own state.
/// </summary>
public static class Input
{
    /// <summary>Finger id of the mouse acting as a touch; real touch ids are small and never reach it.</summary>
    public const int MouseFingerId = 1000;

    static InputSystem S => Runtime.Require().GetSystem<InputSystem>();

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool anyKey => S.AnyKey;
    /// <summary>A key, mouse button or gamepad button went down this frame.</summary>
    public static bool anyKeyDown => S.AnyKeyDown;
    /// <summary>Characters typed during the last frame.</summary>
    public static string inputString => S.TypedText;

    /// <summary>Pixels from the window's top-left, like Camera.WorldToScreenPoint and the UI.</summary>
    public static Vector2 mousePosition => S.MousePosition;
    /// <summary>Raw mouse motion since the previous frame in pixels; keeps working while the cursor is locked.</summary>
    public static Vector2 mouseDelta => S.MouseDelta;
    /// <summary>Wheel motion this frame; y &gt; 0 when rolled away from the user.</summary>
    public static Vector2 mouseScrollDelta => S.MouseScroll;
    public static bool mousePresent => S.MousePresent;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>Touches of this frame, the mouse acting as a touch included (see <see cref="mouseActsAsTouch"/>).</summary>
    public static int touchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    /// <summary>This frame's touches; the array is reused, copy it to keep it.</summary>
    public static Touch[] touches => S.Touches;
    public static bool touchSupported => Runtime.Require().InputBackend.HasTouchScreen;
    /// <summary>Without a touch screen the left mouse button is a touch (fingerId <see cref="MouseFingerId"/>), except while the cursor is locked.</summary>
    public static bool mouseActsAsTouch
    {
        get => S.mouseActsAsTouch;
        set => S.mouseActsAsTouch = value;
    }

    /// <summary>The first connected gamepad, or null.</summary>
    public static Gamepad gamepad => S.FirstGamepad;
    public static int gamepadCount => S.GamepadCount;
    /// <summary>The gamepad slot <paramref name="index"/>, or null when the backend has no such slot.</summary>
    public static Gamepad GetGamepad(int index) => S.GetGamepad(index);

    /// <summary>
    /// Named axes: "Horizontal" and "Vertical" (WASD, arrows, left stick; -1..1, vertical up is +1),
    /// "Mouse X" and "Mouse Y" (raw motion in pixels, y up), "Mouse ScrollWheel".
    /// </summary>
    public static float GetAxisRaw(string axis)
    {
        var s = S;
        var pad = s.FirstGamepad;
        switch (axis)
        {
            case "Horizontal":
            {
                float k = (s.GetKey(KeyCode.D) || s.GetKey(KeyCode.RightArrow) ? 1 : 0) - (s.GetKey(KeyCode.A) || s.GetKey(KeyCode.LeftArrow) ? 1 : 0);
                float p = pad?.leftStick.X ?? 0;
                return Math.Clamp(MathF.Abs(p) > MathF.Abs(k) ? p : k, -1f, 1f);
            }
            case "Vertical":
            {
                float k = (s.GetKey(KeyCode.W) || s.GetKey(KeyCode.UpArrow) ? 1 : 0) - (s.GetKey(KeyCode.S) || s.GetKey(KeyCode.DownArrow) ? 1 : 0);
                float p = pad?.leftStick.Y ?? 0;
                return Math.Clamp(MathF.Abs(p) > MathF.Abs(k) ? p : k, -1f, 1f);
            }
            case "Mouse X": return s.MouseDelta.X;
            case "Mouse Y": return -s.MouseDelta.Y;
            case "Mouse ScrollWheel": return s.MouseScroll.Y;
            default: throw new ArgumentException($"Input axis '{axis}' is not known (Horizontal, Vertical, Mouse X, Mouse Y, Mouse ScrollWheel)", nameof(axis));
        }
    }

    public static float GetAxis(string axis) => GetAxisRaw(axis);
}

/// <summary>The mouse cursor: free or locked to the window for mouse look.</summary>
public static class Cursor
{
    static InputSystem S => Runtime.Require().GetSystem<InputSystem>();

    /// <summary>Locked hides the cursor and pins it; Input.mouseDelta still reports motion.</summary>
    public static CursorLockMode lockState
    {
        get => S.CursorLock;
        set => S.CursorLock = value;
    }

    public static bool visible
    {
        get => S.CursorVisible;
        set => S.CursorVisible = value;
    }
}

/// <summary>The drawable area of the window.</summary>
public static class Screen
{
    public static int width => Runtime.Current?.Renderer?.Width ?? 1280;
    public static int height => Runtime.Current?.Renderer?.Height ?? 720;

    /// <summary>Whether the window covers the screen; setting it asks the host to switch.</summary>
    public static bool fullScreen
    {
        get => Runtime.Require().InputBackend.FullScreen;
        set => Runtime.Require().InputBackend.FullScreen = value;
    }
}
