using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Breachline.Engine;

/// <summary>
/// An upright capsule moved by code: it slides along walls, climbs ledges up to <see cref="stepOffset"/> and
/// slopes up to <see cref="slopeLimit"/>, and reports what it touched. It is a collider: rays hit it and it
/// enters triggers. Rigid bodies do not push it.
/// </summary>
public sealed class CharacterController : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    float _slopeLimit = 45f;

    /// <summary>Highest ledge the capsule walks up onto.</summary>
    public float stepOffset = 0.3f;
    /// <summary>Gap kept between the capsule and what it touches, so it never starts a move stuck.</summary>
    public float skinWidth = 0.08f;
    /// <summary>Moves shorter than this are not made.</summary>
    public float minMoveDistance;

    [NonSerialized] CollisionFlags _flags;
    [NonSerialized] Vector3 _velocity;
    [NonSerialized] float _fallSpeed;

    public Vector3 center
    {
        get => _center;
        set { _center = value; GeometryChanged(); }
    }

    public float radius
    {
        get => _radius;
        set { _radius = value; GeometryChanged(); }
    }

    /// <summary>Full height, caps included.</summary>
    public float height
    {
        get => _height;
        set { _height = value; GeometryChanged(); }
    }

    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float slopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = Math.Clamp(value, 0f, 180f);
    }

    /// <summary>Whether the last move ended standing on walkable ground.</summary>
    public bool isGrounded => (_flags & CollisionFlags.Below) != 0;

    public CollisionFlags collisionFlags => _flags;

    /// <summary>Distance actually travelled by the last move, per second of that frame.</summary>
    public Vector3 velocity => _velocity;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, gravity not added), sliding along what blocks the way.
    /// Returns the sides that touched something.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return _flags;
        var t = transform;
        float dt = Time.deltaTime;
        if (minMoveDistance > 0f && motion.LengthSquared() < minMoveDistance * minMoveDistance)
        {
            _velocity = Vector3.Zero;
            return _flags;
        }
        var sys = _system;
        if (sys is null)
        {
            t.position += motion;
            _flags = CollisionFlags.None;
            _velocity = dt > 0f ? motion / dt : Vector3.Zero;
            return _flags;
        }
        Dimensions(out float r, out float half);
        GetShapePose(out var start, out _);
        var offset = start - t.position;
        var end = sys.MoveCharacter(this, start, motion, r, half, isGrounded, out var flags);
        t.position = end - offset;
        sys.Teleport(this);
        sys.SweepTriggers(this, start, end, r, half);
        _flags = flags;
        _velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Walks at <paramref name="speed"/> (units per second; its height part is ignored) with gravity. Returns <see cref="isGrounded"/>.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        if (isGrounded) _fallSpeed = 0f;
        else _fallSpeed += Physics.gravity.Y * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        return isGrounded;
    }

    internal float WalkableCos => MathF.Cos(_slopeLimit * MathF.PI / 180f);

    internal void Dimensions(out float r, out float halfLength)
    {
        var s = JitterMath.Abs(transform.lossyScale);
        r = Positive(MathF.Abs(_radius) * MathF.Max(s.X, s.Z));
        float h = MathF.Max(MathF.Abs(_height) * s.Y, 2f * r);
        halfLength = h * 0.5f - r;
    }

    internal override Vector3 ShapeCenter => _center;

    // The capsule stays upright whatever the object's rotation.
    internal override void GetShapePose(out Vector3 position, out Quaternion rotation)
    {
        position = transform.TransformPoint(_center);
        rotation = Quaternion.Identity;
    }

    internal override RigidBodyShape CreateShape(Vector3 absScale)
    {
        Dimensions(out float r, out float half);
        return new ColliderCapsuleShape(this, r, 2f * half);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 absScale)
    {
        Dimensions(out float r, out float half);
        var c = (CapsuleShape)shape;
        c.Radius = r;
        c.Length = 2f * half;
    }
}
