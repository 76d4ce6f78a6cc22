using System.Numerics;
using Breachline.Engine;
using Breachline.Kits.Fps;
using Breachline.Kits.Touch;

namespace Breachline.Scenes.Dev;

/// <summary>
/// The range's own input: the on-screen controls (which the keyboard, the locked mouse and a gamepad drive
/// through the desktop bindings) turned into the first-person kit's flags each frame. Holds for fire, zoom, crouch
/// and the grenade; one-shot presses for reload, jump, next weapon and use; the number keys pick a slot. A script
/// (the range's demonstrations) can take over any control.
/// </summary>
public sealed class RangeInput : FpsInput
{
    public TouchControls controls;
    public CameraLook look;

    /// <summary>What a script holds instead of the devices while <see cref="scripted"/> is set.</summary>
    public bool scripted;
    public Vector2 scriptMove;
    public bool scriptFire, scriptZoom, scriptGrenade, scriptSprint;

    [NonSerialized] bool _bound;
    [NonSerialized] bool _reload, _jump, _next, _use;
    [NonSerialized] bool _slow;

    static readonly KeyCode[] Numbers =
    {
        KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8,
    };

    /// <summary>Slow motion is asked for; the player eases the time scale toward its bullet-time speed.</summary>
    public bool slowMotion => _slow;

    public void ToggleSlowMotion() => _slow = !_slow;

    protected override void Start() => Bind();

    void Bind()
    {
        if (_bound || controls == null) return;
        _bound = true;
        Listen(TouchRole.Reload, () => _reload = true);
        Listen(TouchRole.Jump, () => _jump = true);
        Listen(TouchRole.NextWeapon, () => _next = true);
        Listen(TouchRole.PickUp, () => _use = true);
    }

    void Listen(TouchRole role, Action press)
    {
        var b = controls.GetButton(role);
        if (b != null) b.onPress.AddListener(press);
    }

    bool Held(TouchRole role)
    {
        var b = controls != null ? controls.GetButton(role) : null;
        return b != null && b.isPressed;
    }

    protected override void Update()
    {
        Bind();
        var joystick = controls != null ? controls.joystick : null;
        var raw = joystick != null ? new Vector2(joystick.HorizontalAxis, joystick.VerticalAxis) : Vector2.Zero;
        if (scripted) raw = scriptMove;
        float m = raw.Length();
        moveInput = m >= deadzone && m > 0f ? raw / m * ((MathF.Min(m, 1f) - deadzone) / (1f - deadzone)) : Vector2.Zero;
        moveX = moveInput.X;
        moveY = moveInput.Y;
        sprintHold = scripted ? scriptSprint : MathF.Abs(raw.Y) >= 0.75f;

        fireHold = scripted ? scriptFire : Held(TouchRole.Fire);
        zoomHold = scripted ? scriptZoom : Held(TouchRole.Zoom);
        crouchHold = !scripted && Held(TouchRole.Crouch);
        grenadeHold = scripted ? scriptGrenade : Held(TouchRole.Grenade);
        jumpHold = !scripted && Held(TouchRole.Jump);
        useHold = !scripted && Held(TouchRole.PickUp);

        // One-shot requests stay up until the kit takes them.
        if (_reload) { reloadPress = true; _reload = false; }
        if (_jump) { jumpPress = true; _jump = false; }
        if (_next) { selectNextPress = true; _next = false; }
        if (_use) { usePress = true; _use = false; }
        if (!scripted)
            for (int i = 0; i < Numbers.Length; i++)
                if (Input.GetKeyDown(Numbers[i])) SetNumber(i);

        bulletTimePress = _slow;

        // The look pad's drag turns the view, as a finger would.
        var pad = controls != null ? controls.touchPad : null;
        if (look != null && pad != null && !scripted)
        {
            bool dragging = pad.isDragging;
            look.canAim = dragging;
            look.setPointer(dragging ? new Vector2(pad.HorizontalAxis, pad.VerticalAxis) : Vector2.Zero);
        }
    }

    void SetNumber(int slot)
    {
        switch (slot)
        {
            case 0: selectWeap1Press = true; break;
            case 1: selectWeap2Press = true; break;
            case 2: selectWeap3Press = true; break;
            case 3: selectWeap4Press = true; break;
            case 4: selectWeap5Press = true; break;
            case 5: selectWeap6Press = true; break;
            case 6: selectWeap7Press = true; break;
            case 7: selectWeap8Press = true; break;
        }
    }
}
