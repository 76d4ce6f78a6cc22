using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Lays out and draws the screen-space canvases, finds what lies under each pointer, delivers pointer,
/// selection and navigation events, and hosts the immediate-mode GUI pass.
/// Pointer and key events are delivered right after input is read, before any behaviour's Update.
/// </summary>
public sealed class UISystem : EngineSystem
{
    public override int Order => -9000;

    /// <summary>While set (or while an overlay holds the pointer, <see cref="InputOwner"/>), pointers and keys do not
    /// reach the UI: a full-screen overlay above it (an ad) takes them. Pointers held when it is set are let go as cancelled.</summary>
    public bool inputBlocked;

    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    readonly List<Selectable> _selectables = new();
    readonly List<EventSystem> _eventSystems = new();
    int _canvasCounter;

    struct Target
    {
        public Graphic graphic;
        public Rect rect, clip;
        public bool clipped;
    }

    readonly List<Target> _targets = new();
    readonly List<(Selectable s, Rect r)> _navigables = new();
    readonly Dictionary<int, PointerEventData> _pointers = new();
    readonly List<int> _pointerIds = new();
    readonly HashSet<int> _seen = new();
    readonly List<GameObject> _chain = new();
    internal readonly List<PointerSample> Samples = new();
    internal List<Rect> GuiRects = new(), GuiRectsNext = new();
    internal readonly GUIState Gui = new();

    MoveDirection _heldDir = MoveDirection.None, _stickDir = MoveDirection.None;
    double _nextRepeat;
    Vector2 _lastMouse;
    bool _hadMouse;

    internal struct PointerSample
    {
        public int id;
        public Vector2 position, delta;
        public bool pressed, released, canceled, held, isMouse;
    }

    internal EventSystem Current
    {
        get
        {
            for (int i = _eventSystems.Count - 1; i >= 0; i--)
                if (_eventSystems[i] != null && _eventSystems[i].isActiveAndEnabled) return _eventSystems[i];
            return null;
        }
    }

    internal EventSystem EnsureEventSystem()
    {
        var es = Current;
        if (es != null) return es;
        var go = new GameObject("EventSystem");
        return go.AddComponent<EventSystem>();
    }

