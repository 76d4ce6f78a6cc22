using System.Numerics;
using Breachline.Engine;

namespace Breachline.Scenes.Options;

/// <summary>
/// A row value that steps through its choices: left and right (keys, d-pad, stick) step back and on, a submit
/// or a click on its right half steps on, a click on its left half steps back.
/// </summary>
public sealed class OptionStepper : Button
{
    /// <summary>Called with -1 or +1.</summary>
    public Action<int> step;

    public override void OnMove(AxisEventData e)
    {
        if (IsInteractable() && e.moveDir is MoveDirection.Left or MoveDirection.Right)
        {
            step?.Invoke(e.moveDir == MoveDirection.Left ? -1 : 1);
            return;
        }
        base.OnMove(e);
    }

    public override void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable()) return;
        var r = rectTransform.screenRect;
        step?.Invoke(e.position.X < r.x + r.width * 0.5f ? -1 : 1);
    }

    public override void OnSubmit(BaseEventData e)
    {
        if (!IsInteractable()) return;
        step?.Invoke(1);
    }
}

/// <summary>Something on an options page that shows the current value again after a change.</summary>
public interface IOptionRow
{
    void Refresh();
}

/// <summary>Refreshes a text from a function.</summary>
public sealed class TextRow : IOptionRow
{
    readonly Text _text;
    readonly Func<string> _value;

    public TextRow(Text text, Func<string> value)
    {
        _text = text;
        _value = value;
    }

    public void Refresh()
    {
        if (_text != null) _text.text = _value() ?? "";
    }
}

/// <summary>Keeps a slider and its number on the current value without raising its change event.</summary>
public sealed class SliderRow : IOptionRow
{
    readonly Slider _slider;
    readonly Text _number;
    readonly Func<float> _value;
    readonly Func<float, string> _format;

    public SliderRow(Slider slider, Text number, Func<float> value, Func<float, string> format)
    {
        _slider = slider;
        _number = number;
        _value = value;
        _format = format;
    }

    public void Refresh()
    {
        float v = _value();
        if (_slider != null && MathF.Abs(_slider.value - v) > 1e-4f) _slider.SetValueWithoutNotify(v);
        _slider?.UpdateVisuals();
        if (_number != null) _number.text = _format(v);
    }
}

/// <summary>Shows an icon and a word for a switch's state.</summary>
public sealed class SwitchRow : IOptionRow
{
    readonly Image _icon;
    readonly Text _state;
    readonly Func<bool> _on;
    readonly Sprite _onSprite, _offSprite;

    public SwitchRow(Image icon, Text state, Func<bool> on, Sprite onSprite, Sprite offSprite)
    {
        _icon = icon;
        _state = state;
        _on = on;
        _onSprite = onSprite;
        _offSprite = offSprite;
    }

    public void Refresh()
    {
        bool on = _on();
        if (_icon != null) _icon.overrideSprite = on ? _onSprite : _offSprite;
        if (_state != null)
        {
            _state.text = on ? "ON" : "OFF";
            _state.color = on ? new Color(0.96f, 0.7f, 0.2f) : new Color(0.64f, 0.67f, 0.58f);
        }
    }
}

static class Vec
{
    public static Vector2 V(float x, float y) => new(x, y);
}
