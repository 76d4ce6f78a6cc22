using Breachline.Engine;

namespace Breachline.Kits.Touch;

/// <summary>
/// What every on-screen control shares: an <see cref="activated"/> flag (false hides the control and
/// silences it) and the component's <c>enabled</c> flag (false keeps it visible but dimmed, and silent).
/// The control fades and gates itself through a canvas group on its own object.
/// </summary>
public abstract class TouchControl : Behaviour
{
    bool _activated = true;

    /// <summary>Alpha of a control whose component is disabled.</summary>
    public float disabledAlpha = 0.35f;

    [NonSerialized] CanvasGroup _group;

    /// <summary>False hides the control and makes it report nothing (a level without it).</summary>
    public bool activated
    {
        get => _activated;
        set
        {
            if (_activated == value) return;
            _activated = value;
            if (!value) CancelAll();
            RefreshLook();
        }
    }

    /// <summary>Whether the control takes input now: active, enabled and activated.</summary>
    public bool takesInput => _activated && isActiveAndEnabled;

    /// <summary>Screen pixels per canvas unit where the control is drawn.</summary>
    protected float PixelsPerUnit
    {
        get
        {
            var rt = transform as RectTransform;
            if (rt == null) return 1f;
            float units = rt.rect.width;
            return units > 1e-3f ? rt.screenRect.width / units : Math.Max(0.01f, GetComponentInParent<Canvas>()?.rootCanvas.scaleFactor ?? 1f);
        }
    }

    protected override void OnEnable() => RefreshLook();

    protected override void OnDisable()
    {
        CancelAll();
        RefreshLook();
    }

    /// <summary>Lets go of every finger and device holding the control, as if all were lifted.</summary>
    internal abstract void CancelAll();

    /// <summary>Lets go of the fingers only (the controls were hidden under them); keys and pads keep their hold.</summary>
    internal abstract void CancelPointers();

    internal void RefreshLook()
    {
        if (gameObject == null) return;
        if (_group == null)
        {
            _group = GetComponent<CanvasGroup>();
            if (_group == null) _group = gameObject.AddComponent<CanvasGroup>();
        }
        bool on = _activated && enabled;
        _group.alpha = !_activated ? 0f : enabled ? 1f : disabledAlpha;
        _group.blocksRaycasts = on;
        _group.interactable = on;
    }
}
