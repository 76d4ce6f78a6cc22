/*
 * Answers ray casts, sphere casts and sphere overlaps from two bounding trees, one for scenery and
 * one for what moves, plus a separate pass over the characters. A query rejects unusable input,
 * calls Begin to store its filter and bring the trees up to date, then hands a struct leaf to
 * CastAll or QueryAll, and the leaf runs the exact shape test and keeps the result. Changes to
 * colliders only set flags and counters; PrepareTrees turns these into a refit or a rebuild at the
 * next query. The filter, the collected hits and the scratch lists are shared fields, so one query
 * must finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Breachline.Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>Colliders added or moved off the scenery tree since it was built; past this many it is rebuilt.</summary>
    const int ChurnBeforeRebuild = 32;

    // Queries run on trees of our own: one built once for scenery, one refitted for what moves.
    readonly QueryTree _staticTree = new(TreeMembership.Static);
    readonly QueryTree _movingTree = new(TreeMembership.Moving);
    /// <summary>
    /// May hold stale entries and duplicates between rebuilds; RebuildMoving filters and compacts
    /// it.
    /// </summary>
    readonly List<Collider> _movingList = new();
    readonly List<Collider> _treeScratch = new();
    bool _rebuildAll = true, _movingStructureDirty, _movingPosesDirty;
    /// <summary>
    /// _churn counts entries into the moving set since the last full build, _staticDead the scenery
    /// entries that no longer count, and _treeStamp numbers the moving rebuilds.
    /// </summary>
    int _churn, _staticDead, _treeStamp;

    /// <summary>
    /// Filter of the query in progress: written by Begin, read by Accepts from inside the leaves.
    /// </summary>
    int _qMask;
    bool _qTriggers;
    readonly List<RaycastHit> _collected = new();
    /// <summary>
    /// Lets a yes-or-no check run without allocating: with a single slot the overlap leaf stops at
    /// the first collider it accepts. The user of the slot clears it afterwards, so the collider is
    /// not kept referenced.
    /// </summary>
    internal readonly Collider[] OneSlot = new Collider[1];

    // ----- tree upkeep -----

    void EnterMoving(Collider c)
    {
        // There is no check for an entry already in the list. A collider that leaves and comes
        // back before a rebuild is listed twice until RebuildMoving drops the repeat.
        c._tree = TreeMembership.Moving;
        _movingList.Add(c);
        _movingStructureDirty = true;
        _churn++;
    }

    void LeaveTrees(Collider c)
    {
        // Only the mark changes here; the entry stays in its tree and in _movingList until a
        // rebuild. Dead scenery entries are counted so that PrepareTrees can tell when too many
        // have piled up.
        if (c._tree == TreeMembership.Static) _staticDead++;
        c._tree = TreeMembership.None;
    }

    /// <summary>A scenery collider whose box changes leaves the scenery tree for the moving one.</summary>
    void Moved(Collider c)
    {
        if (c._tree == TreeMembership.Static)
        {
            // The old entry stays behind in the scenery tree, so it counts as dead even though the
            // collider lives on in the moving set.
            _staticDead++;
            EnterMoving(c);
        }
        _movingPosesDirty = true;
    }

    /// <summary>
    /// Only raises the flag; the rebuild itself waits for the next query or character move.
    /// </summary>
    public override void OnSceneLoaded(Scene scene) => _rebuildAll = true;

    void PrepareTrees()
    {
        // A full rebuild comes at the 32nd entry into the moving set, or when dead entries exceed
        // both 16 and a quarter of the scenery tree. With a Count of 100, 25 dead entries are not
        // enough (100 > 100 fails) but 26 are. The tests run from most to least costly because a
        // full rebuild also covers the two lesser cases.
        if (_rebuildAll || _churn >= ChurnBeforeRebuild || (_staticDead > 16 && _staticDead * 4 > _staticTree.Count))
            RebuildTrees();
        else if (_movingStructureDirty)
            RebuildMoving();
        else if (_movingPosesDirty)
        {
            // Membership is unchanged on this branch, so updating the boxes in place is enough
            // unless the tree then reports itself degraded.
            _movingTree.Refit();
            if (_movingTree.Degraded) RebuildMoving();
        }
        _movingPosesDirty = false;
    }

    void RebuildTrees()
    {
        // Room for every collider in either tree: colliders move between them all fight long.
        int all = _own.Count;
        foreach (var rb in _dynamic) all += rb._colliders.Count;
        _treeScratch.EnsureCapacity(all);
        _movingList.EnsureCapacity(all);
        _movingTree.Reserve(all);
        _treeScratch.Clear();
        _movingList.Clear();
        foreach (var c in _own)
        {
            // Membership is reassigned from scratch, so a collider that drifted into the moving
            // tree goes back to scenery here if its mode is still Static.
            if (c._mode == ColliderMode.Static) { c._tree = TreeMembership.Static; _treeScratch.Add(c); }
            else { c._tree = TreeMembership.Moving; _movingList.Add(c); }
        }
        foreach (var rb in _dynamic)
            foreach (var c in rb._colliders) { c._tree = TreeMembership.Moving; _movingList.Add(c); }
        _staticTree.Build(_treeScratch);
        _treeScratch.Clear();
        _staticDead = 0;
        _churn = 0;
        _rebuildAll = false;
        // Must follow the scenery build, because it refills the same scratch list. It also clears
        // the two moving flags.
        RebuildMoving();
    }

    void RebuildMoving()
    {
        // A fresh number per rebuild finds duplicates without a set: the first visit writes it on
        // the collider, and a second visit sees the same number and skips.
        int stamp = ++_treeStamp;
        _treeScratch.Clear();
        foreach (var c in _movingList)
        {
            // Drops colliders that have left, gone back to scenery or lost their shape, as well as
            // repeats. A repeat left in the tree could be reported twice by the queries that
            // return every hit.
            if (c._tree != TreeMembership.Moving || c._proxy is null || c._treeStamp == stamp) continue;
            c._treeStamp = stamp;
            _treeScratch.Add(c);
        }
        _movingList.Clear();
        _movingList.AddRange(_treeScratch);
        _movingTree.Build(_treeScratch);
        _treeScratch.Clear();
        _movingStructureDirty = false;
        _movingPosesDirty = false;
    }

    // ----- filters and leaves -----

    bool Accepts(Collider c) => (_qMask & (1 << c.gameObject.layer)) != 0 && (_qTriggers || !c.isTrigger);

    /// <summary>
    /// Must run before a query touches the trees. Fresh colliders are synced ahead of PrepareTrees,
    /// so any tree change this causes is seen by the same query. UseGlobal, like any other unlisted
    /// value, falls back to the system-wide trigger setting.
    /// </summary>
    void Begin(int mask, QueryTriggerInteraction q)
    {
        _qMask = mask;
        _qTriggers = q switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
        if (_fresh.Count > 0) SyncFresh();
        PrepareTrees();
    }

    struct RayNearest : ICastLeaf
    {
        public PhysicsSystem Sys;
        public JVector Origin, Dir;
        public Collider Hit;
        public JVector Normal;

        public void Visit(Collider c, ref float best)
        {
            if (!Sys.Accepts(c)) return;
            // A ray that starts inside a shape gets a zero normal: it passes out of that shape unreported.
            if (ShapeQueries.RayCast(c, Origin, Dir, out var n, out float lambda) && lambda < best && n.LengthSquared() > 0f)
            {
                // Lowering best also tightens the bound for the rest of the walk. The comparison
                // is strict, so on a tie the first collider visited stays, and a hit at exactly
                // maxDistance is not taken.
                best = lambda;
                Hit = c;
                Normal = n;
            }
        }
    }

    struct RayAll : ICastLeaf
    {
        public PhysicsSystem Sys;
        public JVector Origin, Dir;
        public float Max;

        /// <summary>
        /// Leaves best alone, since lowering it would prune the farther hits this query has to
        /// return. The limit is Max, and a hit at exactly that distance counts.
        /// </summary>
        public void Visit(Collider c, ref float best)
        {
            if (!Sys.Accepts(c)) return;
            if (ShapeQueries.RayCast(c, Origin, Dir, out var n, out float lambda) && lambda <= Max && n.LengthSquared() > 0f)
                Sys._collected.Add(new RaycastHit
                {
                    _collider = c,
                    point = (Origin + Dir * lambda).ToV(),
                    normal = n.ToV(),
                    distance = lambda,
                });
        }
    }

    /// <summary>
    /// Serves both the nearest-hit and the all-hits sweep, chosen by All. Normals point from the
    /// moving sphere toward the target while inside the leaf and are negated when reported, so
    /// callers get one that faces the sphere.
    /// </summary>
    struct SphereSweep : ICastLeaf
    {
        public PhysicsSystem Sys;
        public SupportPrimitives.Sphere Sphere;
        public JVector Origin, Dir;
        public bool All;
        public float Max;
        public Collider Hit;
        public JVector Point, Normal;

        public float Radius;

        public void Visit(Collider c, ref float best)
        {
            if (!Sys.Accepts(c)) return;
            var shape = c._proxy;
            ShapeQueries.Pose(c, out var position, out var orientation);
            float lambda;
            JVector pb, n;
            if (shape is ColliderSphereShape ball)
            {
                if (!SweepSphere(position, ball.Radius, out lambda, out n)) return;
                // The contact lies on the target's surface, one target radius back from its centre
                // toward the moving sphere.
                pb = position - n * ball.Radius;
            }
            else
            {
                // Cheap bound first: the shape's local box grown by the radius is entered no later than the shape.
                if (LocalBound(shape, position, orientation, out float enter) && enter > (All ? Max : best)) return;
                var identity = JQuaternion.Identity;
                // A sphere that starts overlapping a shape gets a zero normal and ignores it.
                if (!ShapeQueries.Sweep(Sphere, identity, Origin, Dir, c, out pb, out n, out lambda)
                    || !(lambda >= 0f) || n.LengthSquared() == 0f)
                    return;
            }
            if (All)
            {
                // Returns without lowering best, so shapes behind this one are still visited.
                if (lambda <= Max)
                    Sys._collected.Add(new RaycastHit { _collider = c, point = pb.ToV(), normal = -n.ToV(), distance = lambda });
                return;
            }
            if (lambda < best)
            {
                best = lambda;
                Hit = c;
                Point = pb;
                Normal = n;
            }
        }

        /// <summary>Sphere against sphere in closed form; <paramref name="n"/> is the caster-to-target direction at contact.</summary>
        readonly bool SweepSphere(JVector centre, float targetRadius, out float lambda, out JVector n)
        {
            lambda = 0f;
            n = default;
            // Shrinks the moving sphere to a point and grows the target to r, then solves t² + 2bt
            // + c = 0 for the nearer root; this needs a unit Dir. With Origin at 0, Dir +X, radii
            // 1 and 2 and the target at X = 10: r = 3, c = 91, b = -10, disc = 9, so lambda = 7.
            // The spheres then touch at X = 8. With c > 0 and b < 0 the root is positive.
            float r = Radius + targetRadius;
            var m = Origin - centre;
            float c = m.LengthSquared() - r * r;
            if (c <= 0f) return false; // starts overlapping
            float b = JVector.Dot(m, Dir);
            if (b >= 0f) return false; // moving away
            float disc = b * b - c;
            if (disc < 0f) return false;
            lambda = -b - MathF.Sqrt(disc);
            var at = Origin + Dir * lambda;
            n = JVector.Normalize(centre - at);
            return true;
        }

        /// <summary>Entry distance into the shape's local box grown by the radius (false when there is no cheap box).</summary>
        readonly bool LocalBound(RigidBodyShape shape, in JVector position, in JQuaternion q, out float enter)
        {
            // The grown box encloses every position where the sphere could touch the shape, so its
            // entry distance is never later than the true hit and skipping on it loses nothing. An
            // infinite result means a certain miss; if the search limit is infinite too, the
            // caller's test does not skip and the exact sweep decides.
            enter = 0f;
            JVector half;
            switch (shape)
            {
                case ColliderBoxShape box: half = box.Size * 0.5f + new JVector(Radius); break;
                case ColliderCapsuleShape cap:
                    float r = cap.Radius + Radius;
                    half = new JVector(r, cap.Length * 0.5f + r, r);
                    break;
                default: return false;
            }
            // Turning the ray into the shape's frame makes the box axis-aligned. Rotation keeps
            // lengths, so the entry distance can be compared with world distances.
            var o = JVector.ConjugatedTransform(Origin - position, q);
            var d = JVector.ConjugatedTransform(Dir, q);
            // Starting t0 at zero gives an entry of 0 when the origin is already inside, and makes
            // a box wholly behind the origin a miss.
            float t0 = 0f, t1 = float.PositiveInfinity;
            for (int axis = 0; axis < 3; axis++)
            {
                float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
                float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
                float ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
                // Nearly parallel to this pair of faces: dividing would blow up, and the ray is
                // either between them all the way or not at all.
                if (MathF.Abs(da) < 1e-12f)
                {
                    if (oa < -ha || oa > ha) { enter = float.PositiveInfinity; return true; }
                    continue;
                }
                float inv = 1f / da;
                float a = (-ha - oa) * inv, b = (ha - oa) * inv;
                // A negative direction meets the far face first. For oa = 5, da = -1, ha = 2 the
                // values come out as 7 and 3 and are swapped, giving entry at 3 and exit at 7.
                if (a > b) (a, b) = (b, a);
                t0 = MathF.Max(t0, a);
                t1 = MathF.Min(t1, b);
                if (t0 > t1) { enter = float.PositiveInfinity; return true; }
            }
            enter = t0;
            return true;
        }
    }

    struct SphereOverlapLeaf : IBoxLeaf
    {
        public PhysicsSystem Sys;
        public SupportPrimitives.Sphere Sphere;
        public JVector Centre;
        public float Radius;
        public Collider[] Results;
        public List<Collider> Growing;
        public int Count;

        /// <summary>
        /// True means keep searching, which is why rejected colliders return it too. With an array
        /// the search stops once it is full. The array needs at least one slot, because the write
        /// comes before the length check; when both targets are set the list is used.
        /// </summary>
        public bool Visit(Collider c)
        {
            if (!Sys.Accepts(c)) return true;
            if (!SphereTouches(c, Centre, Radius, Sphere)) return true;
            if (Growing is not null) Growing.Add(c);
            else Results[Count] = c;
            Count++;
            return Growing is not null || Count < Results.Length;
        }
    }

    /// <summary>Sphere against one shape: exact closed forms for our own box, sphere and capsule, the general test otherwise.</summary>
    static bool SphereTouches(Collider c, in JVector centre, float radius, in SupportPrimitives.Sphere sphere)
    {
        ShapeQueries.Pose(c, out var position, out var orientation);
        var local = JVector.ConjugatedTransform(centre - position, orientation);
        switch (c._proxy)
        {
            case ColliderSphereShape s:
            {
                float r = radius + s.Radius;
                return local.LengthSquared() <= r * r;
            }
            case ColliderBoxShape b:
            {
                // Measures how far the centre lies outside the box on each axis, zero within its
                // extent. For half extents of 1 and a local centre of (3, 0.5, 0) only dx = 2
                // remains, so a radius of 2 just touches, and touching counts.
                var half = b.Size * 0.5f;
                float dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
                float dy = MathF.Max(MathF.Abs(local.Y) - half.Y, 0f);
                float dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
                return dx * dx + dy * dy + dz * dz <= radius * radius;
            }
            case ColliderCapsuleShape cap:
            {
                float half = cap.Length * 0.5f;
                // Distance along Y past the end of the capsule's core segment, zero beside it.
                // With Length 2 and a local Y of 3, y is 2.
                float y = local.Y - Math.Clamp(local.Y, -half, half);
                float r = radius + cap.Radius;
                return local.X * local.X + y * y + local.Z * local.Z <= r * r;
            }
            // A ColliderOffsetShape ends up here whatever shape it wraps, as it is none of the
            // three types above.
            default:
                return ShapeQueries.Overlap(sphere, JQuaternion.Identity, centre, c);
        }
    }

    /// <summary>Runs a cast over both trees and the characters.</summary>
    void CastAll<T>(Vector3 origin, Vector3 dir, Vector3 pad, ref float best, ref T leaf) where T : struct, ICastLeaf
    {
        // The pad is the caster's half extents: boxes grow by it so the caster can be treated as a
        // point, and it is zero for rays. Nearest-hit leaves lower best in the trees, which spares
        // exact tests on characters farther away.
        _staticTree.Cast(origin, dir, pad, ref best, ref leaf);
        _movingTree.Cast(origin, dir, pad, ref best, ref leaf);
        for (int i = 0; i < _characters.Count; i++)
        {
            var cc = _characters[i];
            ShapeQueries.Bounds(cc, out var lo, out var hi);
            if (QueryTree.Enters(lo - pad, hi + pad, origin, dir) <= best) leaf.Visit(cc, ref best);
        }
    }

    /// <summary>Runs a box query over both trees and the characters; false when the leaf asked to stop.</summary>
    bool QueryAll<T>(Vector3 min, Vector3 max, ref T leaf) where T : struct, IBoxLeaf
    {
        if (!_staticTree.Query(min, max, ref leaf) || !_movingTree.Query(min, max, ref leaf)) return false;
        for (int i = 0; i < _characters.Count; i++)
        {
            var cc = _characters[i];
            ShapeQueries.Bounds(cc, out var lo, out var hi);
            // Skips a character separated on any axis; boxes that merely touch go on to the leaf.
            if (hi.X < min.X || lo.X > max.X || hi.Y < min.Y || lo.Y > max.Y || hi.Z < min.Z || lo.Z > max.Z) continue;
            if (!leaf.Visit(cc)) return false;
        }
        return true;
    }

    /// <summary>Gathers the colliders whose boxes overlap a box (for the character and trigger passes).</summary>
    struct Gather(List<Collider> into) : IBoxLeaf
    {
        /// <summary>
        /// Takes everything whose box overlaps and applies no query filter, so the caller must test
        /// layers, triggers and exact shapes as it needs.
        /// </summary>
        public bool Visit(Collider c)
        {
            into.Add(c);
            return true;
        }
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Unit length is what makes a cast's lambda a distance. The negated comparison also rejects
    /// NaN, and a vector whose length overflows to infinity is refused.
    /// </summary>
    static bool Direction(Vector3 direction, out Vector3 dir)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) { dir = default; return false; }
        dir = direction / len;
        return true;
    }

    // ----- queries -----

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        hit = default;
        // Bad input returns before Begin, so no tree work is done. The negated test refuses zero,
        // negative and NaN distances but lets infinity through.
        if (!Finite(origin) || !Direction(direction, out var dir) || !(maxDistance > 0f)) return false;
        Begin(mask, q);
        var leaf = new RayNearest { Sys = this, Origin = origin.ToJ(), Dir = dir.ToJ() };
        float best = maxDistance;
        CastAll(origin, dir, Vector3.Zero, ref best, ref leaf);
        if (leaf.Hit is null) return false;
        hit._collider = leaf.Hit;
        hit.point = origin + dir * best;
        hit.normal = leaf.Normal.ToV();
        hit.distance = best;
        return true;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        if (!Finite(origin) || !Direction(direction, out var dir) || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
        Begin(mask, q);
        _collected.Clear();
        var leaf = new RayAll { Sys = this, Origin = origin.ToJ(), Dir = dir.ToJ(), Max = maxDistance };
        float best = maxDistance;
        CastAll(origin, dir, Vector3.Zero, ref best, ref leaf);
        return TakeCollected();
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        hit = default;
        // A zero, negative or NaN radius becomes a plain ray; an infinite one is refused by the
        // next check.
        if (!(radius > 0f)) return Raycast(origin, direction, out hit, maxDistance, mask, q);
        if (!Finite(origin) || !Direction(direction, out var dir) || !(maxDistance > 0f) || !float.IsFinite(radius)) return false;
        Begin(mask, q);
        var leaf = new SphereSweep { Sys = this, Sphere = new SupportPrimitives.Sphere(radius), Radius = radius, Origin = origin.ToJ(), Dir = dir.ToJ() };
        float best = maxDistance;
        CastAll(origin, dir, new Vector3(radius), ref best, ref leaf);
        if (leaf.Hit is null) return false;
        hit._collider = leaf.Hit;
        hit.point = leaf.Point.ToV();
        hit.normal = -leaf.Normal.ToV();
        hit.distance = best;
        return true;
    }

    internal RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        if (!(radius > 0f)) return RaycastAll(origin, direction, maxDistance, mask, q);
        if (!Finite(origin) || !Direction(direction, out var dir) || !(maxDistance > 0f) || !float.IsFinite(radius)) return Array.Empty<RaycastHit>();
        Begin(mask, q);
        _collected.Clear();
        var leaf = new SphereSweep { Sys = this, Sphere = new SupportPrimitives.Sphere(radius), Radius = radius, Origin = origin.ToJ(), Dir = dir.ToJ(), All = true, Max = maxDistance };
        float best = maxDistance;
        CastAll(origin, dir, new Vector3(radius), ref best, ref leaf);
        return TakeCollected();
    }

    /// <summary>
    /// Empties the shared list so it holds no collider references between queries. The sort is not
    /// stable, so hits at equal distance may come in any order.
    /// </summary>
    RaycastHit[] TakeCollected()
    {
        var result = _collected.ToArray();
        _collected.Clear();
        Array.Sort(result, static (a, b) => a.distance.CompareTo(b.distance));
        return result;
    }

    /// <summary>Colliders whose shapes overlap the sphere: into <paramref name="growing"/>, or into <paramref name="results"/> up to its length.</summary>
    internal int OverlapSphere(Vector3 center, float radius, Collider[] results, List<Collider> growing, int mask, QueryTriggerInteraction q)
    {
        if (!Finite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        Begin(mask, q);
        // Zero is a valid radius and is raised to a tiny one, so that the shape, the leaf and the
        // search box all work with a real sphere.
        radius = MathF.Max(radius, 1e-5f);
        var leaf = new SphereOverlapLeaf
        {
            Sys = this,
            Sphere = new SupportPrimitives.Sphere(radius),
            Centre = center.ToJ(),
            Radius = radius,
            Results = results,
            Growing = growing,
        };
        var lo = center - new Vector3(radius);
        var hi = center + new Vector3(radius);
        // The result can be ignored: false only means the array filled up, and Count is right
        // either way.
        QueryAll(lo, hi, ref leaf);
        return leaf.Count;
    }
}
