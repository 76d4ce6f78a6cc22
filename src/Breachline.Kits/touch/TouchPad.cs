using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Touch;

/// <summary>
/// A look area. While a finger is on it <see cref="isDragging"/> is true, and each frame
/// <see cref="HorizontalAxis"/> (+ right) and <see cref="VerticalAxis"/> (+ up) report that frame's drag
/// in canvas units times <see cref="sensitivity"/>: a swipe turns the view by the same amount at any
/// frame rate and any window size. The mouse with a locked cursor and a gamepad's right stick drive it
/// through <see cref="AddDrag"/>. Not activated, disabled or inactive, it reports no drag.
/// </summary>
public sealed class TouchPad : TouchControl, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Axis units per canvas unit of drag. 0.5 turns a half-screen swipe into about 100 degrees at look sensitivity 3.</summary>
    public float sensitivity = 0.5f;
    /// <summary>Seconds a device drag keeps <see cref="isDragging"/> true after its last motion (mouse reports come in bursts).</summary>
    public float deviceDragHold = 0.1f;

    [NonSerialized] int _pointer = -1;
    [NonSerialized] Vector2 _drag;
    [NonSerialized] int _dragFrame = -1;
    [NonSerialized] double _deviceUntil = double.NegativeInfinity;
    [NonSerialized] int _deviceHoldFrame = -1;

    /// <summary>A finger holds the pad, or a device moved it a moment ago.</summary>
    public bool isDragging => takesInput && (_pointer >= 0 || _deviceHoldFrame == Time.frameCount || Time.unscaledTime <= _deviceUntil + 1e-4);

    /// <summary>This frame's drag times <see cref="sensitivity"/>: x right, y up.</summary>
    public Vector2 Axes => takesInput && _dragFrame == Time.frameCount ? _drag * sensitivity : Vector2.Zero;
    public float HorizontalAxis => Axes.X;
    public float VerticalAxis => Axes.Y;

    /// <summary>The finger holding the pad, or -1.</summary>
    public int pointerId => _pointer;

    /// <summary>Adds drag for this frame, canvas units with y up (mouse motion, a stick); the pad counts as dragged.</summary>
    public void AddDrag(Vector2 delta)
    {
        if (!takesInput || !float.IsFinite(delta.X) || !float.IsFinite(delta.Y)) return;
        Accumulate(delta);
        _deviceHoldFrame = Time.frameCount;
        if (delta != Vector2.Zero) _deviceUntil = Time.unscaledTime + Math.Max(0f, deviceDragHold);
    }

    /// <summary>Counts the pad as dragged this frame without motion (a stick held inside its curve).</summary>
    public void HoldDrag()
    {
        if (takesInput) _deviceHoldFrame = Time.frameCount;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (_pointer >= 0 || !takesInput || e.button != PointerButton.Left) return;
        _pointer = e.pointerId;
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.pointerId != _pointer) return;
        var d = e.delta / PixelsPerUnit;
        Accumulate(new Vector2(d.X, -d.Y));
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.pointerId == _pointer) _pointer = -1;
    }

    internal override void CancelAll()
    {
        _pointer = -1;
        _dragFrame = -1;
        _deviceHoldFrame = -1;
        _deviceUntil = double.NegativeInfinity;
    }

    internal override void CancelPointers() => _pointer = -1;

    void Accumulate(Vector2 d)
    {
        int f = Time.frameCount;
        if (_dragFrame != f)
        {
            _dragFrame = f;
            _drag = Vector2.Zero;
        }
        _drag += d;
    }
}
