using System.Numerics;

namespace Breachline.Engine;

public sealed class RuntimeOptions
{
    public IClock Clock;
    public IRenderer Renderer;
    public IAudioBackend Audio;
    public IInputBackend Input;
    public IPlatform Platform;
}

/// <summary>
/// Owns the objects, scenes, time and subsystems, and runs the frame:
/// input, time, Start, fixed steps (FixedUpdate, physics, triggers), Update, coroutines and delayed calls,
/// LateUpdate, drawing (world, canvases, GUI pass), destructions, a requested scene load.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] static Runtime _current;

    /// <summary>The runtime of this thread (one per game, one per test).</summary>
    public static Runtime Current
    {
        get => _current;
        set => _current = value;
    }

    internal static Runtime Require() => _current ?? throw new InvalidOperationException("No engine runtime is running on this thread");

    public readonly IClock Clock;
    public readonly IRenderer Renderer;
    public readonly IAudioBackend Audio;
    public readonly IInputBackend InputBackend;
    public readonly IPlatform Platform;
    internal readonly Time.State TimeState = new();

    readonly List<EngineSystem> _systems = new();
    readonly Dictionary<Type, EngineSystem> _systemByType = new();
    EngineSystem[] _systemsSorted = Array.Empty<EngineSystem>();

    readonly List<GameObject> _objects = new();
    readonly List<Behaviour> _updaters = new(), _fixedUpdaters = new(), _lateUpdaters = new(), _guiers = new();
    readonly List<Behaviour> _startQueue = new();
    readonly List<Coroutine> _coroutines = new();
    readonly List<InvokeEntry> _invokes = new();
    readonly List<(Object obj, double due)> _destroyQueue = new();
    bool _needsCompact;
    int _createCounter;

    readonly List<Scene> _loaded = new();
    Scene _active, _dontDestroy, _building;
    bool _suppressLifecycle;
    readonly List<SceneDefinition> _buildList = new();
    (int index, AsyncOperation op)? _pendingLoad;
    readonly List<AsyncOperation> _supersededLoads = new();
    int _asyncFramesLeft;

    double _lastNow = double.NaN;
    double _fixedAccumulator;

    internal readonly List<(Vector3 a, Vector3 b, Color c)> DebugLines = new();
    internal event Action<Scene> SceneLoadedEvent;

    public Runtime(RuntimeOptions options = null)
    {
        options ??= new RuntimeOptions();
        Clock = options.Clock ?? new ManualClock();
        Renderer = options.Renderer ?? new NullRenderer();
        Audio = options.Audio ?? new NullAudioBackend();
        InputBackend = options.Input ?? new NullInputBackend();
        Platform = options.Platform ?? new HeadlessPlatform();
        _current = this;
        _active = new Scene("Untitled", -1) { isLoaded = true };
        _loaded.Add(_active);
        _dontDestroy = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        _lastNow = Clock.Now;
        // Input keeps a frame of history from its first frame, so it exists from the start.
        GetSystem<InputSystem>();
        // Drawing too: the first scene load hands the renderer what the scene will draw.
        GetSystem<RenderSystem>();
        TimeState.realtime = 0;
    }

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;
    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public Scene ActiveScene => _active;
    public int FrameCount => TimeState.frameCount;
    public bool IsLoadingScene => _pendingLoad is not null;

    // ----- systems -----

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Runtime = this };
        _systemByType[typeof(T)] = sys;
        _systems.Add(sys);
        _systemsSorted = _systems.OrderBy(x => x.Order).ToArray();
        sys.Initialize();
        return sys;
    }

    public T FindSystem<T>() where T : EngineSystem => _systemByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    void ForSystems(Action<EngineSystem> call)
    {
        foreach (var s in _systemsSorted)
        {
            try { call(s); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    // Hooks that need an argument take it here, so the frame passes static lambdas and allocates no closure.
    void ForSystems<TArg>(TArg arg, Action<EngineSystem, TArg> call)
    {
        foreach (var s in _systemsSorted)
        {
            try { call(s, arg); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    // ----- the frame -----

    /// <summary>Runs exactly one frame in which <paramref name="seconds"/> of real time pass (tests, manual clocks).</summary>
    public void Step(float seconds)
    {
        if (Clock is ManualClock mc) mc.Advance(seconds);
        Frame(_lastNow + seconds);
    }

    /// <summary>Runs one frame on the runtime's clock.</summary>
    public void RunFrame() => Frame(Clock.Now);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Run(n, dt);
    }

    void Frame(double now)
    {
        _current = this;
        var ts = TimeState;
        double realDt = double.IsNaN(_lastNow) ? 0 : Math.Max(0, now - _lastNow);
        _lastNow = now;

        // Input
        try { InputBackend.NewFrame(); } catch (Exception e) { Debug.LogException(e); }

        // Time
        float unscaled = (float)Math.Min(realDt, Time.MaximumDeltaTime);
        ts.frameCount++;
        ts.unscaledDeltaTime = unscaled;
        ts.deltaTime = unscaled * ts.timeScale;
        ts.time += ts.deltaTime;
        ts.unscaledTime += unscaled;
        ts.realtime += realDt;
        DebugLines.Clear();
        ForSystems(static s => s.OnPreUpdate());

        RunStarts();

        // Fixed steps on game time; the frame-time cap bounds how many can pile up.
        _fixedAccumulator += ts.deltaTime;
        int maxSteps = (int)MathF.Ceiling(Time.MaximumDeltaTime / ts.fixedDeltaTime) + 1;
        int steps = 0;
        while (_fixedAccumulator >= ts.fixedDeltaTime - 1e-7 && steps < maxSteps)
        {
            _fixedAccumulator -= ts.fixedDeltaTime;
            ts.fixedTime += ts.fixedDeltaTime;
            ts.inFixedStep = true;
            try
            {
                Pass(_fixedUpdaters, static b => b.CallFixedUpdate());
                ForSystems(ts.fixedDeltaTime, static (s, fdt) => s.OnFixedStep(fdt));
            }
            finally { ts.inFixedStep = false; }
            steps++;
        }
        if (steps == maxSteps) _fixedAccumulator = Math.Min(_fixedAccumulator, ts.fixedDeltaTime);

        Pass(_updaters, static b => b.CallUpdate());
        ForSystems(static s => s.OnUpdate());

        RunCoroutines();
        RunInvokes();

        Pass(_lateUpdaters, static b => b.CallLateUpdate());
        ForSystems(static s => s.OnLateUpdate());

        Draw();

        ProcessDestroys();
        // What the new scene's wake pass destroyed (later copies of a singleton) goes before anything starts.
        if (ProcessSceneLoad()) ProcessDestroys();

        try { Audio.Update(); } catch (Exception e) { Debug.LogException(e); }
        ForSystems(static s => s.OnEndFrame());
        try { EndOfFrame?.Invoke(); } catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Hooks run at the very end of every frame (the preference store writes here).</summary>
    public static event Action EndOfFrame;

    void Draw()
    {
        var r = Renderer;
        try
        {
            var rs = GetSystem<RenderSystem>();
            bool world = rs.TryGetView(out var view, out var lighting);
            r.BeginFrame(world ? view.clearColor : Color.black);
            if (world)
            {
                r.BeginWorld(view, lighting);
                ForSystems(r, static (s, r) => s.OnDraw(r));
                r.EndWorld();
            }
            r.BeginUI();
            ForSystems(r, static (s, r) => s.OnDrawUI(r));
            ForSystems(r, static (s, r) => s.OnBeginGUI(r));
            Pass(_guiers, static b => b.CallOnGUI());
            ForSystems(r, static (s, r) => s.OnEndGUI(r));
            r.EndUI();
            r.EndFrame();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    void Pass(List<Behaviour> list, Action<Behaviour> call)
    {
        int n = list.Count; // behaviours added during the pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b._destroyed || !b._started || !b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
    }

    void RunStarts()
    {
        // Behaviours created by a Start get theirs in the same phase, before any Update.
        for (int guard = 0; _startQueue.Count > 0 && guard < 64; guard++)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var b in batch)
            {
                b._startQueued = false;
                if (b._destroyed || b._started || !b.isActiveAndEnabled) continue;
                b._started = true;
                try { b.CallStart(); }
                catch (Exception e) { Debug.LogException(e, b); }
            }
        }
    }

    void RunCoroutines()
    {
        // One pass resumes the routines and packs the list; finished ones leave their owner's list too.
        int n = _coroutines.Count, kept = 0;
        for (int i = 0; i < n; i++)
        {
            var co = _coroutines[i];
            if (!co.Done)
            {
                if (co.Owner._destroyed) co.Stop();
                else co.Advance(this);
            }
            if (Keep(co)) _coroutines[kept++] = co;
        }
        // Routines started during the pass have run up to their first yield; they wait for the next frame.
        for (int i = n; i < _coroutines.Count; i++)
        {
            var co = _coroutines[i];
            if (Keep(co)) _coroutines[kept++] = co;
        }
        _coroutines.RemoveRange(kept, _coroutines.Count - kept);
    }

    static bool Keep(Coroutine co)
    {
        if (!co.Done) return true;
        co.Owner._coroutines?.Remove(co);
        return false;
    }

    internal void AddCoroutine(Coroutine co) => _coroutines.Add(co);

    // ----- delayed calls -----

    sealed class InvokeEntry
    {
        public Behaviour Target;
        public string Method;
        public System.Reflection.MethodInfo Info;
        public Action Call; // bound once: firing through reflection costs far more than the check
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    internal void ScheduleInvoke(Behaviour b, string method, float delay, float rate)
    {
        var m = MethodCache.Find(b.GetType(), method, null);
        if (m is null)
        {
            Debug.LogWarning($"Invoke: no method '{method}' on {b.GetType().Name}", b);
            return;
        }
        Action call = m.ReturnType == typeof(void) && m.GetParameters().Length == 0 ? (Action)m.CreateDelegate(typeof(Action), b) : null;
        _invokes.Add(new InvokeEntry { Target = b, Method = method, Info = m, Call = call, Due = TimeState.time + Math.Max(0, delay), Rate = rate });
    }

    internal void CancelInvoke(Behaviour b, string method)
    {
        foreach (var e in _invokes)
            if (e.Target == (object)b && (method is null || e.Method == method)) e.Cancelled = true;
    }

    internal bool IsInvoking(Behaviour b, string method)
    {
        foreach (var e in _invokes)
            if (!e.Cancelled && e.Target == (object)b && !b._destroyed && (method is null || e.Method == method)) return true;
        return false;
    }

    void RunInvokes()
    {
        int n = _invokes.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var e = _invokes[i];
            if (e.Cancelled) { any = true; continue; }
            // Calls for destroyed objects are dropped when they come due.
            if (e.Due > TimeState.time + 1e-9) continue;
            if (e.Target._destroyed) { e.Cancelled = true; any = true; continue; }
            if (e.Rate > 0) e.Due += e.Rate;
            else { e.Cancelled = true; any = true; }
            try
            {
                if (e.Call is not null) e.Call();
                else e.Info.Invoke(e.Target, e.Info.GetParameters().Length == 0 ? null : new object[] { null });
            }
            catch (System.Reflection.TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex, e.Target); }
            catch (Exception ex) { Debug.LogException(ex, e.Target); }
        }
        if (any) _invokes.RemoveAll(x => x.Cancelled);
    }

    // ----- registration and lifecycle -----

    internal void RegisterGameObject(GameObject go)
    {
        go._createOrder = ++_createCounter;
        _objects.Add(go);
        go._scene = _building ?? _active;
        go._scene._roots.Add(go);
    }

    internal void RegisterComponent(Component c)
    {
        c._order = ++_createCounter;
        if (c is Behaviour b)
        {
            var h = b._hooks = BehaviourHooks.For(b.GetType());
            if (h.Update) _updaters.Add(b);
            if (h.FixedUpdate) _fixedUpdaters.Add(b);
            if (h.LateUpdate) _lateUpdaters.Add(b);
            if (h.OnGUI) _guiers.Add(b);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (_suppressLifecycle) return;
        if (!c._gameObject.activeInHierarchy) return;
        if (c is Behaviour b) Activate(b);
        c.RefreshLive();
    }

    void Activate(Behaviour b)
    {
        if (b._destroyed) return;
        if (!b._awoken)
        {
            b._awoken = true;
            try { b.CallAwake(); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
        if (b.enabled && !b._onEnableCalled && !b._destroyed && b._gameObject.activeInHierarchy)
        {
            b._onEnableCalled = true;
            if (!b._started && !b._startQueued) { b._startQueued = true; _startQueue.Add(b); }
            try { b.CallOnEnable(); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
    }

    void Deactivate(Behaviour b)
    {
        if (!b._onEnableCalled) return;
        b._onEnableCalled = false;
        try { b.CallOnDisable(); }
        catch (Exception e) { Debug.LogException(e, b); }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (_suppressLifecycle || !b._gameObject.activeInHierarchy) { b.RefreshLive(); return; }
        if (b.enabled) Activate(b);
        else Deactivate(b);
        b.RefreshLive();
    }

    internal void OnParentChanged(Transform t, bool wasRoot)
    {
        var go = t.gameObject;
        bool isRoot = t.parent is null;
        if (wasRoot && !isRoot) go._scene?._roots.Remove(go);
        if (!wasRoot && isRoot)
        {
            go._scene = t.gameObject._scene ?? _active;
            if (go._scene == null || !go._scene.isLoaded) go._scene = _active;
            go._scene._roots.Add(go);
        }
    }

    /// <summary>Recomputes active states below <paramref name="go"/> and runs enable/disable calls where they changed.</summary>
    // Scratch lists for switching objects on and off (a muzzle flash does it every shot); a stack because
    // an Awake or OnEnable may switch other objects while the outer call is still walking its list.
    readonly Stack<List<(GameObject go, bool nowActive)>> _changedPool = new();
    readonly Stack<List<Component>> _componentsPool = new();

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
            if (g._destroyed) continue;
            var comps = _componentsPool.Count > 0 ? _componentsPool.Pop() : new List<Component>();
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
            if (!root.activeInHierarchy) return;
            if (c is Behaviour b) Activate(b);
            c.RefreshLive();
        }
        foreach (var child in root.transform._children.ToArray()) AwakenHierarchy(child.gameObject);
    }

    internal IDisposable SuppressLifecycle()
    {
        bool prev = _suppressLifecycle;
        _suppressLifecycle = true;
        return new Restore(() => _suppressLifecycle = prev);
    }

    sealed class Restore(Action a) : IDisposable { public void Dispose() => a(); }

    internal void MarkDontDestroyOnLoad(GameObject root)
    {
        if (root._scene == _dontDestroy) return;
        root._scene?._roots.Remove(root);
        root._scene = _dontDestroy;
        _dontDestroy._roots.Add(root);
        if (!_loaded.Contains(_dontDestroy)) _loaded.Add(_dontDestroy);
    }

    // ----- destruction -----

    internal void ScheduleDestroy(Object obj, float delay)
    {
        if (obj is Transform) { Debug.LogError("A transform cannot be destroyed; destroy its game object"); return; }
        obj._pendingDestroy = true;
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
                if (e.obj._destroyed) continue;
                if (e.due <= now) { _dueNow.Add(e.obj); continue; }
                _destroyQueue[kept++] = e;
            }
            _destroyQueue.RemoveRange(kept, _destroyQueue.Count - kept);
            // OnDestroy may ask for more destroys; those join the queue for the next pass.
            for (int i = 0; i < _dueNow.Count; i++) DestroyNow(_dueNow[i]);
            _dueNow.Clear();
        }
        if (_needsCompact) Compact();
    }

    internal void DestroyNow(Object obj)
    {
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
        var all = _objectScratch.Count > 0 ? _objectScratch.Pop() : new List<GameObject>();
        var comps = _componentScratch.Count > 0 ? _componentScratch.Pop() : new List<Component>();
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
            g._destroyed = true;
            g._activeInHierarchy = false;
        }
        var t = go.transform;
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
        if (c is Transform) return;
        if (c is Behaviour b) { Deactivate(b); b.StopAllCoroutines(); }
        FinishComponent(c);
        c._gameObject?._components.Remove(c);
    }

    void FinishComponent(Component c)
    {
        if (c._destroyed) return;
        if (c is Behaviour b && b._awoken)
        {
            try { b.CallOnDestroy(); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
        c._pendingDestroyApplied = true;
        c.RefreshLive();
        try { c.OnEngineDestroy(); }
        catch (Exception e) { Debug.LogException(e, c); }
        c._destroyed = true;
    }

    void Compact()
    {
        _needsCompact = false;
        _objects.RemoveAll(o => o._destroyed);
        _updaters.RemoveAll(b => b._destroyed);
        _fixedUpdaters.RemoveAll(b => b._destroyed);
        _lateUpdaters.RemoveAll(b => b._destroyed);
        _guiers.RemoveAll(b => b._destroyed);
        _startQueue.RemoveAll(b => b._destroyed);
        _coroutines.RemoveAll(c => c.Done || c.Owner._destroyed);
    }

    // ----- scenes -----

    internal void SetBuildList(SceneDefinition[] scenes)
    {
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    internal int ResolveScene(int index)
    {
        if (index < 0 || index >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Scene {index} is not in the build list ({_buildList.Count} scenes)");
        return index;
    }

    internal int ResolveScene(string name)
    {
        int i = _buildList.FindIndex(s => s.Name == name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not in the build list");
        return i;
    }

    internal void RequestLoad(int index, AsyncOperation op)
    {
        // A later request replaces an earlier one; the earlier operation finishes with it so nobody waits forever.
        if (_pendingLoad is { op: { } old } && old != op && !old.isDone) _supersededLoads.Add(old);
        _pendingLoad = (index, op);
        _asyncFramesLeft = op is null ? 0 : 3;
    }

    /// <summary>Performs a requested load if it is due; true when a scene was built.</summary>
    bool ProcessSceneLoad()
    {
        if (_pendingLoad is not { } load) return false;
        if (load.op is { } op && _asyncFramesLeft > 0)
        {
            // Asynchronous loads report progress over a few frames before the scene is built.
            _asyncFramesLeft--;
            op.progress = Math.Min(0.9f, op.progress + 0.3f);
            if (_asyncFramesLeft > 0 || !op.allowSceneActivation) { if (!op.allowSceneActivation) _asyncFramesLeft = 1; return false; }
        }
        _pendingLoad = null;
        try { LoadNow(load.index); }
        catch (Exception) { } // logged by LoadNow with the scene's name; the frame goes on
        load.op?.Complete();
        if (_supersededLoads.Count > 0)
        {
            foreach (var old in _supersededLoads) old.Complete();
            _supersededLoads.Clear();
        }
        return true;
    }

    /// <summary>Replaces every loaded scene (but the kept objects) with build scene <paramref name="index"/> now.</summary>
    public void LoadNow(int index)
    {
        var def = _buildList[index];
        ForSystems(s => s.OnSceneUnloading());
        foreach (var scene in _loaded.ToArray())
        {
            if (scene == _dontDestroy) continue;
            foreach (var root in scene._roots.ToArray()) DestroyNow(root);
            scene.isLoaded = false;
            _loaded.Remove(scene);
        }
        _destroyQueue.RemoveAll(e => e.obj._destroyed);
        Compact();

        var fresh = new Scene(def.Name, index) { isLoaded = true };
        _loaded.Insert(0, fresh);
        _active = fresh;
        _building = fresh;
        try
        {
            using (SuppressLifecycle())
            {
                try { def.Build(fresh); }
                catch (Exception e) { Debug.LogError($"Scene '{def.Name}' (#{index}) failed to build: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); throw; }
            }
        }
        finally { _building = null; }
        foreach (var root in fresh._roots.ToArray()) AwakenHierarchy(root);
        ForSystems(s => s.OnSceneLoaded(fresh));
        try { SceneLoadedEvent?.Invoke(fresh); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Builds a scene in place from a builder, as a load would (tests and tools).</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        SetBuildList(_buildList.Append(new SceneDefinition(name, build)).ToArray());
        LoadNow(_buildList.Count - 1);
        return _active;
    }

    internal int RootIndexOf(Transform t) => t.gameObject._scene?._roots.IndexOf(t.gameObject) ?? 0;

    internal void SetRootIndex(Transform t, int index)
    {
        var roots = t.gameObject._scene?._roots;
        if (roots is null) return;
        roots.Remove(t.gameObject);
        roots.Insert(Math.Clamp(index, 0, roots.Count), t.gameObject);
    }

    // ----- searches -----

    internal T FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (go._destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go._components)
                if (c is T t && !c._destroyed && (includeInactive || c is not Behaviour b || b.enabled)) return t;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var r = new List<T>();
        FindObjectsOfType(r, includeInactive);
        return r.ToArray();
    }

    internal void FindObjectsOfType<T>(List<T> r, bool includeInactive) where T : class
    {
        r.Clear();
        foreach (var go in _objects)
        {
            if (go._destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go._components)
                if (c is T t && !c._destroyed && (includeInactive || c is not Behaviour b || b.enabled)) r.Add(t);
        }
    }

    /// <summary>Live game objects in creation order (systems walk this; foreach over it allocates nothing).</summary>
    public ObjectList AllObjects => new(_objects);

    internal GameObject FindByName(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var go in _objects)
                if (!go._destroyed && go.activeInHierarchy && go.transform.parent is null && go.name == parts[0])
                {
                    var t = go.transform.Find(parts[1]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var go in _objects)
            if (!go._destroyed && go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    internal GameObject FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (!go._destroyed && go.activeInHierarchy && go.tag == tag) return go;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var r = new List<GameObject>();
        foreach (var go in _objects)
            if (!go._destroyed && go.activeInHierarchy && go.tag == tag) r.Add(go);
        return r.ToArray();
    }

    // ----- physics events -----

    /// <summary>Delivers a trigger entry to both sides.</summary>
    public void DispatchTriggerEnter(Collider trigger, Collider other)
    {
        SendTrigger(trigger.gameObject, other);
        SendTrigger(other.gameObject, trigger);
        var rbA = trigger.attachedRigidbodyObject;
        if (rbA is not null && rbA != trigger.gameObject) SendTrigger(rbA, other);
        var rbB = other.attachedRigidbodyObject;
        if (rbB is not null && rbB != other.gameObject) SendTrigger(rbB, trigger);
    }

    void SendTrigger(GameObject go, Collider other)
    {
        if (go is null || go._destroyed || !go.activeInHierarchy) return;
        foreach (var c in go._components.ToArray())
        {
            if (c is not Behaviour b || !b._hooks.OnTriggerEnter || !b.isActiveAndEnabled) continue;
            try { b.CallOnTriggerEnter(other); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
    }

    public void Dispose()
    {
        foreach (var s in _systemsSorted)
        {
            try { s.Shutdown(); } catch (Exception e) { Debug.LogException(e); }
        }
        try { Audio.Shutdown(); } catch (Exception e) { Debug.LogException(e); }
        if (_current == this) _current = null;
    }
}

/// <summary>A read-only view of the runtime's objects whose enumerator is a struct, so walking it every frame allocates nothing.</summary>
public readonly struct ObjectList : IReadOnlyList<GameObject>
{
    readonly List<GameObject> _list;
    internal ObjectList(List<GameObject> list) => _list = list;
    public int Count => _list.Count;
    public GameObject this[int index] => _list[index];
    public List<GameObject>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => _list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
