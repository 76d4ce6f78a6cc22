using Breachline.Engine;
using Breachline.Engine.Settings;
using Breachline.Game;
using Breachline.Kits.Fps;
using Breachline.Kits.Indicators;
using Breachline.Kits.Touch;

namespace Breachline.Scenes.Gameplay;

/// <summary>
/// Puts the player's options into the level when it starts and again after each change: the bound keys and
/// pad buttons into the desktop bindings, the field of view, look inversion and zoomed sensitivity into the
/// camera, and the saved aim sensitivity (the pause panel's) into the look from the first frame on.
/// The weapon-slot keys and the previous-weapon input, which no on-screen button has, set the input bridge's
/// flags here. The crosshair takes its style and colour, the markers their palette, and the pick-up label
/// names the bound key, since the on-screen pick-up button is hidden without a touch screen.
/// </summary>
public sealed class GameplayOptions : Behaviour
{
    public DesktopBindings bindings;
    public TouchControls touch;
    public InputControl input;
    public CameraLook look;
    public CameraControl view;
    public FPSPlayer player;
    public OffScreenIndicators markers;

    static readonly (TouchRole role, string action)[] Roles =
    {
        (TouchRole.Fire, InputActions.Fire), (TouchRole.Zoom, InputActions.Zoom), (TouchRole.Reload, InputActions.Reload),
        (TouchRole.Jump, InputActions.Jump), (TouchRole.Crouch, InputActions.Crouch), (TouchRole.Grenade, InputActions.Grenade),
        (TouchRole.NextWeapon, InputActions.NextWeapon), (TouchRole.PickUp, InputActions.PickUp), (TouchRole.Pause, InputActions.Pause),
        (TouchRole.AutoFire, InputActions.AutoFire),
    };

    [NonSerialized] bool _wheelWas;
    [NonSerialized] string _pickPrefix = "", _pickWant = "";
    [NonSerialized] Color[] _markerColors;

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
        Crosshair(o);
        Markers(o);
        string keys = CombatFeedback.Keys(o, InputActions.PickUp);
        _pickWant = keys.Length > 0 ? "[" + keys + "]  " : "";
    }

    void Crosshair(PlayerOptions o)
    {
        var image = player != null && player.crosshair != null ? player.crosshair.GetComponent<Image>() : null;
        if (image == null) return;
        var (sprite, size) = o.crosshairStyle switch
        {
            "dot" => (Sprites.circle, 8f),
            "circle" => (Sprites.ring, 26f),
            _ => (Sprites.crosshair, 34f),
        };
        image.sprite = sprite;
        image.rectTransform.sizeDelta = new System.Numerics.Vector2(size, size);
        image.color = CrosshairColor(o.crosshairColor).WithAlpha(o.crosshairStyle == "none" ? 0f : 0.9f);
    }

    public static Color CrosshairColor(string name) => name switch
    {
        "green" => new Color(0.35f, 1f, 0.35f),
        "yellow" => new Color(1f, 0.92f, 0.2f),
        "cyan" => new Color(0.25f, 0.95f, 1f),
        "magenta" => new Color(1f, 0.35f, 0.95f),
        _ => Color.white,
    };

    /// <summary>Enemies in blue and pickups in orange for colour-blind players, instead of red and yellow.</summary>
    void Markers(PlayerOptions o)
    {
        if (markers == null || markers.kinds.Count < 2) return;
        _markerColors ??= markers.kinds.Select(k => k.color).ToArray();
        markers.kinds[OffScreenIndicators.Enemy].color = o.colorBlindMarkers ? new Color(0.15f, 0.45f, 1f, 0.92f) : _markerColors[OffScreenIndicators.Enemy];
        markers.kinds[OffScreenIndicators.Pickup].color = o.colorBlindMarkers ? new Color(1f, 0.55f, 0.05f, 0.92f) : _markerColors[OffScreenIndicators.Pickup];
    }

    protected override void LateUpdate()
    {
        // The player writes the label only when the item changes; the key goes in front of what it wrote.
        var label = player != null ? player.pickupLabel : null;
        if (label == null || !label.gameObject.activeSelf) return;
        string text = label.text;
        if (_pickPrefix == _pickWant && _pickWant.Length > 0 && text.StartsWith(_pickWant, StringComparison.Ordinal)) return;
        string raw = _pickPrefix.Length > 0 && text.StartsWith(_pickPrefix, StringComparison.Ordinal) ? text[_pickPrefix.Length..] : text;
        _pickPrefix = _pickWant;
        label.text = _pickWant + raw;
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
        // Without grenades the loadout hides the grenade button, so its key reaches nothing: say why.
        var grenade = touch != null ? touch.GetButton(TouchRole.Grenade) : null;
        if (grenade != null && !grenade.gameObject.activeInHierarchy && Pressed(o, InputActions.Grenade, wheelNow ? wheel : 0f, locked))
            CombatFeedback.Refused(CombatFeedback.RefusalText(WeaponRefusal.NoGrenades, o));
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
            var (isPad, code, ok) = Parsed(i);
            if (!ok) continue;
            if (isPad)
            {
                if (pad != null && pad.connected && pad.GetButtonDown((GamepadButton)code)) return true;
                continue;
            }
            var k = (KeyCode)code;
            if (k is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2)
            {
                if (locked && Input.GetMouseButtonDown(k - KeyCode.Mouse0)) return true;
            }
            else if (Input.GetKeyDown(k)) return true;
        }
        return false;
    }

    // Binding names are parsed once: this runs for every action every frame.
    static readonly Dictionary<string, (bool pad, int code, bool ok)> _parsed = new();

    static (bool pad, int code, bool ok) Parsed(string input)
    {
        if (_parsed.TryGetValue(input, out var p)) return p;
        if (InputActions.IsPad(input))
            p = Enum.TryParse<GamepadButton>(input[InputActions.PadPrefix.Length..], out var b) ? (true, (int)b, true) : (true, 0, false);
        else
            p = Enum.TryParse<KeyCode>(input, out var k) ? (false, (int)k, true) : (false, 0, false);
        return _parsed[input] = p;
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
