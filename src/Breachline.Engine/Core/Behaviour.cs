/*
 * Gives a component its on/off switch, its overridable lifecycle calls and its coroutines. The
 * runtime reaches the protected callbacks through the internal Call methods, and BehaviourHooks
 * finds by reflection, once per type, which of the frequent ones a type really overrides.
 * Unfinished coroutines hang on a doubly linked list headed by _firstCoroutine: starting one links
 * it in, and Unlink or StopAllCoroutines takes it out. Timed calls by method name are passed on to
 * the runtime together with this behaviour.
 */
using System.Collections;

namespace Breachline.Engine;

/// <summary>A component with an enabled flag and lifecycle calls from the runtime.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    [NonSerialized] internal bool _awoken;
    [NonSerialized] internal bool _started;
    [NonSerialized] internal bool _startQueued;
    [NonSerialized] internal bool _onEnableCalled;
    // The routines started here and not yet finished, newest first.
    [NonSerialized] internal Coroutine _firstCoroutine;
    [NonSerialized] internal BehaviourHooks _hooks;

    public bool enabled
    {
        get => _enabled;
        // Setting the value it already has returns early, so the runtime hears only of real
        // switches. Before the component is attached, or once it is destroyed, just the flag
        // changes.
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null && !_destroyed) Runtime.Require().OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && _gameObject is not null && _gameObject.activeInHierarchy && !_destroyed;

    internal override bool WantsLive => _enabled && base.WantsLive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnGUI() { }
    protected virtual void OnTriggerEnter(Collider other) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnGUI() => OnGUI();
    internal void CallOnTriggerEnter(Collider c) => OnTriggerEnter(c);

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (routine is null) throw new ArgumentNullException(nameof(routine));
        // Only the object's active state counts here, so a disabled behaviour on an active object
        // can still start routines. Callers must be ready for null.
        if (_gameObject is null || !_gameObject.activeInHierarchy || _destroyed)
        {
            Debug.LogWarning($"Coroutine not started: {name} is inactive");
            return null;
        }
        Coroutine co;
        // A routine object brings its handle, and has one run at a time: starting it again starts it over.
        if (routine is Routine r && r.Handle.Owner == this)
        {
            co = r.Handle;
            co.Restart();
            // The handle may still be in the list from its earlier run; linking it a second time
            // would break the chain.
            if (!co.Linked) Link(co);
        }
        else
        {
            // Plain enumerators come here, and so does a Routine whose handle belongs to another
            // behaviour.
            co = new Coroutine(this, routine);
            Link(co);
        }
        var rt = Runtime.Require();
        if (!co.Listed) rt.AddCoroutine(co);
        co.Advance(rt, first: true);
        return co;
    }

    public void StopCoroutine(Coroutine co)
    {
        if (co is null || co.Owner != this) return;
        co.Stop();
    }

    public void StopCoroutine(IEnumerator routine)
    {
        if (routine is null) return;
        // Root is compared by reference, so the caller must pass the very object it started.
        for (var c = _firstCoroutine; c is not null; c = c.NextOfOwner)
            if (c.Root == routine) c.Stop();
    }

    public void StopAllCoroutines()
    {
        for (var c = _firstCoroutine; c is not null;)
        {
            // The successor is read before the links are cleared, or the walk would end after one
            // routine. Clearing Linked lets a Routine be linked again on a later start and turns a
            // late Unlink into a no-op.
            var next = c.NextOfOwner;
            c.Stop();
            c.PrevOfOwner = c.NextOfOwner = null;
            c.Linked = false;
            c = next;
        }
        _firstCoroutine = null;
    }

    /// <summary>
    /// Puts the routine at the head: with B, A in the list, linking C gives C, B, A, and B's
    /// PrevOfOwner becomes C.
    /// </summary>
    void Link(Coroutine co)
    {
        co.PrevOfOwner = null;
        co.NextOfOwner = _firstCoroutine;
        if (_firstCoroutine is not null) _firstCoroutine.PrevOfOwner = co;
        _firstCoroutine = co;
        co.Linked = true;
    }

    /// <summary>Takes a finished routine out of this behaviour's routines.</summary>
    internal void Unlink(Coroutine co)
    {
        // A routine already taken out has no predecessor, so without this check it would pass for
        // the head and _firstCoroutine would become null, losing the routines still linked.
        if (!co.Linked) return;
        // Taking B out of C, B, A joins C to A; taking out C, which has no predecessor, moves the
        // head to B.
        if (co.PrevOfOwner is not null) co.PrevOfOwner.NextOfOwner = co.NextOfOwner;
        else _firstCoroutine = co.NextOfOwner;
        if (co.NextOfOwner is not null) co.NextOfOwner.PrevOfOwner = co.PrevOfOwner;
        co.PrevOfOwner = co.NextOfOwner = null;
        co.Linked = false;
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Require().ScheduleInvoke(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float rate) => Runtime.Require().ScheduleInvoke(this, methodName, delay, rate);

    public void CancelInvoke(string methodName) => Runtime.Require().CancelInvoke(this, methodName);

    public void CancelInvoke() => Runtime.Require().CancelInvoke(this, null);

    public bool IsInvoking(string methodName) => Runtime.Require().IsInvoking(this, methodName);

    public bool IsInvoking() => Runtime.Require().IsInvoking(this, null);

    public static void print(object message) => Debug.Log(message);
}

/// <summary>Which lifecycle methods a behaviour type overrides, so the runtime calls only those.</summary>
internal sealed class BehaviourHooks
{
    public bool Update, FixedUpdate, LateUpdate, OnGUI, OnTriggerEnter;
    static readonly Dictionary<Type, BehaviourHooks> _byType = new();

    public static BehaviourHooks For(Type t)
    {
        // The lock spans lookup and insert, so threads asking at once get the same entry.
        lock (_byType)
        {
            if (_byType.TryGetValue(t, out var h)) return h;
            h = new BehaviourHooks
            {
                Update = Overrides(t, "Update"),
                FixedUpdate = Overrides(t, "FixedUpdate"),
                LateUpdate = Overrides(t, "LateUpdate"),
                OnGUI = Overrides(t, "OnGUI"),
                OnTriggerEnter = Overrides(t, "OnTriggerEnter"),
            };
            _byType[t] = h;
            return h;
        }
    }

    /// <summary>
    /// Walks from the type up to, but not including, Behaviour, so an override inherited from a
    /// class in between counts. The base definition must lead back to Behaviour: a method that
    /// merely shares the name, such as an Update with a parameter, does not count.
    /// </summary>
    static bool Overrides(Type t, string method)
    {
        const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        for (var x = t; x is not null && x != typeof(Behaviour); x = x.BaseType)
            foreach (var m in x.GetMethods(f | System.Reflection.BindingFlags.DeclaredOnly))
                if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        return false;
    }
}
