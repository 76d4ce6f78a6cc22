using System.Numerics;
using Breachline.Engine;
using Breachline.Engine.Settings;

namespace Breachline.Kits.Touch;

/// <summary>
/// Shows the on-screen controls only while they are used: in the "auto" mode they appear after a real touch
/// of the screen and go away as soon as the player uses the keyboard, the mouse or a pad; "always" and
/// "never" hold them (the player's <see cref="PlayerOptions.touchControls"/> option). A touch screen also
/// sends a mouse click and motion for each touch, so mouse use shortly after a touch does not count.
/// </summary>
public sealed class TouchVisibility : Behaviour
{
    public TouchControls controls;
    /// <summary>Mouse motion under this many pixels in a frame is a hand resting on the desk, not use.</summary>
    public float mouseMotionPixels = 4f;
    /// <summary>Seconds after a touch during which mouse events are taken for the system's echo of it.</summary>
    public float touchEchoSeconds = 1f;

    [NonSerialized] bool _shown;
    [NonSerialized] double _lastTouch = double.NegativeInfinity;

    /// <summary>What the player did in one frame.</summary>
    public enum Use { Nothing, Touch, KeyOrPad, Mouse }

    /// <summary>Whether the controls are shown after a frame in which the player did <paramref name="use"/>.</summary>
    public static bool Visible(string mode, bool shown, Use use, float secondsSinceTouch, float echoSeconds = 1f)
    {
        switch (mode)
        {
            case "always": return true;
            case "never": return false;
        }
        return use switch
        {
            Use.Touch => true,
            Use.KeyOrPad => false,
            // The system's mouse echo of a touch keeps them up; a real mouse takes them away.
            Use.Mouse => shown && secondsSinceTouch < echoSeconds,
            _ => shown,
        };
    }

    public bool shown => _shown;

    protected override void Start()
    {
        if (controls == null) controls = GetComponent<TouchControls>();
        _shown = Visible(PlayerOptions.Current.touchControls, false, Use.Nothing, float.PositiveInfinity);
        controls?.SetUIMode(_shown);
    }

    protected override void Update()
    {
        if (controls == null) return;
        var use = Seen();
        double now = Time.realtimeSinceStartupAsDouble;
        if (use == Use.Touch) _lastTouch = now;
        bool next = Visible(PlayerOptions.Current.touchControls, _shown, use, (float)(now - _lastTouch), touchEchoSeconds);
        if (next == _shown && controls.UIMode == next) return;
        _shown = next;
        controls.SetUIMode(next);
    }

    Use Seen()
    {
        var touches = Input.touches;
        for (int i = 0; i < Input.touchCount; i++)
            if (touches[i].fingerId != Input.MouseFingerId && touches[i].phase == TouchPhase.Began) return Use.Touch;
        var pad = Input.gamepad;
        if (pad != null && pad.connected && (pad.anyButtonDown || pad.leftStick.LengthSquared() > 0.25f || pad.rightStick.LengthSquared() > 0.25f))
            return Use.KeyOrPad;
        bool mouse = Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2)
            || Input.mouseDelta.LengthSquared() > mouseMotionPixels * mouseMotionPixels || Input.mouseScrollDelta != Vector2.Zero;
        if (mouse) return Use.Mouse;
        return Input.anyKeyDown ? Use.KeyOrPad : Use.Nothing;
    }
}
