using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Breachline.Engine;

/// <summary>
/// A capsule along local X, Y or Z (<see cref="direction"/> 0, 1 or 2). <see cref="height"/> is the full length,
/// caps included; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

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

    public float height
    {
        get => _height;
        set { _height = value; GeometryChanged(); }
    }

    /// <summary>Axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction
    {
        get => _direction;
        set { _direction = Math.Clamp(value, 0, 2); GeometryChanged(); }
    }

    internal override Vector3 ShapeCenter => _center;
    internal override Quaternion ShapeRotation => JitterMath.AxisFromY(_direction);

    internal override RigidBodyShape CreateShape(Vector3 absScale)
    {
        Dimensions(absScale, out float r, out float len);
        return new ColliderCapsuleShape(this, r, len);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 absScale)
    {
        Dimensions(absScale, out float r, out float len);
        var c = (CapsuleShape)shape;
        c.Radius = r;
        c.Length = len;
    }

    void Dimensions(Vector3 s, out float r, out float length)
    {
        float along = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        r = Positive(MathF.Abs(_radius) * across);
        length = MathF.Max(0f, MathF.Abs(_height) * along - 2f * r);
    }
}
