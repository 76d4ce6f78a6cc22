namespace Breachline.Engine;

// Coroutines and delayed calls (Invoke): kept on game time and run once a frame after Update.
public sealed partial class Runtime
{
    internal void AddCoroutine(Coroutine co)
    {
        co.Listed = true;
        _coroutines.Add(co);
    }

    // ----- delayed calls -----

    sealed class InvokeEntry
    {
        public Behaviour Target;
        public string Method;
        public System.Reflection.MethodInfo Info;
        public Action<Behaviour> Call; // made once per method: firing through reflection costs far more than the check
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
        // The call is made once per method, open on its target, and entries are reused: scheduling a call
        // (a hit that refreshes the HUD later, an enemy's one death) allocates nothing.
        var call = OpenCalls.For(m);
        var e = _spareInvokes.Count > 0 ? _spareInvokes.Pop() : new InvokeEntry();
        e.Target = b; e.Method = method; e.Info = m; e.Call = call;
        e.Due = TimeState.time + Math.Max(0, delay); e.Rate = rate; e.Cancelled = false;
        _invokes.Add(e);
    }

    readonly Stack<InvokeEntry> _spareInvokes = new();

    /// <summary>Parameterless methods called on any behaviour of their type through one delegate per method.</summary>
    static class OpenCalls
    {
        static readonly Dictionary<System.Reflection.MethodInfo, Action<Behaviour>> _made = new();

        /// <summary>The call of <paramref name="m"/>, or null when it takes arguments or returns a value (it is then invoked by reflection).</summary>
        public static Action<Behaviour> For(System.Reflection.MethodInfo m)
        {
            lock (_made)
            {
                if (_made.TryGetValue(m, out var call)) return call;
                if (m.ReturnType == typeof(void) && m.GetParameters().Length == 0 && !m.IsStatic && typeof(Behaviour).IsAssignableFrom(m.DeclaringType))
                    call = (Action<Behaviour>)typeof(OpenCalls).GetMethod(nameof(Make), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                        .MakeGenericMethod(m.DeclaringType!).Invoke(null, new object[] { m });
                _made[m] = call;
                return call;
            }
        }

        static Action<Behaviour> Make<T>(System.Reflection.MethodInfo m) where T : Behaviour
        {
            var open = m.CreateDelegate<Action<T>>();
            return b => open((T)b);
        }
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
                if (e.Call is not null) e.Call(e.Target);
                else e.Info.Invoke(e.Target, e.Info.GetParameters().Length == 0 ? null : new object[] { null });
            }
            catch (System.Reflection.TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex, e.Target); }
            catch (Exception ex) { Debug.LogException(ex, e.Target); }
        }
        if (!any) return;
        int kept = 0;
        for (int i = 0; i < _invokes.Count; i++)
        {
            var e = _invokes[i];
            if (!e.Cancelled) { _invokes[kept++] = e; continue; }
            e.Target = null; e.Info = null; e.Call = null;
            _spareInvokes.Push(e);
        }
        _invokes.RemoveRange(kept, _invokes.Count - kept);
    }
}
