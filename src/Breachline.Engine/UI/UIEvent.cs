using System.Reflection;
using System.Runtime.CompilerServices;

namespace Breachline.Engine;

/// <summary>
/// A list of listeners a widget calls. Listeners bound while building a scene are persistent: they are
/// copied (with their targets remapped) when the object is instantiated, and
/// <see cref="UIEventBase{T}.RemoveAllListeners"/> leaves them alone. Listeners added at run time are
/// neither copied nor kept by it. Persistent listeners run first, then the others, each in the order added;
/// a listener that throws is logged and the rest still run.
/// </summary>
public abstract class UIEventBase<TDelegate> : ICloneRemappable where TDelegate : Delegate
{
    internal readonly List<TDelegate> _persistent = new();
    internal readonly List<TDelegate> _runtime = new();

    /// <summary>Binds a listener as part of the scene.</summary>
    public void AddPersistentListener(TDelegate listener)
    {
        if (listener is not null) _persistent.Add(listener);
    }

    public void RemovePersistentListener(TDelegate listener) => _persistent.Remove(listener);

    /// <summary>Adds a listener at run time.</summary>
    public void AddListener(TDelegate listener)
    {
        if (listener is not null) _runtime.Add(listener);
    }

    /// <summary>Removes a listener added at run time.</summary>
    public void RemoveListener(TDelegate listener) => _runtime.Remove(listener);

    /// <summary>Removes every listener added at run time; the scene's bindings stay.</summary>
    public void RemoveAllListeners() => _runtime.Clear();

    public int GetPersistentEventCount() => _persistent.Count;
    public int runtimeListenerCount => _runtime.Count;

    protected TDelegate[] Snapshot()
    {
        int n = _persistent.Count + _runtime.Count;
        if (n == 0) return Array.Empty<TDelegate>();
        var all = new TDelegate[n];
        _persistent.CopyTo(all, 0);
        _runtime.CopyTo(all, _persistent.Count);
        return all;
    }

    protected static void Report(Exception e, Delegate d) => Debug.LogException(e is TargetInvocationException t && t.InnerException is not null ? t.InnerException : e, d.Target as Object);

    public object CloneRemapped(Func<object, object> remap)
    {
        var copy = (UIEventBase<TDelegate>)Activator.CreateInstance(GetType(), nonPublic: true)!;
        foreach (var d in _persistent) copy._persistent.Add(RemapDelegate(d, remap));
        return copy;
    }

    /// <summary>
    /// Points a copied binding at the copy's objects: a method of a component inside the copied hierarchy
    /// is rebound to the copied component; a lambda's captured engine references are remapped in a copy of
    /// its closure. Anything else keeps its original target.
    /// </summary>
    static TDelegate RemapDelegate(TDelegate d, Func<object, object> remap)
    {
        var list = d.GetInvocationList();
        if (list.Length > 1)
        {
            Delegate combined = null;
            foreach (var part in list) combined = Delegate.Combine(combined, RemapDelegate((TDelegate)part, remap));
            return (TDelegate)combined;
        }
        var target = d.Target;
        if (target is null) return d;
        if (target is Object)
        {
            var mapped = remap(target);
            return ReferenceEquals(mapped, target) ? d : (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, d.Method);
        }
        if (target.GetType().IsDefined(typeof(CompilerGeneratedAttribute), false))
        {
            var t = target.GetType();
            var clone = RuntimeHelpers.GetUninitializedObject(t);
            bool changed = false;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var v = f.GetValue(target);
                if (v is Object)
                {
                    var m = remap(v);
                    if (!ReferenceEquals(m, v)) changed = true;
                    v = m;
                }
                f.SetValue(clone, v);
            }
            return changed ? (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), clone, d.Method) : d;
        }
        return d;
    }
}

/// <summary>An event without arguments (button clicks, cancel).</summary>
public class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        foreach (var d in Snapshot())
        {
            try { d(); }
            catch (Exception e) { Report(e, d); }
        }
    }
}

/// <summary>An event that passes a value (slider and toggle changes).</summary>
public class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var d in Snapshot())
        {
            try { d(value); }
            catch (Exception e) { Report(e, d); }
        }
    }
}

/// <summary>The click event of a button.</summary>
public sealed class ButtonClickedEvent : UIEvent { }
