using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Game;
using Breachline.Kits.Fps;
using Breachline.Kits.Touch;

namespace Breachline.Scenes.Gameplay;

/// <summary>
/// Puts the player's options into the level when it starts and again after each change: the bound keys and
/// pad buttons into the desktop bindings, the field of view, look inversion and zoomed sensitivity into the
/// camera, and the saved aim sensitivity (the pause panel's) into the look from the first frame on.
/// The weapon-slot keys and the previous-weapon input, which no on-screen button has, set the input bridge's
/// flags here.
/// </summary>
public sealed class GameplayOptions : Behaviour
{
    public DesktopBindings bindings;
    public TouchControls touch;
    public InputControl input;
    public CameraLook look;
    public CameraControl view;

    static readonly (TouchRole role, string action)[] Roles =
    {
        (TouchRole.Fire, InputActions.Fire), (TouchRole.Zoom, InputActions.Zoom), (TouchRole.Reload, InputActions.Reload),
        (TouchRole.Jump, InputActions.Jump), (TouchRole.Crouch, InputActions.Crouch), (TouchRole.Grenade, InputActions.Grenade),
        (TouchRole.NextWeapon, InputActions.NextWeapon), (TouchRole.PickUp, InputActions.PickUp), (TouchRole.Pause, InputActions.Pause),
        (TouchRole.AutoFire, InputActions.AutoFire),
    };

    [NonSerialized] bool _wheelWas;

    protected override void OnEnable() => PlayerOptions.Changed += Apply;
    protected override void OnDisable() => PlayerOptions.Changed -= Apply;

    protected override void Start()
    {
        Apply();
        if (look != null && PlayerPrefs.HasKey(SavedKeys.SensAim)) look.setSens(PlayerPrefs.GetFloat(SavedKeys.SensAim));
    }

    public void Apply()
    {
        var o = PlayerOptions.Current;
        if (bindings != null && touch != null) Bind(bindings, touch, o);
        if (look != null)
        {
            look.invertY = o.invertY;
            look.zoomedScale = o.zoomSensitivity;
        }
        if (view != null) view.SetBaseFieldOfView(PlayerOptions.VerticalFieldOfView(o.fieldOfView));
    }

    /// <summary>Rebinds every on-screen button's keys, mouse buttons, wheel and pad buttons, and the movement keys, from the options.</summary>
    public static void Bind(DesktopBindings desk, TouchControls touch, PlayerOptions o)
    {
        desk.ClearBindings();
        foreach (var (role, action) in Roles)
        {
            var button = touch.GetButton(role);
            if (button == null) continue;
            foreach (var i in InputActions.Inputs(o, action)) Bind(desk, button, i);
        }
        desk.forwardKeys = Keys(o, InputActions.Forward);
        desk.backKeys = Keys(o, InputActions.Back);
        desk.leftKeys = Keys(o, InputActions.Left);
        desk.rightKeys = Keys(o, InputActions.Right);
        desk.runKeys = Keys(o, InputActions.Sprint);
        var runPad = InputActions.Inputs(o, InputActions.Sprint).FirstOrDefault(InputActions.IsPad);
        if (runPad is not null && Enum.TryParse<GamepadButton>(runPad[InputActions.PadPrefix.Length..], out var rp)) desk.padRunButton = rp;
        desk.invertLookY = o.invertY;
    }

    static void Bind(DesktopBindings desk, TouchButton button, string input)
    {
        switch (input)
        {
            case "WheelUp": desk.BindWheel(button, 1); return;
            case "WheelDown": desk.BindWheel(button, -1); return;
        }
        if (InputActions.IsPad(input))
        {
            if (Enum.TryParse<GamepadButton>(input[InputActions.PadPrefix.Length..], out var p)) desk.BindPad(button, p);
            return;
        }
        if (Enum.TryParse<KeyCode>(input, out var k) && k != KeyCode.None) desk.Bind(button, k);
    }

    static KeyCode[] Keys(PlayerOptions o, string action) =>
        InputActions.Inputs(o, action).Where(i => !InputActions.IsPad(i) && Enum.TryParse<KeyCode>(i, out var k) && k is not (KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2))
            .Select(Enum.Parse<KeyCode>).ToArray();

    protected override void Update()
    {
        if (input == null || Time.timeScale == 0f) return;
        var o = PlayerOptions.Current;
        bool locked = Cursor.lockState == CursorLockMode.Locked;
        float wheel = locked ? Input.mouseScrollDelta.Y : 0f;
        bool wheelNow = wheel != 0 && !_wheelWas;
        _wheelWas = wheel != 0;
        if (Pressed(o, InputActions.PreviousWeapon, wheelNow ? wheel : 0f, locked)) input.selectPrevPress = true;
        for (int n = 1; n <= InputActions.WeaponSlots; n++)
            if (Pressed(o, InputActions.WeaponSlot(n), wheelNow ? wheel : 0f, locked)) SetSlot(input, n);
    }

    /// <summary>Whether one of the action's inputs went down this frame.</summary>
    static bool Pressed(PlayerOptions o, string action, float wheel, bool locked)
    {
        var pad = Input.gamepad;
        foreach (var i in InputActions.Inputs(o, action))
        {
            if (i == "WheelUp" ? wheel > 0 : i == "WheelDown" ? wheel < 0 : false) return true;
            if (InputActions.IsPad(i))
            {
                if (pad != null && pad.connected && Enum.TryParse<GamepadButton>(i[InputActions.PadPrefix.Length..], out var b) && pad.GetButtonDown(b)) return true;
                continue;
            }
            if (!Enum.TryParse<KeyCode>(i, out var k)) continue;
            if (k is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2)
            {
                if (locked && Input.GetMouseButtonDown(k - KeyCode.Mouse0)) return true;
            }
            else if (Input.GetKeyDown(k)) return true;
        }
        return false;
    }

    static void SetSlot(InputControl i, int n)
    {
        switch (n)
        {
            case 1: i.selectWeap1Press = true; break;
            case 2: i.selectWeap2Press = true; break;
            case 3: i.selectWeap3Press = true; break;
            case 4: i.selectWeap4Press = true; break;
            case 5: i.selectWeap5Press = true; break;
            case 6: i.selectWeap6Press = true; break;
            case 7: i.selectWeap7Press = true; break;
        }
    }

    // ----- hold or toggle -----

    /// <summary>The crouch button: held while pressed, or each press flips it (the option).</summary>
    public static void Crouch(InputControl input, bool down)
    {
        if (!PlayerOptions.Current.crouchToggle) input.Crouch_UI(down);
        else if (down) input.Crouch_UI(!input.canCrouch);
    }

    /// <summary>Letting go of the zoom button zooms out again when the zoom is held rather than toggled.</summary>
    public static void ZoomReleased(InputControl input)
    {
        if (!PlayerOptions.Current.zoomToggle && input.zoomHold) input.Zoom_UI(false);
    }
}
