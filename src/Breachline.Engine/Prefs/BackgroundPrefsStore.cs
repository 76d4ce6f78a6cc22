using System.Runtime.ExceptionServices;

namespace Breachline.Engine;

/// <summary>
/// Saves on a worker what another store saves: writing the file and flushing it to the disk takes a millisecond
/// here and far more on a slow disk, and every enemy's death is a change. <see cref="Write"/> copies the values
/// and returns; the worker writes the latest copy, so changes made while it writes go into its next write.
/// <see cref="Flush"/> waits until the last copy is saved (the host calls it before the game ends). A failed
/// write is reported by the next <see cref="Write"/> and by <see cref="Flush"/>, so the caller keeps its changes
/// and tries again. Copies are made into two dictionaries that trade places, so a change costs no garbage.
/// </summary>
public sealed class BackgroundPrefsStore : IPrefsStore, IThreadPoolWorkItem
{
    readonly IPrefsStore _inner;
    readonly object _lock = new();
    // The copy waiting for the worker (the latest values) and the free ones; the worker holds the third place.
    Dictionary<string, PrefValue> _waiting, _free1, _free2;
    bool _working;
    Exception _failure;

    public BackgroundPrefsStore(IPrefsStore inner)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _free1 = new Dictionary<string, PrefValue>(64, StringComparer.Ordinal);
        _free2 = new Dictionary<string, PrefValue>(64, StringComparer.Ordinal);
    }

    /// <summary>The store that does the writing.</summary>
    public IPrefsStore Inner => _inner;

    /// <summary>Called by <see cref="Flush"/> before it waits (tests let a held write go on here).</summary>
    internal Action BeforeWaiting { get; set; }

    public PrefsLoad Load()
    {
        // What is still being written belongs to the values about to be read.
        Wait();
        return _inner.Load();
    }

    public void Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        Exception failed;
        lock (_lock)
        {
            var copy = _waiting ?? TakeFree();
            copy.Clear();
            if (values is Dictionary<string, PrefValue> d)
                foreach (var kv in d) copy.Add(kv.Key, kv.Value);
            else
                foreach (var kv in values) copy.Add(kv.Key, kv.Value);
            _waiting = copy;
            failed = _failure;
            if (!_working)
            {
                _working = true;
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }
        }
        // The copy is queued all the same: the failure may have passed (space freed), and the caller retries anyway.
        if (failed is not null) ExceptionDispatchInfo.Throw(failed);
    }

    /// <summary>True when the last write failed and none is under way: the saved values are behind.</summary>
    public bool Behind
    {
        get { lock (_lock) return _failure is not null && !_working; }
    }

    /// <summary>Waits until every copy handed over is saved; throws the last write's failure.</summary>
    public void Flush()
    {
        Exception failed = Wait();
        if (failed is not null) ExceptionDispatchInfo.Throw(failed);
        _inner.Flush();
    }

    Exception Wait()
    {
        BeforeWaiting?.Invoke();
        lock (_lock)
        {
            while (_working) Monitor.Wait(_lock);
            return _failure;
        }
    }

    Dictionary<string, PrefValue> TakeFree()
    {
        var d = _free1 ?? _free2;
        if (ReferenceEquals(d, _free1)) _free1 = null; else _free2 = null;
        return d;
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            Dictionary<string, PrefValue> job;
            lock (_lock)
            {
                job = _waiting;
                if (job is null)
                {
                    _working = false;
                    Monitor.PulseAll(_lock);
                    return;
                }
                _waiting = null;
            }
            Exception failed = null;
            try { _inner.Write(job); }
            catch (Exception e) { failed = e; }
            lock (_lock)
            {
                if (_free1 is null) _free1 = job; else _free2 = job;
                _failure = failed;
            }
        }
    }
}
