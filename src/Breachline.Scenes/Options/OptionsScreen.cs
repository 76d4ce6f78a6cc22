using System.Globalization;
using Breachline.Engine;
using Breachline.Engine.Settings;

namespace Breachline.Scenes.Options;

/// <summary>
/// The options screen: pages Display, Controls, Keys, Audio and Game, each a column of rows. Every change goes
/// straight into <see cref="PlayerOptions.Current"/> (saved at once by the host's file) or, for the aim
/// sensitivity and the two sound switches, into the saved keys the pause panel and the sound cues read.
/// Keys, the mouse and a pad all work it: up and down pick a row, left and right change it, Page Up and Page
/// Down (or the pad's shoulders) turn the page. A key row listens for the next key, mouse button, wheel
/// notch or pad button; Esc stops listening.
/// </summary>
public sealed class OptionsScreen : Behaviour
{
    public static readonly string[] PageNames = { "DISPLAY", "CONTROLS", "KEYS", "AUDIO", "GAME" };

    public GameObject[] pages = Array.Empty<GameObject>();
    public Button[] tabs = Array.Empty<Button>();
    /// <summary>The first control of each page, selected when the page opens.</summary>
    public Selectable[] firsts = Array.Empty<Selectable>();
    /// <summary>The line under the page: what a row does, a conflict, or "Press a key".</summary>
    public Text footer;
    /// <summary>Called when the player leaves the screen (Back, Esc or pad B when the screen handles cancel).</summary>
    public Action onClose;
    /// <summary>Esc and pad B close the screen (in play, where no menu's Back does it).</summary>
    public bool handlesCancel;

    [NonSerialized] internal readonly List<IOptionRow> rows = new();
    [NonSerialized] int _page;
    [NonSerialized] string _listenAction;
    [NonSerialized] bool _listenPad;
    [NonSerialized] int _listenFrom;
    [NonSerialized] bool _navWasOn;
    [NonSerialized] string _note = "";
    [NonSerialized] bool _warn;

    public int page => _page;
    /// <summary>The action whose key is being listened for, or null.</summary>
    public string listening => _listenAction;

    protected override void OnEnable()
    {
        PlayerOptions.Changed += RefreshAll;
        ShowPage(_page);
    }

    protected override void OnDisable()
    {
        PlayerOptions.Changed -= RefreshAll;
        StopListening();
    }

