using System.Numerics;

namespace Breachline.Engine;

// The input contract between the engine and the host. The runtime calls NewFrame first thing each
// frame; the engine's Input layer then reads the sampled state through the members below and derives
// everything frame-relative from it (pressed/released this frame, touch phases, the mouse as a touch).
// Positions are pixels from the window's top-left, the same space as Camera.WorldToScreenPoint and the UI.
// Backends report what is held; a press shorter than a frame must still read as held for one frame.
// Every member but NewFrame has a default meaning "no such device", so a backend states only what it has.
// Window requests (cursor lock and visibility, full screen) are set by the game and applied by the host.
public interface IInputBackend
{
    void NewFrame();                                                   // samples the devices for the frame that starts now
    bool GetKey(KeyCode key) => false;                                 // key held down (KeyCode.Mouse0..2 are answered from the mouse, not asked here)
    string TypedText => "";                                            // characters typed during the last frame, in order
    bool MousePresent => false;                                        // a mouse is attached (false on touch-only devices)
    Vector2 MousePosition => Vector2.Zero;                             // cursor position in pixels from the window's top-left
    Vector2 MouseDelta => Vector2.Zero;                                // raw motion since the previous frame in pixels; valid while the cursor is locked
    Vector2 MouseScroll => Vector2.Zero;                               // wheel motion during the last frame: y > 0 away from the user, x sideways
    bool GetMouseButton(int button) => false;                          // 0 left, 1 right, 2 middle: held down
    bool HasTouchScreen => false;                                      // real touches arrive (then the mouse is not turned into a touch)
    int TouchCount => 0;                                               // fingers reported this frame (a lifted one may be reported once more)
    RawTouch GetTouch(int index) => default;                           // finger of this frame: id, position, lifted or cancelled
    int GamepadSlots => 0;                                             // how many gamepad indices may be asked, connected or not
    bool GetGamepad(int index, out GamepadState state) { state = default; return false; } // false when nothing is connected at index
    void SetCursor(CursorLockMode mode, bool visible) { }              // the game changed the cursor: Locked hides and pins it (raw motion only)
    bool FullScreen { get => false; set { } }                          // window covers the screen; the host applies a set and may toggle it itself (F11)
    bool HasFocus => true;                                             // the window has the keyboard focus (false while another window has it)
}

/// <summary>One finger as the device reports it in one frame.</summary>
public readonly struct RawTouch
{
    public readonly int id;            // stable from the finger's touch-down until it lifts
    public readonly Vector2 position;  // pixels from the window's top-left
    public readonly bool lifted;       // reported once more on the frame the finger left the screen
    public readonly bool canceled;     // the system took the touch away (focus loss): reported once, no click follows
    public RawTouch(int id, Vector2 position, bool lifted = false, bool canceled = false)
    {
        this.id = id; this.position = position; this.lifted = lifted; this.canceled = canceled;
    }
}
