using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Touch;

/// <summary>
/// An on-screen button that acts on touch-down. <see cref="onPress"/> runs when the first finger (or key,
/// mouse button, pad button) goes down on it, <see cref="onRelease"/> when the last one lets go, and
/// <see cref="onClick"/> after a release that ended over the button (a key's release always counts).
/// Listeners bound while building the scene are persistent, as on any UI button. The button shows a
/// pressed tint whatever holds it, so a key press is seen on screen too.
/// </summary>
public sealed class TouchButton : TouchControl, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>What the button is for; desktop defaults are bound by role.</summary>
    public TouchRole role;
    public UIEvent onPress = new();
    public UIEvent onRelease = new();
    public UIEvent onClick = new();

    public Image background;
    public Image iconImage;
    public Text labelText;
    /// <summary>The small key name in the corner (set by the desktop bindings); hidden when empty.</summary>
    public Text hintText;
    public Image hintBackground;

    public Color normalColor = TouchStyle.Face;
    public Color pressedColor = TouchStyle.FacePressed;
    /// <summary>Size while held, relative to the normal size.</summary>
    public float pressedScale = 0.93f;

    [NonSerialized] readonly List<int> _pointers = new();
    [NonSerialized] bool _device;
    [NonSerialized] int _lastPressFrame = -1;

    /// <summary>Something holds the button down.</summary>
    public bool isPressed => _pointers.Count > 0 || _device;

    /// <summary>Held by a key, mouse button or pad button (through <see cref="Press"/>).</summary>
    public bool isPressedByDevice => _device;

    /// <summary>The frame the button last went down.</summary>
    public int lastPressFrame => _lastPressFrame;

    public Sprite icon
    {
        get => iconImage != null ? iconImage.sprite : null;
        set { if (iconImage != null) iconImage.sprite = value; }
    }

    public string label
    {
        get => labelText != null ? labelText.text : "";
        set { if (labelText != null) labelText.text = value; }
    }

    /// <summary>The key hint shown in the corner ("R", "LMB"); empty hides it.</summary>
    public string hint
    {
        get => hintText != null ? hintText.text : "";
        set
        {
            if (hintText != null)
            {
                hintText.text = value ?? "";
                hintText.enabled = !string.IsNullOrEmpty(value);
            }
            if (hintBackground != null)
            {
                hintBackground.enabled = !string.IsNullOrEmpty(value);
                int n = value?.Length ?? 0;
                hintBackground.rectTransform.sizeDelta = new Vector2(MathF.Max(22f, 12f + 7.5f * n), 20f);
            }
        }
    }

    /// <summary>Presses the button as a key or pad would; ignored while it takes no input.</summary>
    public void Press()
    {
        if (_device || !takesInput) return;
        bool was = isPressed;
        _device = true;
        if (!was) Down();
    }

    /// <summary>Lets go of a <see cref="Press"/>; a click follows, as after a tap over the button.</summary>
    public void Release()
    {
        if (!_device) return;
        _device = false;
        if (!isPressed) Up();
        if (takesInput) onClick.Invoke();
    }

    /// <summary>A press and its release, as one tap.</summary>
    public void Tap()
    {
        Press();
        Release();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!takesInput || e.button != PointerButton.Left || _pointers.Contains(e.pointerId)) return;
        bool was = isPressed;
        _pointers.Add(e.pointerId);
        if (!was) Down();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_pointers.Remove(e.pointerId)) return;
        if (!isPressed) Up();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (takesInput && e.button == PointerButton.Left) onClick.Invoke();
    }

    internal override void CancelAll()
    {
        bool was = isPressed;
        _pointers.Clear();
        _device = false;
        if (was) Up();
    }

    internal override void CancelPointers()
    {
        if (_pointers.Count == 0) return;
        _pointers.Clear();
        if (!isPressed) Up();
    }

    void Down()
    {
        _lastPressFrame = Time.frameCount;
        Show(true);
        onPress.Invoke();
    }

    void Up()
    {
        Show(false);
        onRelease.Invoke();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show(isPressed);
    }

    void Show(bool pressed)
    {
        if (background != null) background.color = pressed ? pressedColor : normalColor;
        if (transform is RectTransform rt)
        {
            float s = pressed ? pressedScale : 1f;
            rt.localScale = new Vector3(s, s, 1f);
        }
    }
}
