/*
 * Gives the physics system a sphere: changing the centre or radius calls GeometryChanged, and both
 * creating and resizing the shape take their radius from WorldRadius.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Breachline.Engine;

/// <summary>A sphere; its radius grows with the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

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

    internal override Vector3 ShapeCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 absScale) => new ColliderSphereShape(this, WorldRadius(absScale));

    internal override void ResizeShape(RigidBodyShape shape, Vector3 absScale) => ((SphereShape)shape).Radius = WorldRadius(absScale);

    /// <summary>
    /// The sign of the radius is dropped and the largest axis wins: radius -0.5 with scale (1, 3,
    /// 2) gives 1.5 before Positive.
    /// </summary>
    float WorldRadius(Vector3 s) => Positive(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
}