    /// <param name="index">The page, wrapping round at either end.</param>
    /// <param name="byKeys">The page was turned by keys or pad: its first row is selected as keys select, so Enter works it at once.</param>
    /// <param name="select">False leaves the selection alone (while building, when the screen is not yet shown).</param>
    public void ShowPage(int index, bool byKeys = true, bool select = true)
    {
        if (pages.Length == 0) return;
        _page = ((index % pages.Length) + pages.Length) % pages.Length;
        for (int i = 0; i < pages.Length; i++)
            if (pages[i] != null) pages[i].SetActive(i == _page);
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i] != null && tabs[i].targetGraphic is Image img)
                img.color = i == _page ? new Color(0.96f, 0.7f, 0.2f) : new Color(0.17f, 0.2f, 0.15f);
        for (int i = 0; i < tabs.Length; i++)
        {
            var t = tabs[i] != null ? tabs[i].gameObject.GetComponentInChildren<Text>() : null;
            if (t != null) t.color = i == _page ? new Color(0.1f, 0.08f, 0.04f) : new Color(0.94f, 0.93f, 0.87f);
        }
        _note = "";
        _warn = false;
        RefreshAll();
        // Asked only when selecting: while the scene is being built there may be no event system yet.
        if (!select || _page >= firsts.Length || firsts[_page] == null) return;
        var es = EventSystem.current;
        if (es == null) return;
        if (byKeys) es.SelectForKeys(firsts[_page].gameObject);
        else es.SetSelectedGameObject(firsts[_page].gameObject);
    }

    public void NextPage() => ShowPage(_page + 1);
    public void PreviousPage() => ShowPage(_page - 1);

    public void Close()
    {
        StopListening();
        onClose?.Invoke();
    }

    /// <summary>Shows a line in the footer until the page changes; a warning stands out in amber.</summary>
    public void Note(string text, bool warn = false)
    {
        _note = text ?? "";
        _warn = warn;
        RefreshAll();
    }

    /// <summary>The footer's line now.</summary>
    public string footerText => footer != null ? footer.text : "";

    public void RefreshAll()
    {
        foreach (var r in rows) r.Refresh();
        if (footer == null) return;
        footer.text = _listenAction is not null ? ListenText() : _note.Length > 0 ? _note : Hint;
        footer.color = _listenAction is not null || (_warn && _note.Length > 0) ? new Color(0.96f, 0.7f, 0.2f) : new Color(0.64f, 0.67f, 0.58f);
    }

    static string Hint => "Up and down choose, left and right change. Page Up / Page Down turn the page.";

    // ----- rebinding -----

    /// <summary>Waits for the next input of the given kind and binds it to <paramref name="action"/>.</summary>
    public void Listen(string action, bool pad)
    {
        if (InputActions.Find(action) is null) return;
        _listenAction = action;
        _listenPad = pad;
        // The click or submit that started listening must not be the answer.
        _listenFrom = Time.frameCount + 1;
        var es = EventSystem.current;
        if (es != null)
        {
            _navWasOn = es.sendNavigationEvents;
            es.sendNavigationEvents = false;
        }
        RefreshAll();
    }

    void StopListening()
    {
        if (_listenAction is null) return;
        _listenAction = null;
        var es = EventSystem.current;
        if (es != null) es.sendNavigationEvents = _navWasOn;
    }

    string ListenText() =>
        (_listenPad ? "Press a pad button for " : "Press a key, mouse button or wheel for ") +
        InputActions.Find(_listenAction).Label.ToUpperInvariant() + "  (Esc stops)";

    /// <summary>Binds <paramref name="input"/> to the action being listened for and says what else it drives.</summary>
    public void Answer(string input)
    {
        string action = _listenAction;
        StopListening();
        if (action is null || input is null) { RefreshAll(); return; }
        IReadOnlyList<InputActions.Action> conflicts = null;
        PlayerOptions.Change(o => conflicts = InputActions.Rebind(o, action, input));
        string name = InputActions.DisplayName(input);
        bool clash = conflicts is { Count: > 0 };
        Note(clash
            ? $"{name} also drives {string.Join(", ", conflicts.Select(c => c.Label))}: change one of them, or keep both."
            : $"{InputActions.Find(action).Label}: {name}", warn: clash);
    }

    public void ResetBindings()
    {
        PlayerOptions.Change(InputActions.ResetAll);
        Note("Every key and pad button is back to its default.");
    }

    protected override void Update()
    {
        if (_listenAction is not null)
        {
            if (Time.frameCount < _listenFrom) return;
            if (Input.GetKeyDown(KeyCode.Escape)) { StopListening(); Note("Nothing changed."); return; }
            string got = _listenPad ? PadPressed() : KeyPressed();
            if (got is not null) Answer(got);
            return;
        }
        // The main menu keeps the options alive under its hidden Settings screen: while a canvas group
        // holds them inert, the page keys belong to the screen that is open.
        if (!InteractableGroups()) return;
        var pad = Input.gamepad;
        if (Input.GetKeyDown(KeyCode.PageDown) || (pad != null && pad.GetButtonDown(GamepadButton.RightShoulder))) NextPage();
        else if (Input.GetKeyDown(KeyCode.PageUp) || (pad != null && pad.GetButtonDown(GamepadButton.LeftShoulder))) PreviousPage();
        else if (handlesCancel && (Input.GetKeyDown(KeyCode.Escape) || (pad != null && pad.GetButtonDown(GamepadButton.B)))) Close();
    }

    bool InteractableGroups()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    static string KeyPressed()
    {
        for (int b = 0; b < 3; b++)
            if (Input.GetMouseButtonDown(b)) return "Mouse" + b.ToString(CultureInfo.InvariantCulture);
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel > 0) return "WheelUp";
        if (wheel < 0) return "WheelDown";
        foreach (KeyCode k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.None && k is not (KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) && Input.GetKeyDown(k)) return k.ToString();
        return null;
    }

    static string PadPressed()
    {
        var pad = Input.gamepad;
        if (pad == null) return null;
        foreach (GamepadButton b in Enum.GetValues<GamepadButton>())
            if (pad.GetButtonDown(b)) return InputActions.PadPrefix + b;
        return null;
    }
}
