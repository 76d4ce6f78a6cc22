using System.Numerics;

namespace Breachline.Engine;

/// <summary>Buttons of a gamepad in the common layout; the face buttons by position (A bottom, B right, X left, Y top).</summary>
public enum GamepadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    LeftTrigger, RightTrigger,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Start, Back, Guide,
}

/// <summary>What a gamepad reports in one frame. Stick y is positive when pushed away from the player.</summary>
public struct GamepadState
{
    public Vector2 leftStick, rightStick;
    /// <summary>0 released .. 1 fully pulled.</summary>
    public float leftTrigger, rightTrigger;
    /// <summary>Bits by <see cref="GamepadButton"/>; the triggers count as buttons past half travel.</summary>
    public uint buttons;

    public readonly bool Get(GamepadButton b) => (buttons & (1u << (int)b)) != 0;

    public void Set(GamepadButton b, bool down)
    {
        if (down) buttons |= 1u << (int)b;
        else buttons &= ~(1u << (int)b);
    }
}

/// <summary>One gamepad slot as the game sees it: held state plus what changed this frame.</summary>
public sealed class Gamepad
{
    internal GamepadState _now, _before;
    internal bool _connected;
    // Buttons held when input changed hands; they read as up until released.
    internal uint _swallowed;

    public int index { get; internal set; }
    public bool connected => _connected;
    public Vector2 leftStick => _now.leftStick;
    public Vector2 rightStick => _now.rightStick;
    public float leftTrigger => _now.leftTrigger;
    public float rightTrigger => _now.rightTrigger;
    public GamepadState state => _now;

    public bool GetButton(GamepadButton b) => _now.Get(b) && !Swallowed(b);
    public bool GetButtonDown(GamepadButton b) => _now.Get(b) && !_before.Get(b) && !Swallowed(b);
    public bool GetButtonUp(GamepadButton b) => !_now.Get(b) && _before.Get(b);
    public bool anyButtonDown => (_now.buttons & ~_before.buttons & ~_swallowed) != 0;

    bool Swallowed(GamepadButton b) => (_swallowed & (1u << (int)b)) != 0;
}