    internal IReadOnlyList<(Selectable s, Rect r)> Navigables => _navigables;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c._registration = ++_canvasCounter;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void AddSelectable(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void RemoveSelectable(Selectable s) => _selectables.Remove(s);
    internal void AddEventSystem(EventSystem e) { _eventSystems.Remove(e); _eventSystems.Add(e); }
    internal void RemoveEventSystem(EventSystem e) => _eventSystems.Remove(e);

    public override void Initialize() => Runtime.GetSystem<InputSystem>();

    public override void OnSceneLoaded(Scene scene)
    {
        _pointers.Clear();
        _heldDir = MoveDirection.None;
    }

    // ----- layout -----

    /// <summary>Root canvases in drawing order.</summary>
    List<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c != null && c.isActiveAndEnabled && c.isRootCanvas && c.transform is RectTransform) _sorted.Add(c);
        _sorted.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a._registration.CompareTo(b._registration));
        return _sorted;
    }

    struct Group
    {
        public float alpha;
        public bool interactable, blocks;
    }

    void Walk(IRenderer r)
    {
        _targets.Clear();
        _navigables.Clear();
        foreach (var c in SortedCanvases())
        {
            var rt = (RectTransform)c.transform;
            UIFrame.CanvasRoot(c, rt, out var pivot, out var scale, out var local);
            Visit(c.gameObject, pivot, scale, local, new Group { alpha = 1, interactable = true, blocks = true }, default, false, r);
        }
    }

    void Visit(GameObject go, Vector2 pivot, Vector2 scale, Rect local, Group group, Rect clip, bool clipped, IRenderer r)
    {
        if (!go.activeInHierarchy) return;
        var screen = UIFrame.ToScreen(pivot, scale, local);
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup cg || cg._destroyed || !cg.enabled) continue;
            if (cg.ignoreParentGroups) group = new Group { alpha = cg.alpha, interactable = cg.interactable, blocks = cg.blocksRaycasts };
            else
            {
                group.alpha *= cg.alpha;
                group.interactable &= cg.interactable;
                group.blocks &= cg.blocksRaycasts;
            }
        }
        RectMask2D mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp._destroyed) continue;
            if (comp is Graphic g && g.enabled)
            {
                if (r is not null && group.alpha > 0.001f)
                {
                    try { g.Draw(r, screen, scale, group.alpha); }
                    catch (Exception e) { Debug.LogException(e, g); }
                }
                if (g.raycastTarget && group.blocks)
                    _targets.Add(new Target { graphic = g, rect = screen, clip = clip, clipped = clipped });
            }
            else if (comp is Selectable s && s.enabled && group.alpha > 0.001f) _navigables.Add((s, screen));
            else if (comp is RectMask2D m && m.enabled) mask = m;
        }
        var children = go.transform._children;
        if (children.Count == 0) return;
        if (mask != null)
        {
            var p = mask.padding * MathF.Abs(scale.Y);
            var mr = new Rect(screen.x - p.X, screen.y - p.Y, screen.width + p.X + p.Z, screen.height + p.Y + p.W);
            clip = clipped ? UIFrame.Intersect(clip, mr) : mr;
            clipped = true;
            r?.PushClip(mr);
        }
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child is RectTransform crt)
            {
                UIFrame.Child(crt, pivot, scale, local, out var cp, out var cs, out var cl);
                Visit(child.gameObject, cp, cs, cl, group, clip, clipped, r);
            }
            else Visit(child.gameObject, pivot, scale, local, group, clip, clipped, r);
        }
        if (mask != null) r?.PopClip();
    }

    internal bool TryGetNavRect(Selectable s, out Rect r)
    {
        foreach (var (n, rect) in _navigables)
            if (n == s) { r = rect; return true; }
        r = default;
        return false;
    }

    /// <summary>The topmost raycast target at a screen point; immediate-mode controls of the last GUI pass lie above all.</summary>
    internal GameObject Raycast(Vector2 p, out bool overGui)
    {
        overGui = false;
        foreach (var gr in GuiRects)
            if (gr.Contains(p)) { overGui = true; return null; }
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (t.clipped && !t.clip.Contains(p)) continue;
            if (t.graphic == null || !t.graphic.HitTest(p, t.rect)) continue;
            return t.graphic.gameObject;
        }
        return null;
    }

    internal bool IsPointerOverUI(int pointerId) => _pointers.TryGetValue(pointerId, out var d) && d.overUI;

    // ----- the frame -----

    public override void OnPreUpdate()
    {
        var input = Runtime.GetSystem<InputSystem>();
        Walk(null);
        CollectSamples(input);
        bool blocked = inputBlocked || InputOwner.OverlayHoldsPointer;
        if (blocked) Samples.Clear();
        var es = _canvases.Count > 0 ? EnsureEventSystem() : Current;
        if (es == null) return;
        es.cancelPressed = es.submitPressed = false;

        _seen.Clear();
        foreach (var s in Samples)
        {
            _seen.Add(s.id);
            try { ProcessPointer(es, s); }
            catch (Exception e) { Debug.LogException(e); }
        }
        // A pointer not reported any more (a finger lifted last frame, the mouse locked) is let go and forgotten;
        // until then its state stayed readable.
        _pointerIds.Clear();
        foreach (var id in _pointers.Keys) if (!_seen.Contains(id)) _pointerIds.Add(id);
        foreach (var id in _pointerIds)
        {
            var d = _pointers[id];
            if (d.pressed) Release(d, null, canceled: true);
            Hover(d, null);
            _pointers.Remove(id);
        }

        if (blocked) return;
        try { Navigate(es, input); }
        catch (Exception e) { Debug.LogException(e); }
    }

    void CollectSamples(InputSystem input)
    {
        Samples.Clear();
        foreach (var t in input.TouchList)
        {
            if (t.fingerId == Input.MouseFingerId) continue; // the mouse is one pointer below, with hover
            bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            Samples.Add(new PointerSample
            {
                id = t.fingerId, position = t.position, delta = t.deltaPosition,
                pressed = t.phase == TouchPhase.Began, released = ended, canceled = t.phase == TouchPhase.Canceled, held = !ended,
            });
        }
        bool mouse = input.MousePresent && input.CursorLock == CursorLockMode.None;
        if (mouse)
        {
            var pos = input.MousePosition;
            Samples.Add(new PointerSample
            {
                id = Input.MouseFingerId, position = pos, delta = _hadMouse ? pos - _lastMouse : Vector2.Zero,
                pressed = input.GetMouseButtonDown(0), released = input.GetMouseButtonUp(0), held = input.GetMouseButton(0), isMouse = true,
            });
            _lastMouse = pos;
        }
        _hadMouse = mouse;
    }

    PointerEventData PointerFor(int id, bool isMouse)
    {
        if (!_pointers.TryGetValue(id, out var d))
        {
            d = new PointerEventData { pointerId = id, isMouse = isMouse };
            _pointers[id] = d;
        }
        return d;
    }

    void ProcessPointer(EventSystem es, PointerSample s)
    {
        var d = PointerFor(s.id, s.isMouse);
        d.eventSystem = es;
        d.Reset();
        d.position = s.position;
        d.delta = s.delta;
        d.button = PointerButton.Left;
        var hit = Raycast(s.position, out bool overGui);
        d.pointerCurrentRaycast = hit;
        d.overUI = hit != null || overGui;

        if (s.isMouse || s.held || s.pressed) Hover(d, hit);
        if (s.pressed) Press(es, d, hit);
        else if (d.pressed) Drag(es, d);
        if (s.released && d.pressed) Release(d, hit, s.canceled);
        if (!s.isMouse && s.released) Hover(d, null);

        if (s.isMouse && hit != null)
        {
            var scroll = Runtime.GetSystem<InputSystem>().MouseScroll;
            if (scroll != Vector2.Zero)
            {
                d.scrollDelta = scroll;
                ExecuteEvents.ExecuteHierarchy(hit, d, ExecuteEvents.scrollHandler);
            }
        }
    }

    /// <summary>A control came under the pointer, or the keyboard or pad moved the selection to it (a hover cue can follow).</summary>
    public event Action<Selectable> Highlighted;

    void Highlight(GameObject go)
    {
        if (Highlighted is not { } h || go == null) return;
        var sel = go.GetComponent<Selectable>();
        if (sel == null || !sel.IsInteractable()) return;
        try { h(sel); }
        catch (Exception e) { Debug.LogException(e); }
    }

    void Hover(PointerEventData d, GameObject hit)
    {
        _chain.Clear();
        for (var t = hit == null ? null : hit.transform; t is not null; t = t.parent) _chain.Add(t.gameObject);
        for (int i = 0; i < d.hovered.Count; i++)
        {
            var old = d.hovered[i];
            if (!_chain.Contains(old)) ExecuteEvents.Execute(old, d, ExecuteEvents.pointerExitHandler);
        }
        for (int i = 0; i < _chain.Count; i++)
        {
            var now = _chain[i];
            if (d.hovered.Contains(now)) continue;
            ExecuteEvents.Execute(now, d, ExecuteEvents.pointerEnterHandler);
            Highlight(now);
        }
        d.hovered.Clear();
        d.hovered.AddRange(_chain);
        d.pointerEnter = hit;
    }

    void Press(EventSystem es, PointerEventData d, GameObject hit)
    {
        d.pressed = true;
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.delta = Vector2.Zero;
        d.pointerPressRaycast = hit;

        // Pressing elsewhere drops the selection; a selectable pressed selects itself if it may.
        var select = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        es._navigationHighlight = false;
        if (select != es.currentSelectedGameObject) es.SetSelectedGameObject(null);

        var press = ExecuteEvents.ExecuteHierarchy(hit, d, ExecuteEvents.pointerDownHandler);
        if (press == null) press = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        d.pointerPress = press;
        d.clickCount = 1;
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
    }

    void Drag(EventSystem es, PointerEventData d)
    {
        if (d.pointerDrag == null) return;
        bool moved = d.delta != Vector2.Zero;
        if (!d.dragging)
        {
            float thr = Math.Max(0, es.pixelDragThreshold);
            bool past = d.useDragThreshold ? (d.position - d.pressPosition).LengthSquared() >= thr * thr : moved;
            if (!past) return;
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
            d.dragging = true;
            d.eligibleForClick = false; // a drag is not a click
            if (d.pointerPress != d.pointerDrag && d.pointerPress != null)
            {
                // A drag of something else takes the press away from what was pressed.
                ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
                d.eligibleForClick = false;
                d.pointerPress = null;
            }
            moved = true;
        }
        if (moved && d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
    }

    void Release(PointerEventData d, GameObject hit, bool canceled)
    {
        if (d.pointerPress != null) ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (!canceled && d.pointerPress != null && d.pointerPress == click && d.eligibleForClick)
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClickHandler);
        else if (!canceled && d.dragging && hit != null)
            ExecuteEvents.ExecuteHierarchy(hit, d, ExecuteEvents.dropHandler);
        if (d.dragging && d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        d.pressed = false;
        d.dragging = false;
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.pointerDrag = null;
    }

    // ----- keys and gamepad -----

    bool IsNavigable(GameObject go, out Selectable sel)
    {
        sel = go == null ? null : go.GetComponent<Selectable>();
        if (sel == null || !sel.IsInteractable() || sel.navigation.mode == NavigationMode.None) return false;
        return TryGetNavRect(sel, out _);
    }

    void Navigate(EventSystem es, InputSystem input)
    {
        if (!es.sendNavigationEvents) return;
        var current = es.currentSelectedGameObject;
        if (current != null && !IsNavigable(current, out _)) current = null;

        var pad = input.FirstGamepad;
        var held = HeldDirection(input, pad);
        var stick = StickDirection(pad);
        var pressed = PressedDirection(input, pad);
        if (pressed == MoveDirection.None && stick != _stickDir) pressed = stick;
        _stickDir = stick;
        var dir = MoveDirection.None;
        double now = Runtime.TimeState.unscaledTime;
        if (pressed != MoveDirection.None)
        {
            dir = _heldDir = pressed;
            _nextRepeat = now + es.repeatDelay;
        }
        else if (held != _heldDir)
        {
            _heldDir = held;
            _nextRepeat = now + es.repeatDelay;
        }
        else if (held != MoveDirection.None && now >= _nextRepeat - 1e-6)
        {
            dir = held;
            _nextRepeat = now + es.repeatRate;
        }
        bool fire = dir != MoveDirection.None;

        if (fire)
        {
            if (current == null) SelectFirst(es);
            else
            {
                var axis = new AxisEventData
                {
                    eventSystem = es, moveDir = dir,
                    moveVector = dir switch { MoveDirection.Left => new(-1, 0), MoveDirection.Right => new(1, 0), MoveDirection.Up => new(0, 1), _ => new(0, -1) },
                };
                es._navigationHighlight = true;
                ExecuteEvents.Execute(current, axis, ExecuteEvents.moveHandler);
            }
        }

        if (input.GetKeyDown(KeyCode.Tab))
        {
            bool back = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            if (current == null) SelectFirst(es);
            else
            {
                var next = ReadingOrderNeighbour(current, back ? -1 : 1);
                if (next != null)
                {
                    es.SetSelectedGameObject(next.gameObject, navigated: true);
                    Highlight(next.gameObject);
                }
            }
        }

        bool enter = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)
                     || (pad?.GetButtonDown(GamepadButton.A) ?? false);
        bool submit = enter || input.GetKeyDown(KeyCode.Space);
        if (submit)
        {
            // A screen's default control answers Enter at once, without a Tab first. Space is left out:
            // in play it means jump.
            if (current == null && enter && IsNavigable(es.firstSelectedGameObject, out _))
            {
                es.SetSelectedGameObject(es.firstSelectedGameObject, navigated: true);
                current = es.firstSelectedGameObject;
            }
            es.submitPressed = true;
            // Only a selection reached by keys or pad is pressed: a button last clicked with the mouse
            // must not fire again when Space means jump.
            if (current != null && es.navigationHighlight)
                ExecuteEvents.Execute(current, new BaseEventData { eventSystem = es }, ExecuteEvents.submitHandler);
        }

        bool cancel = input.GetKeyDown(KeyCode.Escape) || (pad?.GetButtonDown(GamepadButton.B) ?? false);
        if (cancel)
        {
            es.cancelPressed = true;
            if (current != null) ExecuteEvents.Execute(current, new BaseEventData { eventSystem = es }, ExecuteEvents.cancelHandler);
            es.onCancel.Invoke();
        }
    }

    static MoveDirection HeldDirection(InputSystem input, Gamepad pad)
    {
        if (input.GetKey(KeyCode.UpArrow) || (pad?.GetButton(GamepadButton.DpadUp) ?? false)) return MoveDirection.Up;
        if (input.GetKey(KeyCode.DownArrow) || (pad?.GetButton(GamepadButton.DpadDown) ?? false)) return MoveDirection.Down;
        if (input.GetKey(KeyCode.LeftArrow) || (pad?.GetButton(GamepadButton.DpadLeft) ?? false)) return MoveDirection.Left;
        if (input.GetKey(KeyCode.RightArrow) || (pad?.GetButton(GamepadButton.DpadRight) ?? false)) return MoveDirection.Right;
        return StickDirection(pad);
    }

    static MoveDirection PressedDirection(InputSystem input, Gamepad pad)
    {
        if (input.GetKeyDown(KeyCode.UpArrow) || (pad?.GetButtonDown(GamepadButton.DpadUp) ?? false)) return MoveDirection.Up;
        if (input.GetKeyDown(KeyCode.DownArrow) || (pad?.GetButtonDown(GamepadButton.DpadDown) ?? false)) return MoveDirection.Down;
        if (input.GetKeyDown(KeyCode.LeftArrow) || (pad?.GetButtonDown(GamepadButton.DpadLeft) ?? false)) return MoveDirection.Left;
        if (input.GetKeyDown(KeyCode.RightArrow) || (pad?.GetButtonDown(GamepadButton.DpadRight) ?? false)) return MoveDirection.Right;
        return MoveDirection.None;
    }

    static MoveDirection StickDirection(Gamepad pad)
    {
        if (pad is null || !pad.connected) return MoveDirection.None;
        var s = pad.leftStick;
        if (s.LengthSquared() <= 0.5f * 0.5f) return MoveDirection.None;
        return MathF.Abs(s.X) > MathF.Abs(s.Y) ? (s.X < 0 ? MoveDirection.Left : MoveDirection.Right) : (s.Y > 0 ? MoveDirection.Up : MoveDirection.Down);
    }

    void SelectFirst(EventSystem es)
    {
        if (es.firstSelectedGameObject != null && IsNavigable(es.firstSelectedGameObject, out _))
        {
            es.SetSelectedGameObject(es.firstSelectedGameObject, navigated: true);
            return;
        }
        Selectable best = null;
        Rect bestRect = default;
        foreach (var (s, r) in _navigables)
        {
            if (!s.IsInteractable() || s.navigation.mode == NavigationMode.None) continue;
            if (best == null || ReadingCompare(r, bestRect) < 0) { best = s; bestRect = r; }
        }
        if (best != null) es.SetSelectedGameObject(best.gameObject, navigated: true);
    }

    /// <summary>Top to bottom by rows, left to right within a row.</summary>
    static int ReadingCompare(Rect a, Rect b)
    {
        float dy = a.center.Y - b.center.Y;
        float tol = MathF.Min(a.height, b.height) / 2;
        if (MathF.Abs(dy) > tol) return dy < 0 ? -1 : 1;
        return a.center.X.CompareTo(b.center.X);
    }

    Selectable ReadingOrderNeighbour(GameObject current, int step)
    {
        var list = new List<(Selectable s, Rect r)>();
        foreach (var n in _navigables)
            if ((n.s.IsInteractable() && n.s.navigation.mode != NavigationMode.None) || n.s.gameObject == current) list.Add(n);
        if (list.Count == 0) return null;
        list.Sort((a, b) => ReadingCompare(a.r, b.r));
        int i = list.FindIndex(n => n.s.gameObject == current);
        if (i < 0) return list[0].s;
        return list[((i + step) % list.Count + list.Count) % list.Count].s;
    }

    // ----- drawing -----

    public override void OnDrawUI(IRenderer r)
    {
        float dt = Runtime.TimeState.unscaledDeltaTime;
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (s == null) continue;
            try { s.UIUpdate(dt); }
            catch (Exception e) { Debug.LogException(e, s); }
        }
        if (_canvases.Count > 0) Walk(r);
        DrawFocusRing(r);
    }

    /// <summary>Keys and pads need to see what they would press: a ring around the selection they moved to.</summary>
    void DrawFocusRing(IRenderer r)
    {
        var es = Current;
        if (es == null || !es.navigationHighlight) return;
        var go = es.currentSelectedGameObject;
        var sel = go == null ? null : go.GetComponent<Selectable>();
        if (sel == null || !sel.IsInteractable() || !TryGetNavRect(sel, out var rect)) return;
        var canvas = sel.GetComponentInParent<Canvas>();
        float k = canvas != null ? canvas.rootCanvas.scaleFactor : 1f;
        float pad = 4f * k;
        var ring = new Rect(rect.x - pad, rect.y - pad, rect.width + 2 * pad, rect.height + 2 * pad);
        r.DrawRectOutline(ring, focusColor, MathF.Max(2f, 3f * k), 14f * k);
    }

    /// <summary>Colour of the ring around a selection reached by keys or a pad.</summary>
    public Color focusColor = new(1f, 0.72f, 0.25f, 0.95f);

    public override void OnBeginGUI(IRenderer r) => Gui.Begin(this, r);

    public override void OnEndGUI(IRenderer r)
    {
        Gui.End();
        (GuiRects, GuiRectsNext) = (GuiRectsNext, GuiRects);
        GuiRectsNext.Clear();
    }
}
