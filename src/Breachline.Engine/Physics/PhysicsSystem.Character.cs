using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Breachline.Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>Extra reach of the ground probe beyond the skin, so a character standing still stays grounded.</summary>
    const float GroundProbe = 0.02f;
    const int SlideIterations = 4;

    CharacterController _cc;
    float _ccRadius, _ccHalf, _ccSkin;

    /// <summary>The nearest blocking shape along a sweep of the character's capsule.</summary>
    struct CapsuleSweep : ICastLeaf
    {
        public PhysicsSystem Sys;
        public SupportPrimitives.Capsule Capsule;
        public JVector Origin, Dir;
        public Collider Hit;
        public JVector Point, Normal;

        public void Visit(Collider c, ref float best)
        {
            if (!Sys.Blocks(c)) return;
            var identity = JQuaternion.Identity;
            if (!ShapeQueries.Sweep(Capsule, identity, Origin, Dir, c, out var pb, out var n, out float lambda)) return;
            // Skip shapes already overlapped (the depenetration pass handles them) and those the move leaves behind.
            if (n.LengthSquared() == 0f || JVector.Dot(n, Dir) <= 1e-3f || !(lambda >= 0f) || lambda >= best) return;
            best = lambda;
            Hit = c;
            Point = pb;
            Normal = n;
        }
    }

    /// <summary>The nearest blocking shape along a ray (to look at the ground beside a ledge's rim).</summary>
    struct BlockingRay : ICastLeaf
    {
        public PhysicsSystem Sys;
        public JVector Origin, Dir;
        public JVector Normal;
        public bool Found;

        public void Visit(Collider c, ref float best)
        {
            if (!Sys.Blocks(c)) return;
            if (ShapeQueries.RayCast(c, Origin, Dir, out var n, out float lambda) && lambda < best && n.LengthSquared() > 0f)
            {
                best = lambda;
                Normal = n;
                Found = true;
            }
        }
    }

    bool Blocks(Collider o) =>
        !ReferenceEquals(o, _cc) && !o.isTrigger && !IsIgnored(_cc, o) && !o.transform.IsChildOf(_cc.transform);

    /// <summary>
    /// One character move: push out of overlaps, then step up, slide sideways and settle down again. If the step
    /// up only led onto ground too steep to stand on, the move is made again without it.
    /// </summary>
    internal Vector3 MoveCharacter(CharacterController cc, Vector3 start, Vector3 motion, float radius, float halfLength,
        bool wasGrounded, out CollisionFlags flags)
    {
        _cc = cc;
        _ccRadius = radius;
        _ccHalf = halfLength;
        _ccSkin = MathF.Max(cc.skinWidth, 1e-3f);
        try
        {
            if (_fresh.Count > 0) SyncFresh();
            PrepareTrees();
            var pos = start;
            Depenetrate(ref pos);
            var horizontal = new Vector3(motion.X, 0f, motion.Z);
            bool walking = horizontal.LengthSquared() > 1e-12f;
            float stepUp = wasGrounded && walking && motion.Y <= 0f ? MathF.Max(cc.stepOffset, 0f) : 0f;
            var end = Pass(pos, horizontal, motion.Y, stepUp, out flags, out bool steep);
            if (stepUp > 0f && steep && end.Y > pos.Y + 1e-4f)
                end = Pass(pos, horizontal, motion.Y, 0f, out flags, out _);
            return end;
        }
        finally
        {
            _cc = null;
        }
    }

    Vector3 Pass(Vector3 pos, Vector3 horizontal, float vertical, float stepUp, out CollisionFlags flags, out bool steepLanding)
    {
        flags = CollisionFlags.None;
        steepLanding = false;
        var cc = _cc;
        float footY = pos.Y - _ccHalf - _ccRadius;

        float up = stepUp + MathF.Max(vertical, 0f);
        float raised = 0f;
        if (up > 0f)
        {
            raised = Straight(ref pos, Vector3.UnitY, up, out bool blocked);
            if (blocked && vertical > 0f) flags |= CollisionFlags.Above;
        }

        if (horizontal.LengthSquared() > 1e-12f) Slide(ref pos, horizontal, footY, walls: true, ref flags);

        float down = MathF.Max(0f, raised - vertical);
        if (Sweep(pos, -Vector3.UnitY, down + _ccSkin + GroundProbe, out float t, out var n, out var contact))
        {
            float travel = Math.Clamp(t - _ccSkin, 0f, down);
            pos.Y -= travel;
            var surface = -n;
            // Ground met higher than a step above where the move began was only reached by the step-up.
            bool tooHigh = stepUp > 0f && contact.Y > footY + stepUp + _ccSkin;
            if (!tooHigh && (surface.Y >= cc.WalkableCos - 1e-4f || EdgeOfWalkable(pos, contact)))
            {
                flags |= CollisionFlags.Below;
            }
            else
            {
                steepLanding = true;
                flags |= CollisionFlags.Sides;
                float rest = down - travel;
                if (rest > 1e-5f)
                {
                    var slide = new Vector3(0f, -rest, 0f);
                    slide -= surface * Vector3.Dot(slide, surface);
                    Slide(ref pos, slide, footY, walls: false, ref flags);
                }
            }
        }
        else
        {
            pos.Y -= down;
        }
        return pos;
    }

    /// <summary>
    /// A capsule resting on the rim of a ledge gets a slanted contact normal although the ledge top is flat.
    /// Looks at the surface just beyond the contact point to tell a rim from a steep slope.
    /// </summary>
    bool EdgeOfWalkable(Vector3 pos, Vector3 contact)
    {
        var outward = new Vector3(contact.X - pos.X, 0f, contact.Z - pos.Z);
        if (outward.LengthSquared() < 1e-8f) return false;
        outward = Vector3.Normalize(outward);
        var origin = contact + outward * 0.02f + new Vector3(0f, 0.05f, 0f);
        var leaf = new BlockingRay { Sys = this, Origin = origin.ToJ(), Dir = (-Vector3.UnitY).ToJ() };
        float best = 0.1f;
        CastAll(origin, -Vector3.UnitY, Vector3.Zero, ref best, ref leaf);
        return leaf.Found && leaf.Normal.Y >= _cc.WalkableCos - 1e-4f;
    }

    /// <summary>Moves straight along <paramref name="dir"/> until blocked; returns the distance made.</summary>
    float Straight(ref Vector3 pos, Vector3 dir, float distance, out bool blocked)
    {
        blocked = Sweep(pos, dir, distance + _ccSkin, out float t, out _, out _);
        float travel = blocked ? Math.Clamp(t - _ccSkin, 0f, distance) : distance;
        pos += dir * travel;
        return travel;
    }

    /// <summary>Collide-and-slide: each contact removes the part of the remaining move that goes into it.</summary>
    void Slide(ref Vector3 pos, Vector3 move, float footY, bool walls, ref CollisionFlags flags)
    {
        var cc = _cc;
        float cosLimit = cc.WalkableCos;
        float stepTop = footY + MathF.Max(cc.stepOffset, 0f) + _ccSkin;
        var remaining = move;
        var firstNormal = Vector3.Zero;
        for (int i = 0; i < SlideIterations; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            if (!Sweep(pos, dir, dist + _ccSkin, out float t, out var n, out var point))
            {
                pos += remaining;
                break;
            }
            float travel = Math.Clamp(t - _ccSkin, 0f, dist);
            pos += dir * travel;
            var surface = -n;
            if (walls && surface.Y > -1e-3f && (surface.Y < cosLimit - 1e-4f || point.Y > stepTop))
            {
                // Too steep, or touched above the step height: a wall, whatever its slope.
                flags |= CollisionFlags.Sides;
                surface.Y = 0f;
                surface = surface.LengthSquared() > 1e-10f ? Vector3.Normalize(surface) : -new Vector3(dir.X, 0f, dir.Z);
            }
            else if (surface.Y <= -1e-3f)
            {
                flags |= CollisionFlags.Above;
            }
            remaining = dir * (dist - travel);
            remaining -= surface * Vector3.Dot(remaining, surface);
            if (i > 0 && Vector3.Dot(remaining, firstNormal) < 0f)
            {
                // Caught between two surfaces: follow their crease, or stop in a corner.
                var crease = Vector3.Cross(firstNormal, surface);
                remaining = crease.LengthSquared() > 1e-10f
                    ? Vector3.Normalize(crease) * Vector3.Dot(remaining, Vector3.Normalize(crease))
                    : Vector3.Zero;
            }
            if (i == 0) firstNormal = surface;
        }
    }

    bool Sweep(Vector3 pos, Vector3 dir, float distance, out float lambda, out Vector3 normal, out Vector3 point)
    {
        var leaf = new CapsuleSweep
        {
            Sys = this,
            Capsule = new SupportPrimitives.Capsule(_ccRadius, _ccHalf),
            Origin = pos.ToJ(),
            Dir = dir.ToJ(),
        };
        lambda = distance;
        CastAll(pos, dir, new Vector3(_ccRadius, _ccHalf + _ccRadius, _ccRadius), ref lambda, ref leaf);
        normal = leaf.Normal.ToV();
        point = leaf.Point.ToV();
        return leaf.Hit is not null;
    }

    /// <summary>Pushes the capsule out of whatever it overlaps (it may have been placed or left inside something).</summary>
    void Depenetrate(ref Vector3 pos)
    {
        var capsule = new SupportPrimitives.Capsule(_ccRadius, _ccHalf);
        var ext = new Vector3(_ccRadius, _ccHalf + _ccRadius, _ccRadius);
        var identity = JQuaternion.Identity;
        for (int iter = 0; iter < 4; iter++)
        {
            _triggerCandidates.Clear();
            var gather = new Gather(_triggerCandidates);
            QueryAll(pos - ext, pos + ext, ref gather);
            bool pushed = false;
            for (int i = 0; i < _triggerCandidates.Count; i++)
            {
                var o = _triggerCandidates[i];
                if (!Blocks(o)) continue;
                if (!ShapeQueries.Penetration(capsule, identity, pos.ToJ(), o, out var n, out float depth) || !(depth > 1e-4f))
                    continue;
                // The normal points from the obstacle's deepest point toward the capsule's: back out against it.
                pos -= n.ToV() * (depth + 1e-3f);
                pushed = true;
            }
            _triggerCandidates.Clear();
            if (!pushed) break;
        }
    }
}
