using Breachline.Engine;
using Breachline.Kits.Touch;

namespace Breachline.Game;

/// <summary>
/// The text of one tutorial hint: what to do and the keys, mouse buttons and pad buttons bound to the control
/// it teaches, read from the desktop bindings whenever the hint is up, so a rebinding shows at once. The look
/// hint has no control: it names the mouse and the right stick.
/// </summary>
public class TutorialHint : Behaviour
{
    public DesktopBindings bindings;
    /// <summary>The control the lesson teaches; empty for the look lesson.</summary>
    public TouchButton control;
    /// <summary>Shows the bound keys, e.g. "LMB   ·   pad RT".</summary>
    public Text keysText;
    /// <summary>Says what to do: <see cref="touchHow"/> while the on-screen controls show, else <see cref="deviceHow"/>.</summary>
    public Text howText;
    public string touchHow = "", deviceHow = "";

    public const string LookKeys = "Mouse", LookPad = "Right stick";

    [NonSerialized] string _shown;
    [NonSerialized] int _bound;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>Writes the bound keys if they changed.</summary>
    public void Refresh()
    {
        if (howText != null)
        {
            var controls = TouchControls.Instance;
            string how = controls != null && controls.UIMode ? touchHow : deviceHow;
            if (howText.text != how) howText.text = how;
        }
        if (keysText == null) return;
        // The caps are rebuilt only when the control's bindings changed: a hint is up for many frames.
        int bound = Fingerprint();
        if (_shown != null && bound == _bound) return;
        _bound = bound;
        string caps = Caps();
        if (caps == _shown) return;
        _shown = caps;
        keysText.text = caps;
    }

    int Fingerprint()
    {
        if (control == null || bindings == null) return 0;
        var h = new HashCode();
        h.Add(bindings.bindings.Count);
        foreach (var b in bindings.bindings)
            if (ReferenceEquals(b.button, control)) { h.Add((int)b.source); h.Add(b.code); }
        return h.ToHashCode();
    }

    /// <summary>The keys and mouse buttons, then the pad buttons, of the taught control.</summary>
    public string Caps()
    {
        string keys, pad;
        if (control == null)
        {
            keys = LookKeys;
            pad = LookPad;
        }
        else if (bindings != null)
        {
            keys = bindings.AllHintsFor(control, gamepad: false);
            pad = bindings.AllHintsFor(control, gamepad: true);
        }
        else return "";
        if (keys.Length == 0) return pad.Length == 0 ? "" : "pad " + pad;
        return pad.Length == 0 ? keys : keys + "   \u00b7   pad " + pad;
    }
}
