using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// Turns look input into yaw on the player's body and pitch on the camera. Nothing turns while <see cref="canAim"/>
/// is clear. The look input of a frame is what <see cref="setPointer"/> stored (a tenth of its argument), and, when
/// <see cref="useUIInput"/> is clear, also the input component's look axes and the mouse while the cursor is locked.
/// Degrees turned = input x <see cref="sensitivity"/> x the time scale (x the zoom's scale), so looking slows in bullet
/// time and stops while paused. A touch-pad axis of 0.5 per mouse pixel turns 0.15 degrees per pixel at sensitivity 3.
/// </summary>
public sealed class CameraLook : Behaviour
{
    /// <summary>Gates all looking.</summary>
    public bool canAim = true;
    /// <summary>Take look input from <see cref="setPointer"/> only (the on-screen pad drives it).</summary>
    public bool useUIInput = true;
    /// <summary>Degrees per unit of look input (the pause panel's slider sets it).</summary>
    public float sensitivity = 3f;
    /// <summary>The player's share of the sensitivity while zoomed, on top of the zoom's own scale.</summary>
    public float zoomedScale = 1f;
    /// <summary>Highest the view looks up, degrees (negative).</summary>
    public float minimumPitch = -80f;
    /// <summary>Lowest the view looks down, degrees.</summary>
    public float maximumPitch = 80f;
    /// <summary>Seconds over which look motion is smoothed; 0 turns at once.</summary>
    public float smoothing;
    public bool invertY;
    /// <summary>Look input per pixel of mouse motion when the mouse is read directly (matches the touch pad's feel).</summary>
    public float mouseScale = 0.05f;
    /// <summary>What turns sideways: the player's body (the parent unless set).</summary>
    public Transform body;

    [NonSerialized] Vector2 _pointer;
    [NonSerialized] Vector2 _smoothed;
    [NonSerialized] float _pitch;
    [NonSerialized] CameraControl _control;
    [NonSerialized] FPSPlayer _player;
    [NonSerialized] bool _resolved;

    /// <summary>Current pitch in degrees: positive looks down (the camera's local x angle).</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, minimumPitch, maximumPitch) : _pitch;
    }

    /// <summary>The body's heading in degrees (0 = +z, 90 = +x).</summary>
    public float yaw => body != null ? body.eulerAngles.Y : transform.eulerAngles.Y;

    /// <summary>The look input stored for this frame by <see cref="setPointer"/>, not yet used.</summary>
    public Vector2 lookInput => _pointer;

    /// <summary>Stores a tenth of <paramref name="p"/> as this frame's look input (x right, y up); it is used once.</summary>
    public void setPointer(Vector2 p)
    {
        _pointer = float.IsFinite(p.X) && float.IsFinite(p.Y) ? p / 10f : Vector2.Zero;
    }

    /// <summary>Sets <see cref="sensitivity"/>.</summary>
    public void setSens(float s)
    {
        if (float.IsFinite(s)) sensitivity = MathF.Max(0f, s);
    }

    protected override void Awake() => Resolve();

    void Resolve()
    {
        if (_player == null) _player = GetComponentInParent<FPSPlayer>();
        if (body == null) body = _player != null && _player.transform != transform ? _player.transform : transform.parent;
        if (_control == null) _control = GetComponent<CameraControl>();
        if (_resolved) return;
        _resolved = true;
        var e = transform.localEulerAngles.X;
        _pitch = Math.Clamp(e > 180f ? e - 360f : e, minimumPitch, maximumPitch);
    }

    protected override void Update()
    {
        Resolve();
        var input = _pointer;
        _pointer = Vector2.Zero;
        if (!useUIInput) input += DeviceInput();

        bool frozen = !canAim || (_player != null && (_player.dead || _player.restarting));
        float scale = Time.timeScale;
        if (frozen || !(scale > 0f))
        {
            _smoothed = Vector2.Zero;
            input = Vector2.Zero;
        }
        else if (smoothing > 0f)
        {
            // Filters the motion, not the angle, so a heading set from outside (a start pose) is kept.
            float k = 1f - MathF.Exp(-Time.unscaledDeltaTime / smoothing);
            _smoothed = Vector2.Lerp(_smoothed, input, k);
            input = _smoothed;
        }

        float zoom = _control != null ? _control.sensitivityScale * (_control.isZoomed ? MathF.Max(0f, zoomedScale) : 1f) : 1f;
        var degrees = input * (MathF.Max(0f, sensitivity) * scale * zoom);
        if (degrees.X != 0f && body != null)
            body.rotation = Quaternion.Euler(0f, body.eulerAngles.Y + degrees.X, 0f);
        if (degrees.Y != 0f) pitch = _pitch + (invertY ? degrees.Y : -degrees.Y);

        if (_control != null) _control.Apply();
        else transform.localRotation = Quaternion.Euler(_pitch, 0f, 0f);
    }

    Vector2 DeviceInput()
    {
        var v = Vector2.Zero;
        var input = _player != null ? _player.input : null;
        if (input != null) v += new Vector2(input.lookX, input.lookY);
        if (!InputOwner.OverlayHoldsPointer && Cursor.lockState == CursorLockMode.Locked)
        {
            var md = Input.mouseDelta;
            v += new Vector2(md.X, -md.Y) * mouseScale;
        }
        return v;
    }
}
