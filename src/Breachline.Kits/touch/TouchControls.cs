using Breachline.Engine;

namespace Breachline.Kits.Touch;

/// <summary>What an on-screen button does in the game; the desktop defaults bind keys by role.</summary>
public enum TouchRole { None, Fire, Zoom, Reload, Jump, Crouch, Grenade, NextWeapon, PickUp, Pause, AutoFire }

/// <summary>
/// The set of on-screen controls of a scene, and its UI-mode switch.
/// <para>UI mode on (the start): the controls are drawn and fingers and the free mouse operate them
/// through the UI's pointer events. UI mode off: the controls are hidden and let pointers through to
/// whatever lies beneath; keys, the locked mouse and gamepads still drive them through the desktop
/// bindings, so the game plays on without the overlay. Switching off lets go of the fingers on them.</para>
/// <see cref="Instance"/> is the scene's controls, or null when it has none.
/// </summary>
public sealed class TouchControls : Behaviour
{
    public TouchJoystick joystick;
    public TouchPad touchPad;
    public List<TouchButton> buttons = new();
    /// <summary>Called with the new mode whenever it changes.</summary>
    public UIEvent<bool> onUIModeChanged = new();

    bool _uiMode = true;
    [NonSerialized] CanvasGroup _group;

    /// <summary>The controls of the running scene (the first made), or null.</summary>
    public static TouchControls Instance
    {
        get
        {
            var c = TouchSystem.Existing?.Controls;
            return c == null ? null : c;
        }
    }

    /// <summary>Whether the controls are shown and take pointer input (see the class summary).</summary>
    public bool UIMode => _uiMode;

    /// <summary>Switches the UI mode (see the class summary).</summary>
    public void SetUIMode(bool value)
    {
        if (_uiMode == value) return;
        _uiMode = value;
        if (!value) ForEachControl(static c => c.CancelPointers());
        Apply();
        onUIModeChanged.Invoke(value);
    }

    /// <summary>The first button with the given role, or null.</summary>
    public TouchButton GetButton(TouchRole role)
    {
        foreach (var b in buttons)
            if (b != null && b.role == role) return b;
        return null;
    }

    /// <summary>Lets go of everything held (fingers and devices), e.g. when a panel opens over the controls.</summary>
    public void ReleaseAll() => ForEachControl(static c => c.CancelAll());

    protected override void Awake()
    {
        var sys = TouchSystem.Current;
        if (sys.Controls == null) sys.Controls = this;
        Apply();
    }

    protected override void OnDestroy()
    {
        var sys = TouchSystem.Existing;
        if (sys != null && ReferenceEquals(sys.Controls, this)) sys.Controls = null;
    }

    void Apply()
    {
        if (_group == null)
        {
            _group = GetComponent<CanvasGroup>();
            if (_group == null) _group = gameObject.AddComponent<CanvasGroup>();
        }
        _group.alpha = _uiMode ? 1f : 0f;
        _group.blocksRaycasts = _uiMode;
    }

    void ForEachControl(Action<TouchControl> act)
    {
        if (joystick != null) act(joystick);
        if (touchPad != null) act(touchPad);
        foreach (var b in buttons)
            if (b != null) act(b);
    }
}
