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
/// This file holds its state, the system registry and shut-down; the frame loop, scheduling, lifecycle and
/// destruction, scene loading and searches each have a file of their own (Runtime.*.cs).
/// </summary>
public sealed partial class Runtime : IDisposable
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
    // Both sized for a panel's worth of behaviours: the two trade places each frame, and one opened in a fight
    // (the level-end panel) would otherwise grow whichever was the small one.
    List<Behaviour> _startQueue = new(256), _startBatch = new(256);
    // Sized for a busy level: lists that grow in play are garbage in the frame that grows them.
    readonly List<Coroutine> _coroutines = new(256);
    readonly List<InvokeEntry> _invokes = new(64);
    readonly List<(Object obj, double due)> _destroyQueue = new(64);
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
        // The preference store writes a frame's changes at its end.
        GetSystem<PrefsSystem>();
        // Particles too: the first scene load makes the pools of effects that wait inactive in it.
        GetSystem<ParticleSystemManager>();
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

    /// <summary>When set, every system hook and behaviour call is timed into it (benchmarks).</summary>
    internal FrameTimings Timings;

    void ForSystems(Action<EngineSystem> call)
    {
        var timings = Timings;
        foreach (var s in _systemsSorted)
        {
            long t0 = timings is null ? 0 : FrameTimings.Now;
            try { call(s); }
            catch (Exception e) { Debug.LogException(e); }
            timings?.Add(s.GetType(), t0);
        }
    }

    // Hooks that need an argument take it here, so the frame passes static lambdas and allocates no closure.
    void ForSystems<TArg>(TArg arg, Action<EngineSystem, TArg> call)
    {
        var timings = Timings;
        foreach (var s in _systemsSorted)
        {
            long t0 = timings is null ? 0 : FrameTimings.Now;
            try { call(s, arg); }
            catch (Exception e) { Debug.LogException(e); }
            timings?.Add(s.GetType(), t0);
        }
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
