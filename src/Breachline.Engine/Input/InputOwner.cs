namespace Breachline.Engine;

/// <summary>Who the player's keys, buttons and mouse are for, lowest first; the highest claim wins.</summary>
public enum InputReceiver
{
    /// <summary>Nobody claimed input: menus and screens, with a free cursor.</summary>
    Menu,
    /// <summary>The player is in control: the cursor is locked for mouse look.</summary>
    Play,
    /// <summary>A panel over play (objective, pause, level end): the UI takes the pointer and keys.</summary>
    Panel,
    /// <summary>A full-screen overlay (an ad) holds the pointer and keys; nothing below sees them.</summary>
    Overlay,
}

/// <summary>
/// The one place that decides who receives input and whether the cursor is locked. Parts of the game claim
/// input (play, a panel while its object is active, an overlay while it shows); the highest live claim is the
/// <see cref="Receiver"/>. The cursor is locked exactly while play receives input and the window has the focus,
/// so it follows every transition (an ad closing, pause, resume, a scene load) without anyone restoring it.
/// When the receiver changes, whatever key or button is held at that moment is swallowed until it is released:
/// the press that opened or closed a panel does not act on what comes next.
/// Claims of destroyed objects are dropped, so a scene load takes its claims with it.
/// </summary>
public sealed class InputOwner : EngineSystem
{
    /// <summary>After input is sampled, before the UI and the controls read it.</summary>
    public override int Order => -9500;

    struct Entry
    {
        public object owner;
        public InputReceiver receiver;
        public bool whileActive;
    }

    readonly List<Entry> _claims = new();
    InputReceiver _receiver = InputReceiver.Menu;
    bool _engaged, _focused = true, _focusLost;

    /// <summary>The owner of the running game.</summary>
    public static InputOwner Current => Runtime.Require().GetSystem<InputOwner>();

    /// <summary>A full-screen overlay holds the pointer: the game below ignores the mouse and keys.</summary>
    public static bool OverlayHoldsPointer => Runtime.Current?.FindSystem<InputOwner>() is { } o && o.Receiver == InputReceiver.Overlay;

    /// <summary>Who receives input now.</summary>
    public InputReceiver Receiver
    {
        get
        {
            Decide();
            return _receiver;
        }
    }

    /// <summary>The window has the focus.</summary>
    public bool Focused => _focused;

    /// <summary>The window lost the focus at the start of this frame.</summary>
    public bool FocusLost => _focusLost;

    /// <summary>Raised when the receiver changes: the old one, then the new one.</summary>
    public event Action<InputReceiver, InputReceiver> Changed;

    /// <summary><paramref name="owner"/> claims input for <paramref name="receiver"/> until it releases it or is destroyed.</summary>
    public void Claim(object owner, InputReceiver receiver) => Add(owner, receiver, whileActive: false);

    /// <summary>A claim that counts only while <paramref name="panel"/> is active in the hierarchy (a panel shown and hidden).</summary>
    public void ClaimWhileActive(GameObject panel, InputReceiver receiver) => Add(panel, receiver, whileActive: true);

    /// <summary>Drops the claims of <paramref name="owner"/>.</summary>
    public void Release(object owner)
    {
        // By hand, not with a predicate: a lambda holding the owner would be made at every call (the bindings release each frame).
        int kept = 0;
        for (int i = 0; i < _claims.Count; i++)
            if (!ReferenceEquals(_claims[i].owner, owner)) _claims[kept++] = _claims[i];
        if (kept == _claims.Count) return;
        _claims.RemoveRange(kept, _claims.Count - kept);
        Decide();
    }

    /// <summary>Whether <paramref name="owner"/> holds a claim (live or not).</summary>
    public bool Holds(object owner) => IndexOf(owner) >= 0;

    int IndexOf(object owner)
    {
        for (int i = 0; i < _claims.Count; i++)
            if (ReferenceEquals(_claims[i].owner, owner)) return i;
        return -1;
    }

    void Add(object owner, InputReceiver receiver, bool whileActive)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _engaged = true;
        int i = IndexOf(owner);
        var claim = new Entry { owner = owner, receiver = receiver, whileActive = whileActive };
        if (i >= 0) _claims[i] = claim;
        else _claims.Add(claim);
        Decide();
    }

    public override void OnPreUpdate()
    {
        bool focused = Runtime.InputBackend.HasFocus;
        _focusLost = _focused && !focused;
        _focused = focused;
        Decide();
    }

    public override void OnSceneLoaded(Scene scene) => Decide();

    /// <summary>Works out the receiver from the live claims and applies the cursor it implies.</summary>
    void Decide()
    {
        var best = InputReceiver.Menu;
        for (int i = _claims.Count - 1; i >= 0; i--)
        {
            var c = _claims[i];
            if (c.owner is Object o && o == null)
            {
                _claims.RemoveAt(i);
                continue;
            }
            if (c.whileActive && c.owner is GameObject go && !go.activeInHierarchy) continue;
            if (c.receiver > best) best = c.receiver;
        }
        if (best != _receiver)
        {
            var was = _receiver;
            _receiver = best;
            Runtime.GetSystem<InputSystem>().SwallowHeld();
            try { Changed?.Invoke(was, best); }
            catch (Exception e) { Debug.LogException(e); }
        }
        ApplyCursor();
    }

    void ApplyCursor()
    {
        // Until something claims input the cursor is left to whoever sets it (tools, tests).
        if (!_engaged) return;
        var input = Runtime.GetSystem<InputSystem>();
        bool locked = _receiver == InputReceiver.Play && _focused;
        input.CursorLock = locked ? CursorLockMode.Locked : CursorLockMode.None;
        input.CursorVisible = !locked;
    }
}
