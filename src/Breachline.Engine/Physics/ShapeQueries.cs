using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Breachline.Engine;

/// <summary>
/// Exact tests against one collider's shape at its current pose, whether the pose lives in a physics body or,
/// for moving scenery, on the collider itself.
/// </summary>
internal static class ShapeQueries
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Pose(Collider c, out JVector position, out JQuaternion orientation)
    {
        var b = c._body;
        if (b is not null)
        {
            ref var data = ref b.Data;
            position = data.Position;
            orientation = data.Orientation;
        }
        else
        {
            position = c._qPos;
            orientation = c._qRot;
        }
    }

    public static void Bounds(Collider c, out Vector3 min, out Vector3 max)
    {
        JBoundingBox box;
        if (c._body is not null) box = c._proxy.WorldBoundingBox;
        else c._proxy.CalculateBoundingBox(c._qRot, c._qPos, out box);
        min = box.Min.ToV();
        max = box.Max.ToV();
    }

    /// <summary>World-space ray against the shape; a zero normal means the ray starts inside it.</summary>
    public static bool RayCast(Collider c, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        Pose(c, out var p, out var q);
        var lo = JVector.ConjugatedTransform(origin - p, q);
        var ld = JVector.ConjugatedTransform(direction, q);
        bool hit = c._proxy.LocalRayCast(lo, ld, out normal, out lambda);
        normal = JVector.Transform(normal, q);
        return hit;
    }

    public static bool Overlap<T>(in T support, in JQuaternion orientation, in JVector position, Collider c) where T : ISupportMappable
    {
        Pose(c, out var p, out var q);
        return NarrowPhase.Overlap(support, c._proxy, orientation, q, position, p);
    }

    /// <summary>Shape against shape at their current poses.</summary>
    public static bool Overlap(Collider a, Collider b)
    {
        Pose(a, out var pa, out var qa);
        Pose(b, out var pb, out var qb);
        return NarrowPhase.Overlap(a._proxy, b._proxy, qa, qb, pa, pb);
    }

    /// <summary>
    /// Sweeps a query shape along <paramref name="sweep"/> into the collider. The normal points from the query
    /// shape to the collider and is zero when they start overlapping; <paramref name="lambda"/> is in units of the sweep.
    /// </summary>
    public static bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep, Collider c,
        out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        Pose(c, out var p, out var q);
        var still = JVector.Zero;
        return NarrowPhase.Sweep(support, c._proxy, orientation, q, position, p, sweep, still,
            out _, out pointB, out normal, out lambda);
    }

    /// <summary>Deepest overlap: the normal points from the collider's deepest point toward the query shape's.</summary>
    public static bool Penetration<T>(in T support, in JQuaternion orientation, in JVector position, Collider c,
        out JVector normal, out float depth) where T : ISupportMappable
    {
        Pose(c, out var p, out var q);
        return NarrowPhase.MprEpa(support, c._proxy, orientation, q, position, p, out _, out _, out normal, out depth);
    }
}
