using System.Numerics;

namespace Breachline.Engine;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.constantScaleFactor"/> pixels whatever the window.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is scaled to the window (see <see cref="ScreenMatchMode"/>).</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Scale by the smaller of width and height ratios: the whole reference area stays visible.</summary>
    Shrink,
    /// <summary>Blend between matching the width (0) and the height (1), by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>Scale by the larger ratio: the reference area fills the window, some of it may fall outside.</summary>
    Expand,
}

/// <summary>
/// A screen-space layer of UI drawn over the world. Its rectangle covers the window; its size in canvas
/// units is the window size divided by <see cref="scaleFactor"/>. Canvases draw in ascending
/// <see cref="sortingOrder"/> (creation order breaks ties); a canvas below another canvas is part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280, 720);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Shrink;
    /// <summary>0 matches the width, 1 the height (with <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float matchWidthOrHeight = 0.5f;
    public float constantScaleFactor = 1f;

    public RectTransform rectTransform => transform as RectTransform;

    /// <summary>Pixels per canvas unit for the current window.</summary>
    public float scaleFactor
    {
        get
        {
            float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
            if (scaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
                return Math.Max(0.01f, constantScaleFactor);
            float sx = w / referenceResolution.X, sy = h / referenceResolution.Y;
            float s = screenMatchMode switch
            {
                ScreenMatchMode.Shrink => MathF.Min(sx, sy),
                ScreenMatchMode.Expand => MathF.Max(sx, sy),
                _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
            };
            return Math.Max(0.01f, s);
        }
    }

    /// <summary>The window in canvas units.</summary>
    public Vector2 size
    {
        get
        {
            float s = scaleFactor;
            return new Vector2(Screen.width / s, Screen.height / s);
        }
    }

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform?.parent; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) return false;
            }
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas top = this;
            for (var t = transform?.parent; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) top = c;
            }
            return top;
        }
    }

    internal int _registration;

    internal override void OnEngineEnable() => Runtime.Require().GetSystem<UISystem>().AddCanvas(this);
    internal override void OnEngineDisable() => Runtime.Current?.FindSystem<UISystem>()?.RemoveCanvas(this);
}

/// <summary>
/// Fades and gates a whole branch of UI: <see cref="alpha"/> multiplies every graphic below,
/// <see cref="interactable"/> false makes every selectable below refuse input, <see cref="blocksRaycasts"/>
/// false lets pointers pass through its graphics to whatever lies beneath. Nested groups combine unless
/// <see cref="ignoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}

/// <summary>Clips the graphics of its children (and their raycasts) to its own rectangle.</summary>
public sealed class RectMask2D : Behaviour
{
    /// <summary>Extra room around the rectangle, canvas units (left, top, right, bottom).</summary>
    public Vector4 padding;
}
