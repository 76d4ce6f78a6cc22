/*
 * Carries objects and behaviours from registration to removal from the runtime's lists. Switching
 * an object, enabling a behaviour or finishing a scene build leads to Activate or Deactivate,
 * which call Awake, OnEnable and OnDisable and use flags on the behaviour to prevent repeats.
 * Destroy requests wait in _destroyQueue until ProcessDestroys hands the due ones to DestroyNow.
 * Destroyed entries stay in the lists, marked by _destroyed, until Compact sweeps them out, so
 * code walking those lists has to check the flag.
 */
namespace Breachline.Engine;

// Registration, activation and the lifecycle calls; destruction queued to the end of the frame.
public sealed partial class Runtime
{
    // ----- registration and lifecycle -----

    internal void RegisterGameObject(GameObject go)
    {
        // Objects and components draw from one counter, so their numbers form a single creation
        // sequence starting at 1.
        go._createOrder = ++_createCounter;
        _objects.Add(go);
        go._scene = _building ?? _active;
        // A new object is listed as a root first; OnParentChanged takes it off when it gains a
        // parent.
        go._scene._roots.Add(go);
    }

    internal void RegisterComponent(Component c)
    {
        c._order = ++_createCounter;
        if (c is Behaviour b)
        {
            // The hooks found for the type decide which lists the behaviour joins. Deactivate
            // leaves it on them, and Compact takes it off after destruction.
            var h = b._hooks = BehaviourHooks.For(b.GetType());
            if (h.Update) _updaters.Add(b);
            if (h.FixedUpdate) _fixedUpdaters.Add(b);
            if (h.LateUpdate) _lateUpdaters.Add(b);
            if (h.OnGUI) _guiers.Add(b);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        // While a scene is being built no Awake may run; Load calls AwakenHierarchy once the build
        // is complete.
        if (_suppressLifecycle) return;
        if (!c._gameObject.activeInHierarchy) return;
        if (c is Behaviour b) Activate(b);
        c.RefreshLive();
    }

    /// <summary>
    /// Can be called repeatedly. A disabled behaviour on an active object gets Awake but no
    /// OnEnable; when it is enabled later, Awake is skipped and OnEnable runs.
    /// </summary>
    void Activate(Behaviour b)
    {
        if (b._destroyed) return;
        if (!b._awoken)
        {
            // Set before the call, so switching things inside Awake cannot run it again, and an
            // Awake that throws is not retried.
            b._awoken = true;
            try { b.CallAwake(); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
        // Checked after Awake, which may have disabled or destroyed the behaviour, switched its
        // object off, or already caused OnEnable through a nested call.
        if (b.enabled && !b._onEnableCalled && !b._destroyed && b._gameObject.activeInHierarchy)
        {
            b._onEnableCalled = true;
            // Toggling a behaviour before its Start has run must not queue it twice.
            if (!b._started && !b._startQueued) { b._startQueued = true; _startQueue.Add(b); }
            try { b.CallOnEnable(); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
    }

    void Deactivate(Behaviour b)
    {
        // OnDisable runs only to match an earlier OnEnable; clearing the flag first makes a nested
        // call return here.
        if (!b._onEnableCalled) return;
        b._onEnableCalled = false;
        try { b.CallOnDisable(); }
        catch (Exception e) { Debug.LogException(e, b); }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // On an inactive object the new setting takes effect later, when ApplyActiveChange or
        // AwakenHierarchy reaches the behaviour.
        if (_suppressLifecycle || !b._gameObject.activeInHierarchy) { b.RefreshLive(); return; }
        if (b.enabled) Activate(b);
        else Deactivate(b);
        b.RefreshLive();
    }

    /// <summary>
    /// Only gaining or losing root status changes the root lists; a move from one parent to another
    /// leaves them alone.
    /// </summary>
    internal void OnParentChanged(Transform t, bool wasRoot)
    {
        var go = t.gameObject;
        bool isRoot = t.parent is null;
        if (wasRoot && !isRoot) go._scene?._roots.Remove(go);
        if (!wasRoot && isRoot)
        {
            go._scene = t.gameObject._scene ?? _active;
            // A child may still refer to an unloaded scene, because MarkDontDestroyOnLoad changes
            // the scene of the root alone.
            if (go._scene == null || !go._scene.isLoaded) go._scene = _active;
            go._scene._roots.Add(go);
        }
    }

    // Scratch lists for switching objects on and off (a muzzle flash does it every shot); a stack because
    // an Awake or OnEnable may switch other objects while the outer call is still walking its list.
    readonly Stack<List<(GameObject go, bool nowActive)>> _changedPool = new();
    readonly Stack<List<Component>> _componentsPool = new();

    /// <summary>Recomputes active states below <paramref name="go"/> and runs enable/disable calls where they changed.</summary>
    internal void OnActiveChanged(GameObject go, bool parentChange = false)
    {
        var changed = _changedPool.Count > 0 ? _changedPool.Pop() : new List<(GameObject go, bool nowActive)>();
        try { ApplyActiveChange(go, changed); }
        finally
        {
            changed.Clear();
            _changedPool.Push(changed);
        }
    }

    void ApplyActiveChange(GameObject go, List<(GameObject go, bool nowActive)> changed)
    {
        // The whole subtree is recomputed before any callback runs, so an OnEnable or OnDisable
        // sees the final states of the other objects.
        Collect(go, changed);
        if (changed.Count == 0) return;
        if (_suppressLifecycle)
        {
            foreach (var (g, _) in changed)
                foreach (var c in g._components) c.RefreshLive();
            return;
        }
        foreach (var (g, nowActive) in changed)
        {
            // A callback on an earlier object in the list may have destroyed this one.
            if (g._destroyed) continue;
            var comps = _componentsPool.Count > 0 ? _componentsPool.Pop() : new List<Component>();
            // Walks a copy, since a callback may add or remove components and that would
            // invalidate the enumeration.
            comps.AddRange(g._components);
            try
            {
                if (nowActive)
                {
                    foreach (var c in comps)
                    {
                        // An earlier Awake may have switched this object off again.
                        if (!g.activeInHierarchy) break;
                        if (c is Behaviour b) Activate(b);
                        c.RefreshLive();
                    }
                }
                else
                {
                    foreach (var c in comps)
                    {
                        if (c is Behaviour b)
                        {
                            Deactivate(b);
                            // Coroutines stop when the object goes inactive;
                            // OnBehaviourEnabledChanged makes no such call when just the behaviour
                            // is disabled.
                            b.StopAllCoroutines();
                        }
                        c.RefreshLive();
                    }
                }
            }
            finally
            {
                comps.Clear();
                _componentsPool.Push(comps);
            }
        }
    }

    static void Collect(GameObject go, List<(GameObject, bool)> changed)
    {
        bool before = go._activeInHierarchy;
        go.RecomputeActive();
        // Only real changes are recorded, parents before children. Switching off an object with
        // two children, one of them already off, records the object and the other child.
        if (before != go._activeInHierarchy) changed.Add((go, go._activeInHierarchy));
        foreach (var child in go.transform._children) Collect(child.gameObject, changed);
    }

    /// <summary>Wakes a freshly built hierarchy: Awake and OnEnable object by object, in hierarchy order.</summary>
    internal void AwakenHierarchy(GameObject root)
    {
        if (root._destroyed || !root.activeInHierarchy) return;
        var comps = root._components.ToArray();
        foreach (var c in comps)
        {
            // Returns instead of breaking, so the children are skipped too if an Awake switched
            // this object off.
            if (!root.activeInHierarchy) return;
            if (c is Behaviour b) Activate(b);
            c.RefreshLive();
        }
        // Read after this object's own callbacks, so children they attached are included; copied
        // because a child's Awake may change the list.
        foreach (var child in root.transform._children.ToArray()) AwakenHierarchy(child.gameObject);
    }

    internal IDisposable SuppressLifecycle()
    {
        // Restoring the previous value instead of false keeps an outer suppression in force when
        // an inner one ends.
        bool prev = _suppressLifecycle;
        _suppressLifecycle = true;
        return new Restore(() => _suppressLifecycle = prev);
    }

    sealed class Restore(Action a) : IDisposable { public void Dispose() => a(); }

    internal void MarkDontDestroyOnLoad(GameObject root)
    {
        if (root._scene == _dontDestroy) return;
        root._scene?._roots.Remove(root);
        // Load passes over this scene when it destroys roots, which is what keeps the object
        // alive.
        root._scene = _dontDestroy;
        _dontDestroy._roots.Add(root);
        if (!_loaded.Contains(_dontDestroy)) _loaded.Add(_dontDestroy);
    }

    // ----- destruction -----

    internal void ScheduleDestroy(Object obj, float delay)
    {
        if (obj is Transform) { Debug.LogError("A transform cannot be destroyed; destroy its game object"); return; }
        obj._pendingDestroy = true;
        // Due on game time, with negative delays counted as zero: at time 10 a delay of 2 gives
        // 12, and -1 gives 10.
        _destroyQueue.Add((obj, TimeState.time + Math.Max(0, delay)));
    }

    readonly List<Object> _dueNow = new();

    void ProcessDestroys()
    {
        if (_destroyQueue.Count > 0)
        {
            // Packed in place: objects waiting on a delay cost nothing per frame.
            double now = TimeState.time + 1e-9;
            int kept = 0;
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var e = _destroyQueue[i];
                // Already gone, for instance along with its parent, so the entry is dropped.
                if (e.obj._destroyed) continue;
                if (e.due <= now) { _dueNow.Add(e.obj); continue; }
                // With entries due, waiting, destroyed, waiting, the two waiting ones move to
                // slots 0 and 1 and the last two slots are cut.
                _destroyQueue[kept++] = e;
            }
            _destroyQueue.RemoveRange(kept, _destroyQueue.Count - kept);
            // OnDestroy may ask for more destroys; those join the queue for the next pass.
            for (int i = 0; i < _dueNow.Count; i++) DestroyNow(_dueNow[i]);
            _dueNow.Clear();
        }
        // Outside the queue check because DestroyNow can also be called directly, with nothing
        // queued.
        if (_needsCompact) Compact();
    }

    internal void DestroyNow(Object obj)
    {
        // An object queued twice for the same pass arrives here twice; the second time does
        // nothing.
        if (obj._destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Component c: DestroyComponent(c); break;
            default: obj._destroyed = true; break;
        }
        _needsCompact = true;
    }

    void DestroyGameObject(GameObject go)
    {
        // Scratch lists are lent out and taken back: an OnDestroy that destroys at once nests, and a death allocates nothing.
        var all = _objectScratch.Count > 0 ? _objectScratch.Pop() : new List<GameObject>(128);
        var comps = _componentScratch.Count > 0 ? _componentScratch.Pop() : new List<Component>(32);
        // Fixes the set of objects, parents first, before any callback can change the hierarchy.
        Flatten(go, all);
        // Disable first, everywhere, then destroy: nobody sees a half-destroyed hierarchy.
        foreach (var g in all)
        {
            comps.Clear();
            comps.AddRange(g._components);
            foreach (var c in comps)
                if (c is Behaviour b) { Deactivate(b); b.StopAllCoroutines(); }
        }
        foreach (var g in all)
        {
            comps.Clear();
            comps.AddRange(g._components);
            foreach (var c in comps) FinishComponent(c);
            // Marked only after its components have finished, so their OnDestroy still finds the
            // object not destroyed.
            g._destroyed = true;
            g._activeInHierarchy = false;
        }
        var t = go.transform;
        // Only the top object is unlinked; links among its descendants are left as they are.
        if (t.parent is not null && !t.parent.gameObject._destroyed) t.parent._children.Remove(t);
        go._scene?._roots.Remove(go);
        all.Clear();
        comps.Clear();
        _objectScratch.Push(all);
        _componentScratch.Push(comps);
    }

    readonly Stack<List<GameObject>> _objectScratch = new();
    readonly Stack<List<Component>> _componentScratch = new();

    static void Flatten(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.transform._children) Flatten(c.gameObject, into);
    }

    void DestroyComponent(Component c)
    {
        // A transform goes only with its game object, where DestroyGameObject calls
        // FinishComponent directly.
        if (c is Transform) return;
        if (c is Behaviour b) { Deactivate(b); b.StopAllCoroutines(); }
        FinishComponent(c);
        c._gameObject?._components.Remove(c);
    }

    void FinishComponent(Component c)
    {
        if (c._destroyed) return;
        // A behaviour that never had Awake gets no OnDestroy either.
        if (c is Behaviour b && b._awoken)
        {
            try { b.CallOnDestroy(); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
        c._pendingDestroyApplied = true;
        c.RefreshLive();
        try { c.OnEngineDestroy(); }
        catch (Exception e) { Debug.LogException(e, c); }
        // Reached even if a callback threw, since both calls log their exceptions.
        c._destroyed = true;
    }

    void Compact()
    {
        _needsCompact = false;
        // RemoveAll preserves order, so _objects stays in creation order for the searches.
        _objects.RemoveAll(o => o._destroyed);
        _updaters.RemoveAll(b => b._destroyed);
        _fixedUpdaters.RemoveAll(b => b._destroyed);
        _lateUpdaters.RemoveAll(b => b._destroyed);
        _guiers.RemoveAll(b => b._destroyed);
        _startQueue.RemoveAll(b => b._destroyed);
        int kept = 0;
        for (int i = 0; i < _coroutines.Count; i++)
        {
            var c = _coroutines[i];
            // Stopped first, then Keep decides whether it stays; survivors are packed forward in
            // order.
            if (c.Owner._destroyed) c.Stop();
            if (Keep(c)) _coroutines[kept++] = c;
        }
        _coroutines.RemoveRange(kept, _coroutines.Count - kept);
    }
}
