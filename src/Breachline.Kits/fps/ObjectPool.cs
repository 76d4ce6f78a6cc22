using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kits.Fps;

/// <summary>
/// Copies of one prefab handed out and taken back instead of made and destroyed (bullet-hole decals). Free copies
/// wait inactive under the pool's object. When all <see cref="maxSize"/> copies are out, <see cref="Get"/> takes back
/// the one handed out longest ago, so the oldest decal moves to the newest hole.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    /// <summary>What the pool copies; best kept inactive so the original is never seen.</summary>
    public GameObject prefab;
    /// <summary>Most copies the pool ever makes.</summary>
    public int maxSize = 64;
    /// <summary>Copies made before the first frame, so the first shots do not pay for them.</summary>
    public int prewarm;

    [NonSerialized] readonly List<PooledObject> _free = new();
    // Handed out, oldest first.
    [NonSerialized] readonly List<PooledObject> _inUse = new();
    [NonSerialized] int _made;

    /// <summary>Copies handed out and not yet given back.</summary>
    public int countActive { get { Prune(); return _inUse.Count; } }
    /// <summary>Copies waiting in the pool.</summary>
    public int countInactive { get { Prune(); return _free.Count; } }
    /// <summary>Copies that exist (out and waiting).</summary>
    public int countAll => countActive + countInactive;

    /// <summary>The pool of <paramref name="prefab"/> in the loaded scenes, made on first use.</summary>
    public static ObjectPool For(GameObject prefab, int maxSize = 64)
    {
        if (prefab == null) throw new ArgumentNullException(nameof(prefab), "An object pool needs a prefab to copy");
        foreach (var p in FindObjectsOfType<ObjectPool>())
            if (p.prefab == prefab) return p;
        var pool = new GameObject("Pool " + prefab.name).AddComponent<ObjectPool>();
        pool.prefab = prefab;
        pool.maxSize = maxSize;
        return pool;
    }

    protected override void Start()
    {
        // Both lists can hold every copy from the start: growing them in a fight would be garbage.
        _free.EnsureCapacity(Math.Max(1, maxSize));
        _inUse.EnsureCapacity(Math.Max(1, maxSize));
        for (int i = _made; i < Math.Min(prewarm, maxSize); i++)
        {
            var p = Make();
            if (p == null) break;
            p.gameObject.SetActive(false);
            _free.Add(p);
        }
    }

    /// <summary>
    /// A copy placed at <paramref name="position"/> and <paramref name="rotation"/> (world), under
    /// <paramref name="parent"/> when given (it then follows that object and keeps the prefab's size), and active.
    /// Null when the pool has no prefab.
    /// </summary>
    public GameObject Get(Vector3 position, Quaternion rotation, Transform parent = null)
    {
        Prune();
        PooledObject p = null;
        if (_free.Count > 0)
        {
            p = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        if (p == null && _made < Math.Max(1, maxSize)) p = Make();
        if (p == null && _inUse.Count > 0)
        {
            p = _inUse[0];
            _inUse.RemoveAt(0);
            // Restarts whatever the copy does when it appears (a fading decal, a puff).
            p.gameObject.SetActive(false);
        }
        if (p == null) return null;

        var t = p.transform;
        var holder = parent == null ? transform : parent;
        t.SetParent(holder, false);
        t.SetPositionAndRotation(position, rotation);
        var baseScale = prefab != null ? prefab.transform.localScale : Vector3.One;
        var ps = holder.lossyScale;
        t.localScale = new Vector3(Div(baseScale.X, ps.X), Div(baseScale.Y, ps.Y), Div(baseScale.Z, ps.Z));
        p.gameObject.SetActive(true);
        _inUse.Add(p);
        return p.gameObject;
    }

    /// <summary>
    /// Takes a copy back: under the pool and inactive. A copy of another pool goes back to that one; an object that
    /// no pool made is destroyed.
    /// </summary>
    public void Release(GameObject obj)
    {
        if (obj == null) return;
        var p = obj.GetComponent<PooledObject>();
        if (p == null || p.pool == null) { Destroy(obj); return; }
        if (p.pool != this) { p.pool.Release(obj); return; }
        _inUse.Remove(p);
        if (!_free.Contains(p)) _free.Add(p);
        obj.SetActive(false);
        obj.transform.SetParent(transform, false);
    }

    /// <summary>Takes back every copy handed out.</summary>
    public void ReleaseAll()
    {
        foreach (var p in _inUse.ToArray())
            if (p != null) Release(p.gameObject);
        _inUse.Clear();
    }

    /// <summary>Hands every pooled copy below <paramref name="root"/> back to its pool (before that object is destroyed).</summary>
    public static void ReleaseChildren(Transform root)
    {
        if (root == null) return;
        foreach (var p in root.GetComponentsInChildren<PooledObject>(includeInactive: true))
            if (p != null && p.transform != root) p.Release();
    }

    PooledObject Make()
    {
        if (prefab == null) return null;
        var go = Instantiate(prefab, transform);
        var p = go.GetComponent<PooledObject>() ?? go.AddComponent<PooledObject>();
        p.pool = this;
        _made++;
        return p;
    }

    // Copies destroyed with something they were stuck to leave the lists and make room for new ones.
    void Prune()
    {
        int before = _free.Count + _inUse.Count;
        _free.RemoveAll(static p => p == null);
        _inUse.RemoveAll(static p => p == null);
        _made -= before - (_free.Count + _inUse.Count);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
}

/// <summary>Marks a copy made by an <see cref="ObjectPool"/>.</summary>
public sealed class PooledObject : Behaviour
{
    public ObjectPool pool;

    /// <summary>Back to the pool; destroyed when its pool is gone.</summary>
    public void Release()
    {
        if (pool != null) pool.Release(gameObject);
        else Destroy(gameObject);
    }
}
