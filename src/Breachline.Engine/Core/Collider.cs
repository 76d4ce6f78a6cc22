using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Breachline.Engine;

/// <summary>How a live collider is carried by the physics world.</summary>
internal enum ColliderMode
{
    None,
    /// <summary>Scenery that has not moved: a static body that rigid bodies land on and bounce off.</summary>
    Static,
    /// <summary>Scenery that moves step after step (an animated enemy's body parts): found by queries only, at no simulation cost.</summary>
    Moving,
    /// <summary>A collider of a kinematic rigid body: a kinematic body driven toward its transform, pushing dynamic bodies.</summary>
    Follower,
    /// <summary>A character controller's capsule, moved by <see cref="CharacterController.Move"/>.</summary>
    Character,
    /// <summary>One shape of a dynamic rigid body made of all its colliders.</summary>
    Compound,
}

/// <summary>
/// Base of the collision shapes. A collider without a rigid body above it is scenery: queries, characters and
/// triggers see it wherever its transform goes. Rigid bodies collide with it while it stands still (or is moved
/// now and then); while it moves step after step they pass through it. To push rigid bodies around, a moving
/// object needs a kinematic <see cref="Rigidbody"/>.
/// </summary>
public abstract class Collider : Component
{
    bool _enabled = true;

    /// <summary>A trigger reports entries instead of blocking.</summary>
    public bool isTrigger;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshLive();
        }
    }

    internal override bool WantsLive => _enabled && base.WantsLive;

    // Run-time state, owned by the physics system.
    [NonSerialized] internal PhysicsSystem _system;
    [NonSerialized] internal RigidBody _body;
    // Scenery that started moving keeps its emptied static body here for when it comes to rest again.
    [NonSerialized] internal RigidBody _parked;
    [NonSerialized] internal RigidBodyShape _proxy;
    [NonSerialized] internal RigidBodyShape _inner;
    [NonSerialized] internal Rigidbody _attached;
    [NonSerialized] internal ColliderMode _mode;
    [NonSerialized] internal int _slot = -1;
    [NonSerialized] internal int _moverSlot = -1;
    [NonSerialized] internal int _syncVersion;
    [NonSerialized] internal Vector3 _syncScale;
    [NonSerialized] internal Vector3 _targetPos;
    [NonSerialized] internal Quaternion _targetRot = Quaternion.Identity;
    [NonSerialized] internal bool _driving;
    [NonSerialized] internal Vector3 _relPos;
    [NonSerialized] internal Quaternion _relRot = Quaternion.Identity;
    [NonSerialized] internal TreeMembership _tree;
    [NonSerialized] internal int _treeStamp;
    [NonSerialized] internal int _lastMoveStep = int.MinValue;
    [NonSerialized] internal int _lastMoveFrame = int.MinValue;
    [NonSerialized] internal int _stillSteps;
    [NonSerialized] internal int _rejoins;
    // Pose of a collider without a body of its own in the world (moving scenery).
    [NonSerialized] internal JVector _qPos;
    [NonSerialized] internal JQuaternion _qRot = JQuaternion.Identity;

    /// <summary>The rigid body that moves this collider (on its object or the nearest ancestor), or null for scenery.</summary>
    public Rigidbody attachedRigidbody
    {
        get
        {
            if (_system is not null) return _attached;
            if (gameObject is null || this is CharacterController) return null;
            for (var t = transform; t is not null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    /// <summary>The object whose rigid body moves this collider, if any.</summary>
    internal virtual GameObject attachedRigidbodyObject
    {
        get
        {
            var rb = attachedRigidbody;
            return rb == null ? null : rb.gameObject;
        }
    }

    /// <summary>World-space box around the collider (empty at its position while it is not live).</summary>
    public Bounds bounds
    {
        get
        {
            if (_proxy is null) return new Bounds(transform.position, Vector3.Zero);
            ShapeQueries.Bounds(this, out var min, out var max);
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Casts a ray against this collider only; triggers and masks play no part.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (_proxy is null || !(maxDistance > 0f)) return false;
        if (!ShapeQueries.RayCast(this, ray.origin.ToJ(), ray.direction.ToJ(), out var n, out float lambda)
            || n.LengthSquared() == 0f || lambda > maxDistance)
            return false;
        hitInfo = new RaycastHit { _collider = this, point = ray.GetPoint(lambda), normal = n.ToV(), distance = lambda };
        return true;
    }

    /// <summary>The point on the collider nearest to <paramref name="position"/>; the position itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (_proxy is null) return position;
        var point = SupportPrimitives.CreatePoint();
        ShapeQueries.Pose(this, out var p, out var q);
        if (!NarrowPhase.Distance(point, _proxy, JQuaternion.Identity, q, position.ToJ(), p, out _, out var onShape, out _, out _))
            return position;
        return onShape.ToV();
    }

    /// <summary>Builds the physics shape for the collider at this absolute world scale, in the frame of <see cref="ShapeRotation"/>.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 absScale);

    /// <summary>Updates a shape made by <see cref="CreateShape"/> to the current dimensions and scale.</summary>
    internal abstract void ResizeShape(RigidBodyShape shape, Vector3 absScale);

    /// <summary>Centre of the shape in the object's local space.</summary>
    internal virtual Vector3 ShapeCenter => Vector3.Zero;

    /// <summary>Rotation of the shape's frame relative to the object (capsules are built along Y).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>World pose of the shape's frame.</summary>
    internal virtual void GetShapePose(out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        position = t.TransformPoint(ShapeCenter);
        rotation = t.rotation * ShapeRotation;
    }

    /// <summary>Called by subclasses when a dimension changes while the collider is live.</summary>
    internal void GeometryChanged() => _system?.OnGeometryChanged(this);

    internal override void OnEngineEnable() => PhysicsSystem.Of(Runtime.Require()).Register(this);

    internal override void OnEngineDisable() => _system?.Unregister(this);

    internal override void OnEngineDestroy() => _system?.Unregister(this);

    internal static float Positive(float v) => v > 1e-4f && float.IsFinite(v) ? v : 1e-4f;
}
