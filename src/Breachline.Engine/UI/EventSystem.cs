using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Routes pointers, keys and gamepad buttons to the UI. Pointer events go to the topmost raycast target
/// under each pointer (fingers and the mouse, several at once) that no canvas group lets through; keys and
/// the gamepad move the selection between selectables (arrows, d-pad, left stick, Tab), press the selected
/// one (Return, Space, pad A) and report cancel (Escape, pad B) through <see cref="onCancel"/>.
/// A scene without one gets one the first time the UI needs it.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>Selected when the player first navigates with keys or a pad.</summary>
    public GameObject firstSelectedGameObject;
    public bool sendNavigationEvents = true;
    /// <summary>Pixels a pointer moves before a drag begins.</summary>
    public int pixelDragThreshold = 8;
    /// <summary>Cancel (Escape, pad B) was pressed; scenes bind it to their Back operation.</summary>
    public UIEvent onCancel = new();
    /// <summary>Seconds a held direction waits before repeating, and between repeats.</summary>
    public float repeatDelay = 0.4f, repeatRate = 0.12f;

    [NonSerialized] GameObject _selected;
    [NonSerialized] internal bool _navigationHighlight;

    /// <summary>The event system of the running scene (made on first use when the scene has none).</summary>
    public static EventSystem current => Runtime.Current?.GetSystem<UISystem>().EnsureEventSystem();

    internal static EventSystem currentOrNull => Runtime.Current?.FindSystem<UISystem>()?.Current;

    public GameObject currentSelectedGameObject => _selected != null && _selected.activeInHierarchy ? _selected : null;

    /// <summary>Cancel was pressed this frame.</summary>
    public bool cancelPressed { get; internal set; }
    /// <summary>Submit was pressed this frame (whether or not something was selected).</summary>
    public bool submitPressed { get; internal set; }

    /// <summary>Whether the selection was last moved by keys or a pad (then the selected tint shows).</summary>
    public bool navigationHighlight => _navigationHighlight;

    public void SetSelectedGameObject(GameObject go) => SetSelectedGameObject(go, navigated: false);

    /// <summary>Selects <paramref name="go"/> as keys would (ring shown), so Enter or pad A presses it at once.</summary>
    public void SelectForKeys(GameObject go) => SetSelectedGameObject(go, navigated: true);

    internal void SetSelectedGameObject(GameObject go, bool navigated)
    {
        if (navigated) _navigationHighlight = true;
        if (go == _selected) return;
        var data = new BaseEventData { eventSystem = this };
        var old = _selected;
        _selected = go;
        if (old != null) ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler);
        if (go != null) ExecuteEvents.Execute(go, data, ExecuteEvents.selectHandler);
    }

    /// <summary>Whether the mouse is over UI (a raycast target or an immediate-mode control).</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(Input.MouseFingerId);

    /// <summary>Whether pointer <paramref name="pointerId"/> (a finger id, or <see cref="Input.MouseFingerId"/>) is over UI.</summary>
    public bool IsPointerOverGameObject(int pointerId) => Runtime.Require().GetSystem<UISystem>().IsPointerOverUI(pointerId);

    /// <summary>The topmost raycast target at a screen point that no canvas group lets through, or null.</summary>
    public GameObject RaycastTop(Vector2 screenPoint) => Runtime.Require().GetSystem<UISystem>().Raycast(screenPoint, out _);

    internal override void OnEngineEnable() => Runtime.Require().GetSystem<UISystem>().AddEventSystem(this);
    internal override void OnEngineDisable() => Runtime.Current?.FindSystem<UISystem>()?.RemoveEventSystem(this);
}
