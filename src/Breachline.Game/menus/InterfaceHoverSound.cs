using Breachline.Engine;

namespace Breachline.Game;

/// <summary>A soft tick when a control comes under the pointer or the keyboard moves to it, at most one per <see cref="minGap"/> seconds.</summary>
public sealed class InterfaceHoverSound : Behaviour
{
    public float minGap = 0.06f;
    [NonSerialized] UISystem _ui;
    [NonSerialized] double _last = double.NegativeInfinity;

    protected override void OnEnable()
    {
        _ui = Runtime.Current?.GetSystem<UISystem>();
        if (_ui != null) _ui.Highlighted += Hovered;
    }

    protected override void OnDisable()
    {
        if (_ui != null) _ui.Highlighted -= Hovered;
        _ui = null;
    }

    void Hovered(Selectable s)
    {
        double now = Time.unscaledTime;
        if (now - _last < minGap) return;
        _last = now;
        GetComponent<SoundController>()?.Cue(InterfaceCue.Hover);
    }
}
