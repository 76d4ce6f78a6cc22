/*
 * Keeps an on/off state, its check mark and its group in step. Changes asked for by clicks,
 * submits or code go through Toggle.Set, which may refuse for the group's sake, turns the group's
 * other toggles off, updates the mark and then raises onValueChanged. ToggleGroup does not record
 * who is on: it searches for its toggles whenever it is asked.
 */
namespace Breachline.Engine;

/// <summary>An on/off switch: a click or a submit flips <see cref="isOn"/>; <see cref="graphic"/> shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class ToggleEvent : UIEvent<bool> { }

    /// <summary>The check mark, shown while on.</summary>
    public Graphic graphic;
    public ToggleGroup group;
    bool _isOn = true;
    public ToggleEvent onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool v) => Set(v, false);

    void Set(bool v, bool notify)
    {
        if (_isOn == v) { Show(); return; }
        // With A on, B off and allowSwitchOff false, switching A off ends here without an event,
        // while switching B on passes.
        if (!v && group != null && !group.allowSwitchOff && group.OnlyOn(this)) return;
        // Stored before the others go off, so their listeners already see this toggle on.
        _isOn = v;
        if (v && group != null) group.TurnOthersOff(this);
        Show();
        if (notify) onValueChanged.Invoke(v);
    }

    void Show()
    {
        if (graphic != null) graphic.enabled = _isOn;
    }

    protected override void Awake() => Show();

    internal void TurnOffByGroup()
    {
        _isOn = false;
        Show();
        // Raised even when the toggle that took over was set through SetIsOnWithoutNotify.
        onValueChanged.Invoke(false);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        isOn = !isOn;
    }

    public void OnSubmit(BaseEventData e)
    {
        if (!IsInteractable()) return;
        _submitFlash = 0.12f;
        isOn = !isOn;
    }
}

/// <summary>Toggles of which at most one is on.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    [NonSerialized] readonly List<Toggle> _members = new();

    internal bool OnlyOn(Toggle t)
    {
        foreach (var m in Members()) if (m != t && m.isOn) return false;
        return true;
    }

    internal void TurnOthersOff(Toggle t)
    {
        foreach (var m in Members()) if (m != t && m.isOn) m.TurnOffByGroup();
    }

    IEnumerable<Toggle> Members()
    {
        _members.Clear();
        foreach (var t in Object.FindObjectsOfType<Toggle>(true)) if (t.group == this) _members.Add(t);
        return _members;
    }
}
