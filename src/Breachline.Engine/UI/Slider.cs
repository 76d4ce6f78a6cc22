using System.Numerics;

namespace Breachline.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by dragging along the slider (or
/// pressing on it), or by the left/right keys while selected. The fill rectangle and the handle follow it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public sealed class SliderEvent : UIEvent<float> { }

    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform fillRect;
    /// <summary>Placed at the value; its parent is the track the pointer moves along.</summary>
    public RectTransform handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    float _min, _max = 1f, _value;
    bool _wholeNumbers;
    public SliderEvent onValueChanged = new();

    public float minValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }
    /// <summary>Values snap to whole numbers.</summary>
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); UpdateVisuals(); } }

    public float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0 : Mathf.InverseLerp(_min, _max, value);
        set => this.value = float.Lerp(_min, _max, Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        float nv = Clamp(v);
        if (nv == _value) return;
        _value = nv;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(nv);
    }

    bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    protected override void Awake() => UpdateVisuals();

    internal override void UIUpdate(float unscaledDt)
    {
        base.UIUpdate(unscaledDt);
        UpdateVisuals();
    }

    /// <summary>Puts the fill and the handle where the value says.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null)
        {
            if (Horizontal)
            {
                fillRect.anchorMin = new Vector2(Reversed ? 1 - n : 0, 0);
                fillRect.anchorMax = new Vector2(Reversed ? 1 : n, 1);
            }
            else
            {
                // Screen y grows downwards: a bottom-to-top fill hangs from the bottom edge.
                fillRect.anchorMin = new Vector2(0, Reversed ? 1 - n : 0);
                fillRect.anchorMax = new Vector2(1, Reversed ? 1 : n);
            }
        }
        if (handleRect != null)
        {
            float p = Reversed ? 1 - n : n;
            if (Horizontal) { handleRect.anchorMin = new Vector2(p, 0); handleRect.anchorMax = new Vector2(p, 1); }
            else { handleRect.anchorMin = new Vector2(0, p); handleRect.anchorMax = new Vector2(1, p); }
        }
    }

    /// <summary>The track on the screen: the handle's parent, else the fill's parent, else the slider itself.</summary>
    Rect TrackRect()
    {
        var t = (handleRect != null ? handleRect.parent as RectTransform : null)
             ?? (fillRect != null ? fillRect.parent as RectTransform : null)
             ?? rectTransform;
        return t != null ? t.screenRect : default;
    }

    void SetFromPointer(Vector2 pos)
    {
        var r = TrackRect();
        float n = Horizontal
            ? (r.width <= 0 ? 0 : (pos.X - r.x) / r.width)
            : (r.height <= 0 ? 0 : (pos.Y - r.y) / r.height);
        n = Math.Clamp(n, 0f, 1f);
        if (Reversed) n = 1 - n;
        normalizedValue = n;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        SetFromPointer(e.position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        SetFromPointer(e.position);
    }

    public override void OnMove(AxisEventData e)
    {
        if (!IsInteractable()) { base.OnMove(e); return; }
        float step = _wholeNumbers ? 1f : (_max - _min) * 0.1f;
        bool horizontal = Horizontal;
        switch (e.moveDir)
        {
            case MoveDirection.Left when horizontal: value -= Reversed ? -step : step; break;
            case MoveDirection.Right when horizontal: value += Reversed ? -step : step; break;
            case MoveDirection.Up when !horizontal: value += direction == SliderDirection.BottomToTop ? step : -step; break;
            case MoveDirection.Down when !horizontal: value -= direction == SliderDirection.BottomToTop ? step : -step; break;
            default: base.OnMove(e); break;
        }
    }
}
