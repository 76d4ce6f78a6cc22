using System.Numerics;

namespace Breachline.Engine;

/// <summary>What a ray cast or sweep met.</summary>
public struct RaycastHit
{
    internal Collider _collider;

    /// <summary>Point of contact in world space.</summary>
    public Vector3 point;
    /// <summary>Surface normal at the contact, facing the caster.</summary>
    public Vector3 normal;
    /// <summary>Distance from the origin along the cast direction.</summary>
    public float distance;

    public Collider collider => _collider;
    public Transform transform => _collider == null ? null : _collider.transform;
    public Rigidbody rigidbody => _collider == null ? null : _collider.attachedRigidbody;
    public GameObject gameObject => _collider == null ? null : _collider.gameObject;
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>Which sides of a character controller touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons, applied over the next step (mass matters).</summary>
    Force = 0,
    /// <summary>Instant change of momentum (mass matters).</summary>
    Impulse = 1,
    /// <summary>Instant change of velocity (mass ignored).</summary>
    VelocityChange = 2,
    /// <summary>Continuous acceleration over the next step (mass ignored).</summary>
    Acceleration = 5,
}

/// <summary>World axes along or about which a rigid body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Discrete steps can let fast small bodies pass through thin walls; continuous detection sweeps them.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
}
