using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Breachline.Engine;

/// <summary>
/// The physics of a runtime. Colliders and rigid bodies register here when they go live. The simulation world
/// holds rigid bodies and what they collide with; queries, characters and triggers run on query trees of our own
/// that also hold moving scenery. Each fixed step moves colliders after their transforms, steps the world,
/// writes dynamic bodies back to their transforms and delivers trigger entries.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    /// <summary>A jump longer than this in one step is a teleport, not a motion that should shove bodies aside.</summary>
    const float TeleportDistance = 4f;
    /// <summary>Moving scenery that has stood still this many steps rejoins the simulation.</summary>
    const int StillStepsBeforeStatic = 50;

    // A part that rejoined and moved again (a figure that stops to fire, then runs) waits twice as long each time,
    // up to half a minute: every rejoin makes a body and a shape, and a fight would make them all the time.
    static int StillStepsBeforeRejoin(Collider c) => StillStepsBeforeStatic << Math.Min(c._rejoins, 5);

    int _stepIndex;

    [ThreadStatic] static Runtime _cachedRuntime;
    [ThreadStatic] static PhysicsSystem _cachedSystem;

    internal World World { get; private set; }

    // Colliders that follow their own transforms: scenery (still or moving), followers and characters.
    readonly List<Collider> _own = new();
    // Colliders of kinematic rigid bodies: they move by themselves and so can start trigger contacts.
    readonly List<Collider> _movers = new();
    // Few, and moved between steps: tested one by one by every query instead of living in a tree.
    readonly List<CharacterController> _characters = new();
    readonly List<Rigidbody> _dynamic = new();
    // Registered since the last sync; checked before each frame so objects placed after creation are found.
    readonly List<Collider> _fresh = new();
    readonly HashSet<long> _ignored = new();
    readonly List<RigidBodyShape> _shapeScratch = new();

    Vector3 _gravity = new(0f, -9.81f, 0f);
    internal bool QueriesHitTriggers;

    public override int Order => -100;

    /// <summary>The physics system of a runtime (created on first use).</summary>
    internal static PhysicsSystem Of(Runtime rt)
    {
        if (!ReferenceEquals(rt, _cachedRuntime))
        {
            _cachedRuntime = rt;
            _cachedSystem = rt?.GetSystem<PhysicsSystem>();
        }
        return _cachedSystem;
    }

    /// <summary>The physics system of the current thread's runtime, or null when none runs.</summary>
    internal static PhysicsSystem Current => Of(Runtime.Current);

    public override void Initialize()
    {
        World = new World
        {
            Gravity = _gravity.ToJ(),
            BroadPhaseFilter = new PairFilter(this),
        };
        World.DynamicTree.Filter = KeepPotentialPair;
    }

    /// <summary>
    /// Which overlapping proxies the tree keeps as potential pairs. Bodies never change kind in place (a change
    /// of kind makes a new body), so pairs without a dynamic body can never touch and stay out of the set: a
    /// crowd of animated hit zones brushing past each other costs the pair set nothing.
    /// </summary>
    static bool KeepPotentialPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ReferenceEquals(ba, bb)) return false; // shapes of one body
        return ba is null || bb is null || ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic;
    }

    public override void Shutdown()
    {
        if (ReferenceEquals(_cachedSystem, this)) { _cachedSystem = null; _cachedRuntime = null; }
        World?.Dispose();
    }

    internal Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (World is not null) World.Gravity = value.ToJ();
        }
    }

    /// <summary>Number of colliders in the world (for tests and diagnostics).</summary>
    public int ColliderCount { get; private set; }

    // ----- registration -----

    internal void Register(Collider c)
    {
        if (c._system is not null) return;
        var rb = c is CharacterController ? null : FindRigidbody(c);
        c._system = this;
        c._attached = rb;
        ColliderCount++;
        if (rb is not null)
        {
            rb._colliders.Add(c);
            if (rb._body is not null)
            {
                c._mode = ColliderMode.Compound;
                RebuildCompound(rb);
                EnterMoving(c);
                return;
            }
        }
        if (c is CharacterController cc)
        {
            CreateOwnBody(c, ColliderMode.Character);
            _characters.Add(cc);
            return;
        }
        CreateOwnBody(c, rb is not null ? ColliderMode.Follower : ColliderMode.Static);
        EnterMoving(c);
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c._system, this)) return;
        ColliderCount--;
        LeaveTrees(c);
        var rb = c._attached;
        if (c._mode == ColliderMode.Compound)
        {
            rb._colliders.Remove(c);
            c._system = null;
            if (!rb._tearingDown) RebuildCompound(rb);
        }
        else
        {
            if (c._body is not null && !World.IsDisposed) World.Remove(c._body);
            if (c._parked is not null) Retire(c._parked);
            c._parked = null;
            SwapRemove(_own, c, ref c._slot, static (x, i) => x._slot = i);
            if (c._moverSlot >= 0) SwapRemoveMover(c);
            if (c is CharacterController cc) _characters.Remove(cc);
            rb?._colliders.Remove(c);
        }
        if (_fresh.Count > 0) _fresh.Remove(c);
        c._system = null;
        c._attached = null;
        c._body = null;
        c._proxy = c._inner = null;
        c._mode = ColliderMode.None;
        c._driving = false;
    }

    void CreateOwnBody(Collider c, ColliderMode mode)
    {
        var t = c.transform;
        var scale = JitterMath.Abs(t.lossyScale);
        c.GetShapePose(out var pos, out var rot);
        var body = TakeBody();
        // Motion type and pose before the shape: a static body then enters the world's tree once, already in place.
        body.MotionType = mode == ColliderMode.Follower ? MotionType.Kinematic : MotionType.Static;
        body.Position = pos.ToJ();
        body.Orientation = rot.ToJ();
        var shape = c.CreateShape(scale);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Tag = c;
        c._body = body;
        c._proxy = c._inner = shape;
        c._mode = mode;
        c._syncVersion = t.version;
        c._syncScale = scale;
        c._targetPos = pos;
        c._targetRot = rot;
        c._qPos = pos.ToJ();
        c._qRot = rot.ToJ();
        c._slot = _own.Count;
        _own.Add(c);
        if (mode == ColliderMode.Follower)
        {
            c._moverSlot = _movers.Count;
            _movers.Add(c);
        }
        _fresh.Add(c);
    }

    // Emptied static bodies of colliders that went away, kept in the world for the next collider that needs a
    // body: removing a body from the world and making another cost garbage each time.
    const int SpareBodies = 1024;
    readonly Stack<RigidBody> _spareBodies = new(256);

    // Only emptied static bodies are kept, so one taken has no velocity and no shape.
    RigidBody TakeBody() => _spareBodies.Count > 0 ? _spareBodies.Pop() : World.CreateRigidBody();

    /// <summary>An emptied static body, for another collider (it must not keep this one alive).</summary>
    void Retire(RigidBody body)
    {
        if (World.IsDisposed) return;
        body.Tag = null;
        if (_spareBodies.Count < SpareBodies) _spareBodies.Push(body);
        else World.Remove(body);
    }

    /// <summary>Moving scenery at rest again: back into the simulation as a static body (the one it had, with
    /// the shape it moved with: a rejoin makes nothing).</summary>
    void MakeStatic(Collider c)
    {
        var body = c._parked ?? TakeBody();
        c._parked = null;
        body.MotionType = MotionType.Static;
        body.Position = c._qPos;
        body.Orientation = c._qRot;
        var shape = c._inner ?? c.CreateShape(c._syncScale);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Tag = c;
        c._body = body;
        c._proxy = c._inner = shape;
        c._mode = ColliderMode.Static;
        c._stillSteps = 0;
        c._rejoins++;
        // Still in the moving tree; the next full rebuild takes it into the scenery tree.
        _churn++;
        _movingPosesDirty = true;
    }

    /// <summary>Scenery that starts to move leaves the simulation: from now on only queries, characters and triggers see it.</summary>
    void MakeMoving(Collider c)
    {
        // The body stays in the world without its shape, and the shape goes on alone in the moving tree; both
        // come back together when the part rests again, so a figure that stops and runs makes no garbage.
        var shape = c._inner;
        if (c._body is not null && !World.IsDisposed && shape is not null && c._body.Shapes.Count == 1 && ReferenceEquals(c._body.Shapes[0], shape))
        {
            c._body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c._parked = c._body;
        }
        else
        {
            if (c._body is not null && !World.IsDisposed) World.Remove(c._body);
            shape = c.CreateShape(c._syncScale);
        }
        c._body = null;
        c._proxy = c._inner = shape;
        c._mode = ColliderMode.Moving;
        c._stillSteps = 0;
        c._qPos = c._targetPos.ToJ();
        c._qRot = c._targetRot.ToJ();
        Moved(c);
    }

    internal void OnGeometryChanged(Collider c)
    {
        if (!ReferenceEquals(c._system, this)) return;
        if (c._mode == ColliderMode.Compound) { RebuildCompound(c._attached); return; }
        var scale = JitterMath.Abs(c.transform.lossyScale);
        c.ResizeShape(c._inner, scale);
        c._syncScale = scale;
        Teleport(c);
    }

    internal void RegisterBody(Rigidbody rb)
    {
        if (rb._system is not null) return;
        rb._system = this;
        if (!rb.isKinematic) CreateDynamicBody(rb);
        // Colliders that went live before this body now belong to it.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (!ReferenceEquals(c._system, this) || ReferenceEquals(c._attached, rb) || c is CharacterController) continue;
            if (!ReferenceEquals(FindRigidbody(c), rb)) continue;
            Unregister(c);
            Register(c);
        }
    }

    internal void UnregisterBody(Rigidbody rb)
    {
        if (!ReferenceEquals(rb._system, this)) return;
        var members = rb._colliders.ToArray();
        rb._tearingDown = true;
        foreach (var c in members) Unregister(c);
        rb._tearingDown = false;
        rb._colliders.Clear();
        if (rb._body is not null)
        {
            rb.CaptureState();
            if (!World.IsDisposed) World.Remove(rb._body);
            _dynamic.Remove(rb);
            rb._body = null;
        }
        rb._system = null;
        // Colliders still live fall back to the next rigid body up, or become scenery.
        foreach (var c in members)
            if (c._engineLive && !c._destroyed) Register(c);
    }

    /// <summary>Re-creates a rigid body after a change of kind (kinematic or dynamic).</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        UnregisterBody(rb);
        RegisterBody(rb);
    }

    static Rigidbody FindRigidbody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb._system is not null && !rb._destroyed) return rb;
        }
        return null;
    }

    void CreateDynamicBody(Rigidbody rb)
    {
        var t = rb.transform;
        var body = World.CreateRigidBody();
        body.Tag = rb;
        body.Position = t.position.ToJ();
        body.Orientation = t.rotation.ToJ();
        rb._body = body;
        rb._com = Vector3.Zero;
        rb.ApplySettings();
        body.SetMassInertia(rb.mass);
        body.Velocity = rb.StoredVelocity.ToJ();
        body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        rb._writtenVersion = t.version;
        rb._lastBodyPos = body.Position.ToV();
        rb._lastBodyRot = body.Orientation.ToQ();
        _dynamic.Add(rb);
    }

    /// <summary>Rebuilds a dynamic body's shapes from its colliders, placing the body's origin at their centre of mass.</summary>
    void RebuildCompound(Rigidbody rb)
    {
        var body = rb._body;
        if (body is null) return;
        var t = rb.transform;
        var rbPos = t.position;
        var rbRot = t.rotation;
        var inv = Quaternion.Conjugate(rbRot);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        Vector3 com = Vector3.Zero;
        float total = 0f;
        foreach (var c in rb._colliders)
        {
            var scale = JitterMath.Abs(c.transform.lossyScale);
            if (c._inner is null) c._inner = c.CreateShape(scale);
            else c.ResizeShape(c._inner, scale);
            c._syncScale = scale;
            c.GetShapePose(out var wp, out var wr);
            c._relPos = Vector3.Transform(wp - rbPos, inv);
            c._relRot = Quaternion.Normalize(inv * wr);
            c._syncVersion = c.transform.version;
            c._inner.CalculateMassInertia(out _, out _, out float volume);
            volume = MathF.Max(volume, 1e-6f);
            com += c._relPos * volume;
            total += volume;
        }
        if (total > 0f) com /= total;

        _shapeScratch.Clear();
        foreach (var c in rb._colliders)
        {
            var offset = new ColliderOffsetShape(c, c._inner, (c._relPos - com).ToJ(), JitterMath.ToJMatrix(c._relRot));
            c._proxy = offset;
            c._body = body;
            c._mode = ColliderMode.Compound;
            _shapeScratch.Add(offset);
        }
        if (_shapeScratch.Count > 0) body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        _shapeScratch.Clear();

        rb._com = com;
        body.SetMassInertia(rb.mass);
        PlaceBody(rb, rbPos, rbRot);
        _movingPosesDirty = true;
    }

    static void PlaceBody(Rigidbody rb, Vector3 pos, Quaternion rot)
    {
        var body = rb._body;
        body.Orientation = rot.ToJ();
        body.Position = (pos + Vector3.Transform(rb._com, rot)).ToJ();
        rb._lastBodyPos = body.Position.ToV();
        rb._lastBodyRot = rot;
        rb._writtenVersion = rb.transform.version;
    }

    static void SwapRemove(List<Collider> list, Collider c, ref int slot, Action<Collider, int> setSlot)
    {
        int i = slot;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], c)) { i = list.IndexOf(c); if (i < 0) return; }
        int last = list.Count - 1;
        if (i != last)
        {
            var moved = list[last];
            list[i] = moved;
            setSlot(moved, i);
        }
        list.RemoveAt(last);
        slot = -1;
    }

    void SwapRemoveMover(Collider c)
    {
        int i = c._moverSlot;
        if (i < 0 || i >= _movers.Count || !ReferenceEquals(_movers[i], c)) { i = _movers.IndexOf(c); if (i < 0) return; }
        int last = _movers.Count - 1;
        if (i != last)
        {
            _movers[i] = _movers[last];
            _movers[i]._moverSlot = i;
        }
        _movers.RemoveAt(last);
        c._moverSlot = -1;
    }

    // ----- ignore pairs -----

    internal static long PairKey(Collider a, Collider b)
    {
        uint x = (uint)a.GetInstanceID(), y = (uint)b.GetInstanceID();
        return x < y ? ((long)x << 32) | y : ((long)y << 32) | x;
    }

    internal void SetIgnored(Collider a, Collider b, bool ignore)
    {
        var key = PairKey(a, b);
        if (ignore) _ignored.Add(key); else _ignored.Remove(key);
    }

    internal bool IsIgnored(Collider a, Collider b) => _ignored.Count != 0 && _ignored.Contains(PairKey(a, b));

    /// <summary>Keeps triggers, pairs without a dynamic body and ignored pairs out of contact solving.</summary>
    sealed class PairFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var ca = sa.Owner;
            var cb = sb.Owner;
            if (ca.isTrigger || cb.isTrigger) return false;
            var ba = ((RigidBodyShape)proxyA).RigidBody;
            var bb = ((RigidBodyShape)proxyB).RigidBody;
            if (ba is null || bb is null) return false;
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            return !system.IsIgnored(ca, cb);
        }
    }

    // ----- the frame -----

    public override void OnPreUpdate() => SyncFresh();

    public override void OnFixedStep(float dt)
    {
        if (!(dt > 0f)) return;
        _stepIndex++;
        ApplyMoves();
        SyncFresh();
        SyncScenery(dt, teleportOnly: false);
        PrepareDynamic(dt);
        try
        {
            World.Step(dt, multiThread: false);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        // Only bodies the step moved change boxes in the moving tree; a frame's later steps, with nothing driven
        // and nothing falling, leave it as it is rather than refitting every collider again.
        if (WriteBackDynamic() | AnyDriven()) _movingPosesDirty = true;
        UpdateTriggers();
    }

    readonly List<Rigidbody> _moveQueue = new();

    internal void QueueMove(Rigidbody rb)
    {
        if (!_moveQueue.Contains(rb)) _moveQueue.Add(rb);
    }

    /// <summary>Moves requested with MovePosition/MoveRotation take effect at the start of the next step.</summary>
    void ApplyMoves()
    {
        if (_moveQueue.Count == 0) return;
        foreach (var rb in _moveQueue)
            if (ReferenceEquals(rb._system, this)) rb.ApplyMoveTarget();
        _moveQueue.Clear();
    }

    /// <summary>Moves every collider to its transform now (queries see the latest poses).</summary>
    internal void SyncAll()
    {
        SyncFresh();
        SyncScenery(0f, teleportOnly: true);
        foreach (var rb in _dynamic) SyncDynamicPose(rb);
        _movingPosesDirty = true;
    }

    void SyncFresh()
    {
        if (_fresh.Count == 0) return;
        foreach (var c in _fresh)
        {
            if (!ReferenceEquals(c._system, this)) continue;
            var t = c.transform;
            if (t.version == c._syncVersion) continue;
            var scale = JitterMath.Abs(t.lossyScale);
            if (scale != c._syncScale) { c.ResizeShape(c._inner, scale); c._syncScale = scale; }
            Teleport(c);
        }
        _fresh.Clear();
    }

    void SyncScenery(float dt, bool teleportOnly)
    {
        var list = _own;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var t = c.transform;
            int v = t.version;
            if (v == c._syncVersion && !c._driving)
            {
                if (c._mode == ColliderMode.Moving && !teleportOnly && ++c._stillSteps >= StillStepsBeforeRejoin(c)) MakeStatic(c);
                continue;
            }
            if (v != c._syncVersion)
            {
                var scale = JitterMath.Abs(t.lossyScale);
                if (scale != c._syncScale)
                {
                    c.ResizeShape(c._inner, scale);
                    c._syncScale = scale;
                    Teleport(c);
                    continue;
                }
                c.GetShapePose(out c._targetPos, out c._targetRot);
                c._syncVersion = v;
            }
            switch (c._mode)
            {
                case ColliderMode.Static:
                    {
                        // Moved once (placed, reset): stay in the simulation. Moved again on the next step or in the
                        // next frame: it is animated. Parts posed once a frame move on every frame's first step only,
                        // so counting steps alone would teleport them through the simulation for ever when frames
                        // run two or more steps (a slow frame), and keep a slow machine slow.
                        int frame = Runtime.TimeState.frameCount;
                        bool again = c._lastMoveStep == _stepIndex - 1 || c._lastMoveFrame == frame - 1;
                        if (teleportOnly || c.gameObject.isStatic || !again) Teleport(c);
                        else MakeMoving(c);
                        c._lastMoveStep = _stepIndex;
                        c._lastMoveFrame = frame;
                        break;
                    }
                case ColliderMode.Moving:
                    c._qPos = c._targetPos.ToJ();
                    c._qRot = c._targetRot.ToJ();
                    c._stillSteps = 0;
                    _movingPosesDirty = true;
                    break;
                case ColliderMode.Follower:
                    if (teleportOnly) Teleport(c);
                    else Drive(c, dt);
                    break;
                default:
                    Teleport(c);
                    break;
            }
        }
    }

    /// <summary>Puts a collider exactly at its transform, with no motion.</summary>
    internal void Teleport(Collider c)
    {
        c.GetShapePose(out var pos, out var rot);
        c._targetPos = pos;
        c._targetRot = rot;
        c._qPos = pos.ToJ();
        c._qRot = rot.ToJ();
        c._syncVersion = c.transform.version;
        c._driving = false;
        if (c._mode == ColliderMode.Compound) return;
        var body = c._body;
        if (body is not null)
        {
            if (body.MotionType == MotionType.Kinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            body.Orientation = rot.ToJ();
            body.Position = pos.ToJ();
        }
        if (c._mode != ColliderMode.Character) Moved(c);
    }

    /// <summary>Sets a kinematic body's velocities so that this step ends at its target pose.</summary>
    void Drive(Collider c, float dt)
    {
        var body = c._body;
        var cur = body.Position.ToV();
        var curRot = body.Orientation.ToQ();
        var d = c._targetPos - cur;
        var dq = c._targetRot * Quaternion.Conjugate(curRot);
        if (dq.W < 0f) dq = -dq;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float sinHalf = axis.Length();
        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
        if (d.LengthSquared() < 1e-10f && angle < 1e-5f)
        {
            if (c._driving)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                c._driving = false;
            }
            return;
        }
        if (d.LengthSquared() > TeleportDistance * TeleportDistance) { Teleport(c); return; }
        body.Velocity = (d / dt).ToJ();
        body.AngularVelocity = sinHalf > 1e-8f ? (axis / sinHalf * (angle / dt)).ToJ() : JVector.Zero;
        c._driving = true;
    }

    void PrepareDynamic(float dt)
    {
        foreach (var rb in _dynamic)
        {
            SyncDynamicPose(rb);
            rb.ApplyPendingForces(dt);
            rb.UpdateDamping(dt);
        }
    }

    /// <summary>Follows moves of a dynamic body's transform made by game code, and shapes that moved on it.</summary>
    void SyncDynamicPose(Rigidbody rb)
    {
        var t = rb.transform;
        if (t.version != rb._writtenVersion)
        {
            PlaceBody(rb, t.position, t.rotation);
            _movingPosesDirty = true;
        }
        bool reshape = false;
        foreach (var c in rb._colliders)
        {
            var ct = c.transform;
            if (ct.version == c._syncVersion) continue;
            c._syncVersion = ct.version;
            if (ReferenceEquals(ct, t)) continue;
            var inv = Quaternion.Conjugate(t.rotation);
            c.GetShapePose(out var wp, out var wr);
            var relPos = Vector3.Transform(wp - t.position, inv);
            var relRot = Quaternion.Normalize(inv * wr);
            if (!JitterMath.NearlyEqual(relPos, c._relPos) || !JitterMath.NearlyEqual(relRot, c._relRot)
                || JitterMath.Abs(ct.lossyScale) != c._syncScale)
                reshape = true;
        }
        if (reshape) RebuildCompound(rb);
    }

    /// <summary>Whether a kinematic follower was given a velocity for this step (so its body moved in it).</summary>
    bool AnyDriven()
    {
        for (int i = 0; i < _movers.Count; i++)
            if (_movers[i]._driving) return true;
        return false;
    }

    /// <summary>Copies the dynamic bodies' poses to their transforms; true when any of them moved.</summary>
    bool WriteBackDynamic()
    {
        bool moved = false;
        foreach (var rb in _dynamic)
        {
            var body = rb._body;
            var bp = body.Position.ToV();
            var br = body.Orientation.ToQ();
            if (bp == rb._lastBodyPos && br == rb._lastBodyRot) continue;
            moved = true;
            rb._lastBodyPos = bp;
            rb._lastBodyRot = br;
            var t = rb.transform;
            t.SetPositionAndRotation(bp - Vector3.Transform(rb._com, br), br);
            rb._writtenVersion = t.version;
            foreach (var c in rb._colliders) c._syncVersion = c.transform.version;
        }
        return moved;
    }
}
