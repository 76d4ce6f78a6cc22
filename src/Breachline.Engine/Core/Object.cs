using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Base of every engine object. A destroyed object compares equal to null, so code holding a
/// reference to something that a scene change removed sees it as gone.
/// </summary>
public abstract class Object
{
    string _name = "";
    internal bool _destroyed;
    internal bool _pendingDestroy;
    static int _nextId;
    readonly int _id = Interlocked.Increment(ref _nextId);

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public int GetInstanceID() => _id;

    /// <summary>True once the object has actually been removed (end of frame after Destroy).</summary>
    internal bool IsDestroyed => _destroyed;

    static bool IsNull(Object o) => o is null || o._destroyed;

    public static bool operator ==(Object a, Object b)
    {
        bool an = IsNull(a), bn = IsNull(b);
        if (an || bn) return an && bn;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object a, Object b) => !(a == b);
    public static implicit operator bool(Object o) => !IsNull(o);
    public override bool Equals(object obj) => obj is Object o ? this == o : obj is null && IsNull(this);
    public override int GetHashCode() => _id;
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Removes the object at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(Object obj, float delay = 0f)
    {
        if (IsNull(obj)) return;
        Runtime.Require().ScheduleDestroy(obj, delay);
    }

    /// <summary>Removes the object now. Prefer Destroy inside frame callbacks.</summary>
    public static void DestroyImmediate(Object obj)
    {
        if (IsNull(obj)) return;
        Runtime.Require().DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(Object obj)
    {
        if (IsNull(obj)) return;
        GameObject go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        Runtime.Require().MarkDontDestroyOnLoad(go.transform.root.gameObject);
    }

    public static T Instantiate<T>(T original) where T : Object => (T)Cloner.Instantiate(original, null, null, null);
    public static T Instantiate<T>(T original, Transform parent) where T : Object => (T)Cloner.Instantiate(original, null, null, parent);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object =>
        (T)Cloner.Instantiate(original, position, rotation, null);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform parent) where T : Object =>
        (T)Cloner.Instantiate(original, position, rotation, parent);

    /// <summary>First active component of type T in the loaded scenes, in creation order.</summary>
    public static T FindObjectOfType<T>() where T : class => Runtime.Require().FindObjectOfType<T>(false);
    public static T FindObjectOfType<T>(bool includeInactive) where T : class => Runtime.Require().FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>() where T : class => Runtime.Require().FindObjectsOfType<T>(false);
    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : class => Runtime.Require().FindObjectsOfType<T>(includeInactive);
    /// <summary>Fills <paramref name="results"/> (cleared first) with what <see cref="FindObjectsOfType{T}()"/> returns, allocating nothing once it has grown.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class => Runtime.Require().FindObjectsOfType(results, includeInactive);
}
