/*
 * Keeps a scene object's component list, tag, layer and active flags, and answers component
 * queries on the object, up its parents or down its children. The transform is created first and
 * carries the hierarchy, so the upward and downward searches walk transforms and come back to the
 * object at each step. Components added later pass through AttachComponent, which links them to
 * the object before the runtime hears of them. Lookups skip components marked destroyed, which may
 * still be in the list. SendMessage finds its target by reflection through MethodCache, and
 * CreatePrimitive gets its collider through the PrimitiveColliders hook.
 */
using System.Reflection;

namespace Breachline.Engine;

/// <summary>A named, tagged object in a scene, with a transform and components.</summary>
public sealed class GameObject : Object
{
    /// <summary>
    /// Both constructors put the transform in first, so it sits at index 0; later components follow
    /// in the order they were added, which is also the order searches return them.
    /// </summary>
    [NonSerialized] internal readonly List<Component> _components = new(4);
    [NonSerialized] internal Scene _scene;
    [NonSerialized] internal bool _activeSelf = true;
    /// <summary>
    /// Cached result of RecomputeActive, so reading it needs no walk up the parents.
    /// </summary>
    [NonSerialized] internal bool _activeInHierarchy = true;
    [NonSerialized] internal int _createOrder;
    readonly Transform _transform;
    string _tag = "Untagged";
    int _layer;

    /// <summary>Static scenery: merged by the renderer and baked into the navigation mesh.</summary>
    public bool isStatic;

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] components)
    {
        this.name = name;
        var rt = Runtime.Require();
        // The transform must exist before registration and before other components are added. If
        // the list names several transform types, the first is used and the loop below passes over
        // the rest.
        var transformType = Array.Find(components, t => typeof(Transform).IsAssignableFrom(t));
        _transform = transformType is null ? new Transform() : (Transform)Activator.CreateInstance(transformType);
        _transform._gameObject = this;
        _components.Add(_transform);
        rt.RegisterGameObject(this);
        foreach (var t in components)
            if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    // Used by the cloner: a bare object whose transform type matches the original.
    internal GameObject(string name, Transform transform, bool register)
    {
        // The caller supplies the transform, and with register false the runtime is not told of
        // the object here.
        this.name = name;
        _transform = transform;
        _transform._gameObject = this;
        _components.Add(_transform);
        if (register) Runtime.Require().RegisterGameObject(this);
    }

    public Transform transform => _transform;
    public GameObject gameObject => this;
    /// <summary>
    /// Read from the root object, so a child's own _scene field plays no part in the answer.
    /// </summary>
    public Scene scene => _transform.root.gameObject._scene;

    public string tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public int layer
    {
        get => _layer;
        // Out-of-range values are clamped, not rejected: -1 becomes 0 and 40 becomes 31.
        set => _layer = Math.Clamp(value, 0, 31);
    }

    public bool CompareTag(string t) => _tag == t;
    public bool activeSelf => _activeSelf;
    /// <summary>
    /// The destroyed check is made here because the cached flag alone does not reflect destruction.
    /// </summary>
    public bool activeInHierarchy => _activeInHierarchy && !_destroyed;

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        // Stored before the runtime is called, since RecomputeActive works from this flag.
        _activeSelf = value;
        Runtime.Require().OnActiveChanged(this);
    }

    internal void RecomputeActive()
    {
        var p = _transform.parent;
        // Reads the parent's cached flag, not its ancestors, so when a whole branch changes the
        // parents must be recomputed before their children.
        _activeInHierarchy = _activeSelf && (p is null || p.gameObject._activeInHierarchy);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added");
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("A game object has exactly one transform");
        // nonPublic lets a component keep its parameterless constructor private; a type with no
        // such constructor makes this throw.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true);
        AttachComponent(c, true);
        return c;
    }

    internal void AttachComponent(Component c, bool runLifecycle)
    {
        // Set before registration, because the component's transform, name and WantsLive all go
        // through this link.
        c._gameObject = this;
        _components.Add(c);
        var rt = Runtime.Require();
        rt.RegisterComponent(c);
        // With runLifecycle false the component is registered but OnComponentAdded is left out.
        if (runLifecycle) rt.OnComponentAdded(c);
    }

    public T GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T c) where T : class => (c = GetComponent<T>()) != null;

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type T: no array is made.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) r.Add(t);
        return r.ToArray();
    }

    public T GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and does not look at active flags, so a component on an
        // inactive parent is found too.
        for (var t = _transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch. Otherwise the search is depth
        // first: this object, then the first child's entire branch, then the next child.
        if (!includeInactive && !activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var child in _transform._children)
        {
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        CollectInChildren(r, includeInactive);
        return r.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of this object and its children: no array is made.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, so the recursion can gather a whole branch in one list; clearing
    /// is the caller's job.
    /// </summary>
    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) into.Add(t);
        foreach (var child in _transform._children)
            child.gameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>Calls the named method on every behaviour of this object and its ancestors.</summary>
    public void SendMessageUpwards(string method, object arg = null)
    {
        for (var t = _transform; t is not null; t = t.parent)
            t.gameObject.SendMessage(method, arg);
    }

    /// <summary>Calls the named method (public or private, with no parameter or one) on every behaviour of this object.</summary>
    public void SendMessage(string method, object arg = null)
    {
        if (!activeInHierarchy) return;
        // Loops over a copy, so a called method may add or remove components. The destroyed check
        // inside the loop still skips one that an earlier call destroyed.
        foreach (var c in _components.ToArray())
        {
            if (c is not Behaviour b || c._destroyed) continue;
            var m = MethodCache.Find(c.GetType(), method, arg);
            if (m is null) continue;
            try
            {
                m.Invoke(b, m.GetParameters().Length == 0 ? null : new[] { arg });
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the called method throws; the inner exception is logged
                // and the remaining behaviours still get the message.
                Debug.LogException(e.InnerException ?? e, b);
            }
        }
    }

    public static GameObject Find(string name) => Runtime.Require().FindByName(name);
    public static GameObject FindWithTag(string tag) => Runtime.Require().FindWithTag(tag);
    public static GameObject FindGameObjectWithTag(string tag) => Runtime.Require().FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Require().FindAllWithTag(tag);

    /// <summary>Makes a primitive shape object with a mesh renderer and a matching collider where physics has one.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type, string name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Primitive(type);
        mr.material = new Material(Color.white);
        // With no hook set, the primitive simply has no collider attached here.
        PrimitiveColliders.Attach?.Invoke(go, type);
        return go;
    }
}

