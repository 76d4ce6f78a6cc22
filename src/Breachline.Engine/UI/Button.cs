namespace Breachline.Engine;

/// <summary>A push button: a click (press and release over it) or a submit while selected calls <see cref="onClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public ButtonClickedEvent onClick = new();

    /// <summary>Clicks the button from code, as the player would (nothing happens while it is not interactable).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData e)
    {
        if (!IsInteractable()) return;
        _submitFlash = 0.12f;
        Press();
    }
}
