/*
 * Holds a box's centre and size and turns size times world scale into the physics shape's extents,
 * with both setters calling GeometryChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Breachline.Engine;

/// <summary>An oriented box: <see cref="size"/> in the object's local space, scaled by its world scale.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { _center = value; GeometryChanged(); }
    }

    public Vector3 size
    {
        get => _size;
        set { _size = value; GeometryChanged(); }
    }

    internal override Vector3 ShapeCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 absScale) => new ColliderBoxShape(this, Extent(absScale).ToJ());

    /// <summary>
    /// Changes the existing shape in place; the cast needs a box shape, such as CreateShape
    /// returns.
    /// </summary>
    internal override void ResizeShape(RigidBodyShape shape, Vector3 absScale) => ((BoxShape)shape).Size = Extent(absScale).ToJ();

    /// <summary>
    /// Drops the sign of size but not of s: -2 at scale 3 gives 6 before Positive.
    /// </summary>
    Vector3 Extent(Vector3 s) => new(Positive(MathF.Abs(_size.X) * s.X), Positive(MathF.Abs(_size.Y) * s.Y), Positive(MathF.Abs(_size.Z) * s.Z));
}
