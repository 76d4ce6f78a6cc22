/*
 * Works out which state a widget is in, fades its graphic to match and picks the widget that a
 * directional move selects next. Pointer and selection events only record facts, in the pointer-id
 * sets and _hasSelection; currentSelectionState derives the state from them on demand, and the
 * per-frame UIUpdate turns it into a tint. Enabling registers the widget with UISystem; disabling
 * unregisters it and clears what was recorded. A move runs from OnMove through a direction finder
 * to an explicit target or to FindSelectable, which scores the rectangles UISystem lists.
 * Selection changes are requested from the EventSystem.
 */
using System.Numerics;

namespace Breachline.Engine;

/// <summary>Tints of a selectable's target graphic by state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    /// <summary>
    /// Scales the chosen state colour before the fade. It is 0 in a zero-initialised block, so
    /// start from defaultColorBlock.
    /// </summary>
    public float colorMultiplier;
    /// <summary>Seconds (unscaled) a tint takes to change.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        // Hover and selection brighten, a press darkens.
        normalColor = new Color(0.88f, 0.88f, 0.88f),
        highlightedColor = Color.white,
        pressedColor = new Color(0.66f, 0.66f, 0.66f),
        selectedColor = Color.white,
        disabledColor = new Color(0.55f, 0.55f, 0.55f, 0.6f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };
}

public enum SelectableTransition { None, ColorTint }
/// <summary>
/// None is the zero value, so a default Navigation has it. It stops moves out, hides the widget
/// from FindSelectable and keeps a press from selecting it.
/// </summary>
public enum NavigationMode { None, Horizontal, Vertical, Automatic, Explicit }

/// <summary>How keyboard and gamepad moves leave a selectable.</summary>
public struct Navigation
{
    public NavigationMode mode;
    /// <summary>
    /// Read only in Explicit mode; a null entry means that direction leads nowhere.
    /// </summary>
    public Selectable selectOnUp, selectOnDown, selectOnLeft, selectOnRight;
    public static Navigation defaultNavigation => new() { mode = NavigationMode.Automatic };
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of widgets the player can operate (buttons, sliders, toggles): interactable flag, state tints on a
/// target graphic, pointer hover and press tracking, selection and keyboard/gamepad navigation.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    bool _interactable = true;
    public Graphic targetGraphic;
    public SelectableTransition transition = SelectableTransition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Navigation navigation = Navigation.defaultNavigation;

