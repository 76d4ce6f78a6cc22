using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed relative to its parent's rectangle.
/// UI space runs like the screen: x to the right, y downwards, so anchor (0, 0) is the parent's
/// top-left corner and (1, 1) its bottom-right. The anchors pick a point or an area of the parent;
/// <see cref="sizeDelta"/> is how much bigger than the anchor area the rectangle is, and
/// <see cref="anchoredPosition"/> moves the pivot away from its anchor point. Units are canvas units
/// (pixels at the canvas's reference resolution).
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);

    public Vector2 anchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 anchorMax { get => _anchorMax; set => _anchorMax = value; }
    /// <summary>The point of the rectangle (0..1 of its size) that sits at the anchored position.</summary>
    public Vector2 pivot { get => _pivot; set => _pivot = value; }
    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 anchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    /// <summary>Size minus the size of the anchor area.</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Offset of the top-left corner from the top-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the bottom-right corner from the bottom-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
        }
    }

    /// <summary>The rectangle in its own space: the pivot is at (0, 0).</summary>
    public Rect rect
    {
        get
        {
            var size = SizeIn(ParentSize());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Where the rectangle is on the screen, in pixels from the top-left.</summary>
    public Rect screenRect
    {
        get
        {
            Frame(out var pivot, out var scale, out var local);
            return UIFrame.ToScreen(pivot, scale, local);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the pivot stays put).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentSize();
        int i = (int)axis;
        float anchorSpan = i == 0 ? parent.X * (_anchorMax.X - _anchorMin.X) : parent.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0) _sizeDelta.X = size - anchorSpan; else _sizeDelta.Y = size - anchorSpan;
    }

    /// <summary>Fills the parent, inset by the given margins (left, top, right, bottom).</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        offsetMin = new Vector2(left, top);
        offsetMax = new Vector2(-right, -bottom);
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1), sized and offset from it.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position = default) => Place(anchor, anchor, size, position);

    public void Place(Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot;
        _sizeDelta = size;
        _anchoredPosition = position;
    }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    internal void CopyLayoutFrom(RectTransform o)
    {
        _anchorMin = o._anchorMin; _anchorMax = o._anchorMax; _pivot = o._pivot;
        _anchoredPosition = o._anchoredPosition; _sizeDelta = o._sizeDelta;
    }

    Vector2 SizeIn(Vector2 parentSize)
    {
        if (RootCanvasHere is { } c) return c.size;
        return new Vector2(parentSize.X * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X,
                           parentSize.Y * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);
    }

    Vector2 ParentSize()
    {
        if (parent is RectTransform p) return p.rect.size;
        return new Vector2(Screen.width, Screen.height);
    }

    Canvas RootCanvasHere
    {
        get
        {
            var c = gameObject?.GetComponent<Canvas>();
            return c != null && c.isRootCanvas ? c : null;
        }
    }

    /// <summary>Pivot on the screen, pixels per unit on each axis, and the rectangle around the pivot.</summary>
    internal void Frame(out Vector2 pivotScreen, out Vector2 scale, out Rect local)
    {
        if (RootCanvasHere is { } c)
        {
            UIFrame.CanvasRoot(c, this, out pivotScreen, out scale, out local);
            return;
        }
        if (parent is RectTransform p)
        {
            p.Frame(out var pp, out var ps, out var pr);
            UIFrame.Child(this, pp, ps, pr, out pivotScreen, out scale, out local);
            return;
        }
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        UIFrame.Child(this, Vector2.Zero, Vector2.One, screen, out pivotScreen, out scale, out local);
    }

    /// <summary>Converts a screen point to this rectangle's own space (pivot at the origin).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Frame(out var pivot, out var scale, out _);
        return new Vector2(scale.X == 0 ? 0 : (screenPoint.X - pivot.X) / scale.X, scale.Y == 0 ? 0 : (screenPoint.Y - pivot.Y) / scale.Y);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => screenRect.Contains(screenPoint);
}

/// <summary>The arithmetic of placing rectangles in rectangles and onto the screen.</summary>
internal static class UIFrame
{
    public static void CanvasRoot(Canvas c, RectTransform rt, out Vector2 pivotScreen, out Vector2 scale, out Rect local)
    {
        float s = c.scaleFactor;
        var size = c.size;
        var pivot = rt.pivot;
        local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        scale = new Vector2(s, s);
        pivotScreen = new Vector2(pivot.X * size.X * s, pivot.Y * size.Y * s);
    }

    public static void Child(RectTransform rt, Vector2 parentPivot, Vector2 parentScale, Rect parentLocal,
                             out Vector2 pivotScreen, out Vector2 scale, out Rect local)
    {
        var aMin = rt.anchorMin; var aMax = rt.anchorMax; var pivot = rt.pivot; var sd = rt.sizeDelta;
        float w = parentLocal.width * (aMax.X - aMin.X) + sd.X;
        float h = parentLocal.height * (aMax.Y - aMin.Y) + sd.Y;
        local = new Rect(-pivot.X * w, -pivot.Y * h, w, h);
        float refX = aMin.X + (aMax.X - aMin.X) * pivot.X;
        float refY = aMin.Y + (aMax.Y - aMin.Y) * pivot.Y;
        var ap = rt.anchoredPosition;
        var inParent = new Vector2(parentLocal.x + parentLocal.width * refX + ap.X, parentLocal.y + parentLocal.height * refY + ap.Y);
        pivotScreen = parentPivot + inParent * parentScale;
        var ls = rt.localScale;
        scale = new Vector2(parentScale.X * ls.X, parentScale.Y * ls.Y);
    }

    /// <summary>The screen rectangle; a mirrored axis still yields a positive size.</summary>
    public static Rect ToScreen(Vector2 pivot, Vector2 scale, Rect local)
    {
        float x0 = pivot.X + local.x * scale.X, x1 = pivot.X + local.xMax * scale.X;
        float y0 = pivot.Y + local.y * scale.Y, y1 = pivot.Y + local.yMax * scale.Y;
        return new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>Screen-point helpers for UI rectangles.</summary>
public static class RectTransformUtility
{
    public static bool RectangleContainsScreenPoint(RectTransform rt, Vector2 screenPoint) => rt != null && rt.ContainsScreenPoint(screenPoint);

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rt, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (rt == null) return false;
        localPoint = rt.ScreenToLocal(screenPoint);
        return true;
    }
}
