using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Breachline.Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>A trigger and a collider inside it; <see cref="Trigger"/> is the trigger side.</summary>
    readonly record struct TriggerPair(Collider Trigger, Collider Other);

    // Pairs touching as of the last step: an entry fires once, when a pair first appears here.
    // Sized for a busy level: pairs come and go all fight long, and growing these would be garbage in play.
    readonly Dictionary<long, TriggerPair> _touching = new(256);
    readonly List<long> _parted = new(64);
    List<TriggerPair> _entered = new(64), _delivering = new(64);
    // Entries found by character moves between steps, delivered with the next step.
    readonly List<TriggerPair> _pendingEntries = new(64);
    readonly List<Collider> _triggerCandidates = new(64);

    /// <summary>Pairs currently in contact (for tests and diagnostics).</summary>
    internal int TouchingPairCount => _touching.Count;

    bool Live(Collider c) => ReferenceEquals(c._system, this) && !c._destroyed;

    void UpdateTriggers()
    {
        foreach (var p in _pendingEntries)
            if (Live(p.Trigger) && Live(p.Other) && _touching.TryAdd(PairKey(p.Trigger, p.Other), p))
                _entered.Add(p);
        _pendingEntries.Clear();

        foreach (var (key, p) in _touching)
            if (!Live(p.Trigger) || !Live(p.Other) || !Touching(p.Trigger, p.Other))
                _parted.Add(key);
        foreach (var key in _parted) _touching.Remove(key);
        _parted.Clear();

        PrepareTrees();
        for (int i = 0; i < _movers.Count; i++) ScanMover(_movers[i]);
        for (int i = 0; i < _characters.Count; i++) ScanMover(_characters[i]);
        foreach (var rb in _dynamic)
        {
            if (!rb._body.IsActive) continue;
            foreach (var c in rb._colliders) ScanMover(c);
        }

        Dispatch();
    }

    void Dispatch()
    {
        if (_entered.Count == 0) return;
        var rt = Runtime;
        // Handlers may enable, disable or destroy colliders, or move characters: deliver from the other list.
        (_entered, _delivering) = (_delivering, _entered);
        foreach (var p in _delivering)
        {
            if (!Live(p.Trigger) || !Live(p.Other)) continue;
            try { rt.DispatchTriggerEnter(p.Trigger, p.Other); }
            catch (Exception e) { Debug.LogException(e); }
        }
        _delivering.Clear();
    }

    /// <summary>Looks for trigger pairs that a moving collider has just started.</summary>
    void ScanMover(Collider m)
    {
        if (m._proxy is null) return;
        _triggerCandidates.Clear();
        ShapeQueries.Bounds(m, out var lo, out var hi);
        var gather = new Gather(_triggerCandidates);
        QueryAll(lo, hi, ref gather);
        for (int i = 0; i < _triggerCandidates.Count; i++)
        {
            var o = _triggerCandidates[i];
            if (ReferenceEquals(o, m) || !(m.isTrigger || o.isTrigger) || !Live(o)) continue;
            if (m._attached is not null && ReferenceEquals(m._attached, o._attached)) continue;
            if (IsIgnored(m, o)) continue;
            var key = PairKey(m, o);
            if (_touching.ContainsKey(key) || !Touching(m, o)) continue;
            var pair = o.isTrigger && !m.isTrigger ? new TriggerPair(o, m) : new TriggerPair(m, o);
            _touching.Add(key, pair);
            _entered.Add(pair);
        }
        _triggerCandidates.Clear();
    }

    static bool Touching(Collider a, Collider b) => a._proxy is not null && b._proxy is not null && ShapeQueries.Overlap(a, b);

    /// <summary>
    /// Records the triggers a character's capsule passed through or ended in during one move, so that a fast move
    /// between two steps still enters them. The entries are delivered with the next step.
    /// </summary>
    internal void SweepTriggers(CharacterController cc, Vector3 from, Vector3 to, float radius, float halfLength)
    {
        PrepareTrees();
        var capsule = new SupportPrimitives.Capsule(radius, halfLength);
        var ext = new Vector3(radius, halfLength + radius, radius);
        _triggerCandidates.Clear();
        var gather = new Gather(_triggerCandidates);
        QueryAll(Vector3.Min(from, to) - ext, Vector3.Max(from, to) + ext, ref gather);
        var identity = JQuaternion.Identity;
        var start = from.ToJ();
        var end = to.ToJ();
        var sweep = (to - from).ToJ();
        bool moved = sweep.LengthSquared() > 1e-12f;
        for (int i = 0; i < _triggerCandidates.Count; i++)
        {
            var o = _triggerCandidates[i];
            if (!o.isTrigger || ReferenceEquals(o, cc) || !Live(o) || IsIgnored(cc, o)) continue;
            if (_touching.ContainsKey(PairKey(o, cc)) || PendingContains(o, cc)) continue;
            bool hit = ShapeQueries.Overlap(capsule, identity, end, o);
            if (!hit && moved)
                hit = ShapeQueries.Sweep(capsule, identity, start, sweep, o, out _, out _, out float lambda) && lambda <= 1f;
            if (hit) _pendingEntries.Add(new TriggerPair(o, cc));
        }
        _triggerCandidates.Clear();
    }

    bool PendingContains(Collider trigger, Collider other)
    {
        foreach (var p in _pendingEntries)
            if (ReferenceEquals(p.Trigger, trigger) && ReferenceEquals(p.Other, other)) return true;
        return false;
    }
}