    /// <summary>
    /// Held by pointer id, so with two fingers down, lifting one still leaves the widget pressed.
    /// </summary>
    [NonSerialized] internal readonly HashSet<int> _pressingPointers = new();
    [NonSerialized] internal readonly HashSet<int> _hoveringPointers = new();
    [NonSerialized] internal bool _hasSelection;
    /// <summary>
    /// Seconds left of showing Pressed without a pointer. The countdown can end slightly below
    /// zero, so test it with &gt; 0.
    /// </summary>
    [NonSerialized] internal float _submitFlash;
    [NonSerialized] Color _tintNow = Color.white;
    /// <summary>
    /// False until the first tint is applied; that one snaps to its target instead of fading from
    /// white.
    /// </summary>
    [NonSerialized] bool _tintStarted;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // Switching off gives up the selection; switching on again does not take it back.
            if (!value && _hasSelection) EventSystem.currentOrNull?.SetSelectedGameObject(null);
        }
    }

    public RectTransform rectTransform => transform as RectTransform;
    public Image image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>Interactable itself and not switched off by any canvas group above it.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && GroupsAllowInteraction(gameObject);

    /// <summary>
    /// Walks from the object itself up to the root. Within a group, interactable is tested before
    /// ignoreParentGroups, so a switched-off group blocks even if it ignores its parents, while an
    /// interactable one that ignores them returns true under a switched-off ancestor.
    /// </summary>
    internal static bool GroupsAllowInteraction(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject._components)
            {
                if (c is not CanvasGroup g || c._destroyed || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    public bool isPointerInside => _hoveringPointers.Count > 0;
    public bool isPointerDown => _pressingPointers.Count > 0;

    public SelectionState currentSelectionState
    {
        get
        {
            // The order sets the priority: a widget both hovered and held reads as Pressed, and a
            // disabled one as Disabled whatever else holds. Without navigationHighlight, a
            // selected widget falls through to Highlighted or Normal.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown || _submitFlash > 0) return SelectionState.Pressed;
            if (_hasSelection && (EventSystem.currentOrNull?.navigationHighlight ?? false)) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Makes this the selected object of the event system.</summary>
    public void Select()
    {
        var es = EventSystem.current;
        if (es != null) es.SetSelectedGameObject(gameObject);
    }

    internal override void OnEngineEnable() => Runtime.Require().GetSystem<UISystem>().AddSelectable(this);

    internal override void OnEngineDisable()
    {
        // Enabling requires a runtime, but disabling tolerates the runtime or the UI system being
        // gone.
        Runtime.Current?.FindSystem<UISystem>()?.RemoveSelectable(this);
        _pressingPointers.Clear();
        _hoveringPointers.Clear();
        if (_hasSelection) EventSystem.currentOrNull?.SetSelectedGameObject(null);
        // Cleared here too, because with no event system nothing would deliver the deselect.
        _hasSelection = false;
        // The graphic can stay visible after this widget stops updating it, so it must not keep a
        // state's tint.
        if (targetGraphic != null) targetGraphic._tint = Color.white;
        _tintStarted = false;
    }

    /// <summary>Once a frame before drawing.</summary>
    internal virtual void UIUpdate(float unscaledDt) => UpdateTint(unscaledDt);

    /// <summary>Moves the target graphic's tint toward the colour of the current state.</summary>
    internal void UpdateTint(float unscaledDt)
    {
        // Runs ahead of the early return so the flash also expires on widgets without a tinted
        // graphic.
        if (_submitFlash > 0) _submitFlash -= unscaledDt;
        if (targetGraphic == null || transition != SelectableTransition.ColorTint) return;
        var target = currentSelectionState switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        } * colors.colorMultiplier;
        // A zero duration must snap, as the fade divides by it. Each frame closes a share of the
        // remaining gap, so the change eases out: with 0.016 s frames and a 0.08 s fade the share
        // is 0.2, leaving 0.8 of the gap after one frame and about 0.33 after five.
        if (!_tintStarted || colors.fadeDuration <= 0) { _tintNow = target; _tintStarted = true; }
        else _tintNow = Color.Lerp(_tintNow, target, unscaledDt / colors.fadeDuration);
        targetGraphic._tint = _tintNow;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.button != PointerButton.Left) return;
        // Recorded even while not interactable; the Disabled state hides it until the widget is
        // interactable again.
        _pressingPointers.Add(e.pointerId);
        if (IsInteractable() && navigation.mode != NavigationMode.None && e.eventSystem != null)
            e.eventSystem.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerUp(PointerEventData e) => _pressingPointers.Remove(e.pointerId);
    public virtual void OnPointerEnter(PointerEventData e) => _hoveringPointers.Add(e.pointerId);
    public virtual void OnPointerExit(PointerEventData e) => _hoveringPointers.Remove(e.pointerId);
    public virtual void OnSelect(BaseEventData e) => _hasSelection = true;
    public virtual void OnDeselect(BaseEventData e) => _hasSelection = false;

    public virtual void OnMove(AxisEventData e)
    {
        var next = e.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // With no neighbour found, the selection stays where it is.
        if (next != null && e.eventSystem != null) e.eventSystem.SetSelectedGameObject(next.gameObject, navigated: true);
    }

    public virtual Selectable FindSelectableOnLeft() => Explicit(navigation.selectOnLeft, NavigationMode.Horizontal, new Vector2(-1, 0));
    public virtual Selectable FindSelectableOnRight() => Explicit(navigation.selectOnRight, NavigationMode.Horizontal, new Vector2(1, 0));
    public virtual Selectable FindSelectableOnUp() => Explicit(navigation.selectOnUp, NavigationMode.Vertical, new Vector2(0, -1));
    public virtual Selectable FindSelectableOnDown() => Explicit(navigation.selectOnDown, NavigationMode.Vertical, new Vector2(0, 1));

    /// <summary>
    /// Applies the navigation mode to all four directions. Explicit mode returns the given target
    /// as it is, with no interactable check and no search. Horizontal and Vertical refuse the other
    /// axis; Automatic and the matching axis fall through to the geometric search.
    /// </summary>
    Selectable Explicit(Selectable explicitTarget, NavigationMode axisMode, Vector2 screenDir)
    {
        switch (navigation.mode)
        {
            case NavigationMode.None: return null;
            case NavigationMode.Explicit: return explicitTarget;
            case NavigationMode.Horizontal when axisMode != NavigationMode.Horizontal: return null;
            case NavigationMode.Vertical when axisMode != NavigationMode.Vertical: return null;
        }
        return FindSelectable(screenDir);
    }

    /// <summary>The navigable selectable nearest in a screen direction (y down), favouring those straight ahead.</summary>
    public Selectable FindSelectable(Vector2 screenDir)
    {
        var ui = Runtime.Require().GetSystem<UISystem>();
        // Without a listed rectangle the live screen one is used, or an empty one at the origin if
        // there is no RectTransform.
        if (!ui.TryGetNavRect(this, out var from)) from = rectTransform?.screenRect ?? default;
        var origin = from.center;
        // Start from the edge that faces the direction so neighbours in a row beat items further down.
        var edge = origin + screenDir * new Vector2(from.width / 2, from.height / 2);
        Selectable best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var (s, r) in ui.Navigables)
        {
            if (s == this || s.navigation.mode == NavigationMode.None || !s.IsInteractable()) continue;
            // Measured from the point of that edge nearest the candidate: two half-width buttons under a
            // wide one are as near as they look, not passed over for a centred one further on.
            var start = screenDir.X != 0f
                ? new Vector2(edge.X, Math.Clamp(r.center.Y, from.yMin, from.yMax))
                : new Vector2(Math.Clamp(r.center.X, from.xMin, from.xMax), edge.Y);
            var v = r.center - start;
            float along = Vector2.Dot(screenDir, v);
            // Skips only candidates behind both the edge and the centre. One that overlaps, say 10
            // below the centre when the edge is 20 below, is kept with a token distance ahead and
            // so scores low.
            if (along <= 0 && Vector2.Dot(screenDir, r.center - origin) <= 0) continue;
            if (along <= 0) along = 0.01f;
            // Falls with distance and with sideways offset: 50 straight ahead scores 50 / 2500 =
            // 0.02, while 50 ahead and 50 aside scores 50 / 5000 = 0.01. The floor avoids dividing
            // by zero when the centre lies on the start point.
            float score = along / MathF.Max(1e-3f, v.LengthSquared());
            // The strict comparison lets the earlier entry in Navigables win a tie.
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