public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Quad }

/// <summary>Lets the physics layer add its collider to primitives without the core knowing it.</summary>
public static class PrimitiveColliders
{
    public static Action<GameObject, PrimitiveType> Attach;
}

/// <summary>
/// Resolves a message name to a method once per key and remembers the answer, including a null for
/// "no such method", so repeated messages avoid the reflection search.
/// </summary>
static class MethodCache
{
    static readonly Dictionary<(Type, string, int), MethodInfo> _cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo Find(Type type, string name, object arg)
    {
        int arity = arg is null ? -1 : 1;
        var key = (type, name, arity);
        lock (_cache)
        {
            if (_cache.TryGetValue(key, out var m)) return m;
            m = null;
            // Goes from the type towards its bases one level at a time, since private methods of a
            // base class are not listed on the derived type. The first level with any match wins:
            // sending 5f to a class declaring Hit() picks that over a base's Hit(float).
            for (var t = type; t is not null && m is null; t = t.BaseType)
            {
                foreach (var cand in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (cand.Name != name) continue;
                    var ps = cand.GetParameters();
                    if (ps.Length == 0 && arg is null) { m = cand; break; }
                    // With an argument, a fitting one-parameter method ends the search of this
                    // level. With null, a reference-type parameter is only kept provisionally, as
                    // a parameterless method found later is preferred.
                    if (ps.Length == 1 && (arg is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(arg))) { m = cand; if (arg is not null) break; }
                    // Reached only with a non-null argument: the parameterless method is a
                    // fallback, and the argument is then dropped.
                    if (ps.Length == 0 && m is null) m = cand;
                }
            }
            _cache[key] = m;
            return m;
        }
    }
}
