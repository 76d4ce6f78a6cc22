using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Touch;

/// <summary>
/// An on-screen stick: a base ring and a knob. A finger pressed on it and dragged gives
/// <see cref="HorizontalAxis"/> (+1 right) and <see cref="VerticalAxis"/> (+1 up), each in [-1, 1] and
/// clamped together to the ring (length at most 1); lifting the finger returns them to 0 at once.
/// A floating stick re-centres its base where the finger lands anywhere in its area.
/// Keys and gamepads drive it through <see cref="SetDeviceAxes"/>; a finger on it wins over them.
/// Not activated, disabled or inactive, it reports (0, 0).
/// </summary>
public sealed class TouchJoystick : TouchControl, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The ring that holds the knob; it moves to the finger when <see cref="floating"/>.</summary>
    public RectTransform baseRect;
    /// <summary>Child of <see cref="baseRect"/>, anchored at its centre.</summary>
    public RectTransform knob;
    /// <summary>Knob travel for a full deflection, canvas units; 0 uses half the base's width.</summary>
    public float radius;
    /// <summary>The base jumps to where the finger lands in this control's area, and back on release.</summary>
    public bool floating;

    [NonSerialized] int _pointer = -1;
    [NonSerialized] Vector2 _pointerAxes, _deviceAxes, _centre;
    [NonSerialized] Vector2 _restPosition;
    [NonSerialized] bool _restSaved;

    /// <summary>Both axes: x right, y up; length at most 1.</summary>
    public Vector2 Axes => !takesInput ? Vector2.Zero : _pointer >= 0 ? _pointerAxes : _deviceAxes;
    public float HorizontalAxis => Axes.X;
    public float VerticalAxis => Axes.Y;

    /// <summary>A finger is on the stick.</summary>
    public bool isHeld => _pointer >= 0 && takesInput;

    /// <summary>The finger holding the stick, or -1.</summary>
    public int pointerId => _pointer;

    /// <summary>Knob travel in canvas units.</summary>
    public float Radius => radius > 0 ? radius : baseRect != null ? MathF.Max(1f, baseRect.rect.width / 2f) : 50f;

    /// <summary>Deflection from keys or a gamepad (length clamped to 1); ignored while a finger holds the stick.</summary>
    public void SetDeviceAxes(Vector2 axes)
    {
        axes = ClampUnit(Finite(axes));
        if (axes == _deviceAxes) return;
        _deviceAxes = axes;
        if (_pointer < 0) PlaceKnob();
    }

    public Vector2 deviceAxes => _deviceAxes;

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (_pointer >= 0 || !takesInput || e.button != PointerButton.Left) return;
        _pointer = e.pointerId;
        if (floating) MoveBaseTo(e.position);
        _centre = BaseCentre();
        Track(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.pointerId == _pointer) Track(e.position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.pointerId == _pointer) LetGo();
    }

    internal override void CancelAll()
    {
        LetGo();
        _deviceAxes = Vector2.Zero;
        PlaceKnob();
    }

    internal override void CancelPointers() => LetGo();

    void LetGo()
    {
        if (_pointer < 0) return;
        _pointer = -1;
        _pointerAxes = Vector2.Zero;
        if (floating && _restSaved && baseRect != null) baseRect.anchoredPosition = _restPosition;
        PlaceKnob();
    }

    void Track(Vector2 screen)
    {
        float px = Radius * PixelsPerUnit;
        var d = (screen - _centre) / MathF.Max(1e-3f, px);
        _pointerAxes = ClampUnit(new Vector2(d.X, -d.Y));
        PlaceKnob();
    }

    Vector2 BaseCentre() => (baseRect != null ? baseRect : (RectTransform)transform).screenRect.center;

    void MoveBaseTo(Vector2 screen)
    {
        if (baseRect == null) return;
        if (!_restSaved)
        {
            _restPosition = baseRect.anchoredPosition;
            _restSaved = true;
        }
        float ppu = PixelsPerUnit;
        var shift = (screen - baseRect.screenRect.center) / MathF.Max(1e-3f, ppu);
        // Keep the whole ring inside the area where it fits.
        var area = ((RectTransform)transform).screenRect;
        var b = baseRect.screenRect;
        var c = b.center + shift * ppu;
        if (area.width > b.width) c.X = Math.Clamp(c.X, area.x + b.width / 2, area.xMax - b.width / 2);
        if (area.height > b.height) c.Y = Math.Clamp(c.Y, area.y + b.height / 2, area.yMax - b.height / 2);
        baseRect.anchoredPosition += (c - b.center) / MathF.Max(1e-3f, ppu);
    }

    void PlaceKnob()
    {
        if (knob == null) return;
        var a = _pointer >= 0 ? _pointerAxes : _deviceAxes;
        float r = Radius;
        knob.anchoredPosition = new Vector2(a.X * r, -a.Y * r);
    }

    static Vector2 ClampUnit(Vector2 v)
    {
        float m = v.Length();
        return m > 1f ? v / m : v;
    }

    static Vector2 Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
}
