using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Breachline.Engine;

/// <summary>
/// Puts an object under the physics simulation: its colliders and those of its children (down to the next rigid
/// body) move it. A kinematic body is not simulated; it follows its transform and pushes dynamic bodies aside.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _useGravity = true;
    bool _isKinematic;
    RigidbodyConstraints _constraints;
    CollisionDetectionMode _collisionDetection;
    Vector3 _velocity, _angularVelocity;

    [NonSerialized] internal PhysicsSystem _system;
    [NonSerialized] internal RigidBody _body;
    [NonSerialized] internal readonly List<Collider> _colliders = new();
    [NonSerialized] internal Vector3 _com;
    [NonSerialized] internal int _writtenVersion;
    [NonSerialized] internal Vector3 _lastBodyPos;
    [NonSerialized] internal Quaternion _lastBodyRot;
    [NonSerialized] internal bool _tearingDown;
    [NonSerialized] Vector3 _accel, _angularAccel;
    [NonSerialized] bool _hasMovePos, _hasMoveRot;
    [NonSerialized] Vector3 _movePos;
    [NonSerialized] Quaternion _moveRot;
    [NonSerialized] float _dampingDt = -1f;

    /// <summary>Mass in kilograms (positive).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = value > 1e-7f && float.IsFinite(value) ? value : 1e-7f;
            _body?.SetMassInertia(_mass);
        }
    }

    /// <summary>Linear drag: the velocity lost per second, relative to the velocity.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); _dampingDt = -1f; }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); _dampingDt = -1f; }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_body is not null) _body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body follows its transform and ignores forces.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            CaptureState();
            _isKinematic = value;
            _system?.RebuildBody(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; if (_body is not null) _body.AllowedMotion = ToAxes(value); }
    }

    /// <summary>Stops all rotation from the simulation (the transform can still be turned by code).</summary>
    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetection;
        set { _collisionDetection = value; if (_body is not null) _body.EnableCcd = value == CollisionDetectionMode.Continuous; }
    }

    /// <summary>Velocity in world units per second. Kinematic bodies keep the value but do not move by it.</summary>
    public Vector3 velocity
    {
        get => _body is not null ? _body.Velocity.ToV() : _velocity;
        set
        {
            if (!Finite(value)) return;
            _velocity = value;
            if (_body is not null) _body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second, about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => _body is not null ? _body.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!Finite(value)) return;
            _angularVelocity = value;
            if (_body is not null) _body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>World position of the body (its transform's position).</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Centre of mass in the body's local frame (the volume-weighted centre of its colliders).</summary>
    public Vector3 centerOfMass => _com;

    public Vector3 worldCenterOfMass => transform.position + Vector3.Transform(_com, transform.rotation);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !Finite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _accel += force / _mass; break;
            case ForceMode.Acceleration: _accel += force; break;
            case ForceMode.Impulse: velocity += force / _mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !Finite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _angularAccel += InverseInertia(torque); break;
            case ForceMode.Acceleration: _angularAccel += torque; break;
            case ForceMode.Impulse: angularVelocity += InverseInertia(torque); break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
        WakeUp();
    }

    /// <summary>A force at a world point: the push plus the turn it gives about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: the push fades linearly to nothing at <paramref name="explosionRadius"/>
    /// (0 = no fall-off); <paramref name="upwardsModifier"/> lowers the blast centre so bodies are lifted.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var center = worldCenterOfMass;
        float dist = Vector3.Distance(center, explosionPosition);
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float scale = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = center - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (explosionForce * scale), mode);
    }

    /// <summary>Moves the body to a position at the next physics step (kinematic bodies push what is in the way).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position)) return;
        if (_system is null) { transform.position = position; return; }
        _movePos = position;
        _hasMovePos = true;
        _system.QueueMove(this);
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_system is null) { transform.rotation = rotation; return; }
        _moveRot = Quaternion.Normalize(rotation);
        _hasMoveRot = true;
        _system.QueueMove(this);
    }

    public void Sleep() => _body?.SetActivationState(false);

    public void WakeUp() => _body?.SetActivationState(true);

    public bool IsSleeping() => _body is not null && !_body.IsActive;

    internal override void OnEngineEnable() => PhysicsSystem.Of(Runtime.Require()).RegisterBody(this);

    internal override void OnEngineDisable() => _system?.UnregisterBody(this);

    internal override void OnEngineDestroy() => _system?.UnregisterBody(this);

    // ----- system side -----

    internal Vector3 StoredVelocity => _isKinematic ? Vector3.Zero : _velocity;
    internal Vector3 StoredAngularVelocity => _isKinematic ? Vector3.Zero : _angularVelocity;

    /// <summary>Keeps the simulated velocities when the body leaves the world (kind change, deactivation).</summary>
    internal void CaptureState()
    {
        if (_body is null) return;
        _velocity = _body.Velocity.ToV();
        _angularVelocity = _body.AngularVelocity.ToV();
    }

    internal void ApplySettings()
    {
        var b = _body;
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = ToAxes(_constraints);
        b.EnableCcd = _collisionDetection == CollisionDetectionMode.Continuous;
        _dampingDt = -1f;
    }

    internal void ApplyMoveTarget()
    {
        var t = transform;
        if (_hasMovePos && _hasMoveRot) t.SetPositionAndRotation(_movePos, _moveRot);
        else if (_hasMovePos) t.position = _movePos;
        else if (_hasMoveRot) t.rotation = _moveRot;
        _hasMovePos = _hasMoveRot = false;
    }

    /// <summary>Continuous forces gathered since the last step become this step's velocity change.</summary>
    internal void ApplyPendingForces(float dt)
    {
        if (_accel == Vector3.Zero && _angularAccel == Vector3.Zero) return;
        var b = _body;
        if (_accel != Vector3.Zero) b.Velocity = (b.Velocity.ToV() + _accel * dt).ToJ();
        if (_angularAccel != Vector3.Zero) b.AngularVelocity = (b.AngularVelocity.ToV() + _angularAccel * dt).ToJ();
        _accel = _angularAccel = Vector3.Zero;
    }

    /// <summary>The library damps by a factor per step; drag is per second, so the factor follows the step length.</summary>
    internal void UpdateDamping(float dt)
    {
        if (dt == _dampingDt) return;
        _dampingDt = dt;
        float lin = _drag * dt / (1f + _drag * dt);
        float ang = _angularDrag * dt / (1f + _angularDrag * dt);
        _body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    Vector3 InverseInertia(Vector3 torque)
    {
        if (_body is null) return torque / _mass;
        var t = torque.ToJ();
        return JVector.Transform(t, _body.Data.InverseInertiaWorld).ToV();
    }

    static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
