namespace Breachline.Engine;

/// <summary>A part attached to a game object.</summary>
public abstract class Component : Object
{
    [NonSerialized] internal GameObject _gameObject;
    [NonSerialized] internal bool _engineLive;
    [NonSerialized] internal int _order;

    public GameObject gameObject => _gameObject;
    // A component never changes object and an object never changes transform: kept after the first ask, so the
    // frame's passes over renderers and colliders go straight to the transform without a stop at the object.
    [NonSerialized] Transform _transform;
    public Transform transform => _transform ??= _gameObject?.transform;

    public override string name
    {
        get => _gameObject?.name ?? "";
        set { if (_gameObject is not null) _gameObject.name = value; }
    }

    public string tag
    {
        get => _gameObject.tag;
        set => _gameObject.tag = value;
    }

    public bool CompareTag(string t) => _gameObject.CompareTag(t);

    public T GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public Component GetComponent(Type t) => _gameObject.GetComponent(t);
    public T[] GetComponents<T>() where T : class => _gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => _gameObject.GetComponents(results);
    public T GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public bool TryGetComponent<T>(out T c) where T : class => (c = GetComponent<T>()) != null;
    public void SendMessageUpwards(string method, object arg = null) => _gameObject.SendMessageUpwards(method, arg);
    public void SendMessage(string method, object arg = null) => _gameObject.SendMessage(method, arg);

    /// <summary>Whether the component takes part in the world: object active and, where it has one, its enabled flag set.</summary>
    internal virtual bool WantsLive => _gameObject is not null && _gameObject.activeInHierarchy;

    /// <summary>Called when the component becomes live (engine components register with their system here).</summary>
    internal virtual void OnEngineEnable() { }
    /// <summary>Called when the component stops being live.</summary>
    internal virtual void OnEngineDisable() { }
    /// <summary>Called once when the component is removed.</summary>
    internal virtual void OnEngineDestroy() { }

    internal void RefreshLive()
    {
        bool want = !_destroyed && !_pendingDestroyApplied && WantsLive;
        if (want == _engineLive) return;
        _engineLive = want;
        try
        {
            if (want) OnEngineEnable(); else OnEngineDisable();
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }

    [NonSerialized] internal bool _pendingDestroyApplied;
}
