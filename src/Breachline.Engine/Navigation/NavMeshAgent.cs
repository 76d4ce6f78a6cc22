using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Walks its object over the navigation grid toward <see cref="destination"/>: accelerates up to
/// <see cref="speed"/>, brakes into the goal, turns toward its motion and keeps apart from other agents.
/// Moved by the <see cref="NavigationSystem"/> after the behaviours' Update, on game time.
/// </summary>
public class NavMeshAgent : Behaviour
{
    float _speed = 3.5f;
    float _acceleration = 8f;
    float _angularSpeed = 120f;
    float _stoppingDistance;
    float _radius = 0.4f;
    float _height = 1.8f;
    public float baseOffset;
    /// <summary>Slow down into the goal instead of overshooting it.</summary>
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public int areaMask = NavMesh.AllAreas;

    [NonSerialized] NavGrid _grid;
    [NonSerialized] int _node = -1;
    [NonSerialized] Vector3 _pos;
    [NonSerialized] Vector3 _written;
    [NonSerialized] Vector3 _velocity;
    [NonSerialized] NavMeshPath _path = new();
    [NonSerialized] float[] _tail = new float[16];
    [NonSerialized] int _corner;
    [NonSerialized] bool _hasPath, _arrived, _isStopped, _hasRequest, _truncated, _crowded;
    [NonSerialized] Vector3 _requested;

    public float speed { get => _speed; set => _speed = Finite(value, 0f); }
    public float acceleration { get => _acceleration; set => _acceleration = Finite(value, 0f); }
    /// <summary>Turn rate in degrees per second.</summary>
    public float angularSpeed { get => _angularSpeed; set => _angularSpeed = Finite(value, 0f); }
    public float stoppingDistance { get => _stoppingDistance; set => _stoppingDistance = Finite(value, 0f); }
    public float radius { get => _radius; set => _radius = Finite(value, 0.01f); }
    public float height { get => _height; set => _height = Finite(value, 0.01f); }

    static float Finite(float v, float min) => float.IsFinite(v) ? MathF.Max(min, v) : min;

    /// <summary>Where the agent is headed: the end of its path (on the grid), else the last requested point.</summary>
    public Vector3 destination
    {
        get
        {
            if (_hasPath && _path.cornerCount > 0) return _path.GetCorner(_path.cornerCount - 1);
            if (_hasRequest) return _requested;
            return transform.position;
        }
        set => SetDestination(value);
    }

    /// <summary>Finds the path to <paramref name="target"/> at once. Asking again for the same point keeps the path.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        if (_hasRequest && _hasPath && !_truncated && Vector3.DistanceSquared(target, _requested) < 1e-10f) return true;
        _requested = target;
        _hasRequest = true;
        return Repath();
    }

    public bool isStopped { get => _isStopped; set => _isStopped = value; }
    public void Stop() => _isStopped = true;
    public void Resume() => _isStopped = false;

    /// <summary>Current velocity (horizontal). Setting it replaces the agent's own velocity for this moment.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set => _velocity = float.IsFinite(value.X) && float.IsFinite(value.Z) ? new Vector3(value.X, 0, value.Z) : Vector3.Zero;
    }

    /// <summary>The velocity the agent wants: toward its next corner at its speed, less when braking into the goal.</summary>
    public Vector3 desiredVelocity
    {
        get
        {
            if (!_hasPath || _arrived || _node < 0) return Vector3.Zero;
            var to = _path.GetCorner(_corner) - _pos;
            to.Y = 0;
            float len = to.Length();
            if (len < 1e-5f) return Vector3.Zero;
            return to / len * DesiredSpeed();
        }
    }

    /// <summary>Length of the path still ahead; 0 without a path and on arrival.</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath || _node < 0) return 0f;
            int n = _path.cornerCount;
            if (_corner >= n) return 0f;
            return Vector3.Distance(_pos, _path.GetCorner(_corner)) + _tail[_corner];
        }
    }

    public bool hasPath => _hasPath;
    /// <summary>Paths are found at once.</summary>
    public bool pathPending => false;
    public NavMeshPathStatus pathStatus => _hasPath ? _path.status : NavMeshPathStatus.PathInvalid;
    public bool isOnNavMesh => _node >= 0 && _grid is not null;
    /// <summary>The corner the agent is walking to.</summary>
    public Vector3 steeringTarget => _hasPath && _corner < _path.cornerCount ? _path.GetCorner(_corner) : _pos;
    /// <summary>A copy of the current path.</summary>
    public NavMeshPath path
    {
        get
        {
            var p = new NavMeshPath();
            if (_hasPath) p.CopyFrom(_path);
            return p;
        }
    }

    /// <summary>Drops the path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _hasRequest = false;
        _arrived = false;
        _path.ClearCorners();
        _corner = 0;
    }

    /// <summary>Puts the agent on the grid at the point nearest to <paramref name="position"/>; drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        var g = CurrentGrid();
        if (g is null) return false;
        int n = g.NearestNode(position - new Vector3(0, baseOffset, 0), g.QuerySnapDistance, -1, out var p, out _);
        if (n < 0) return false;
        _grid = g;
        _node = n;
        _pos = p;
        _velocity = Vector3.Zero;
        ResetPath();
        WriteTransform();
        return true;
    }

    // ------------------------------------------------------------------ engine side

    internal override void OnEngineEnable() => Runtime.Require().GetSystem<NavigationSystem>().Register(this);
    internal override void OnEngineDisable() => Runtime.Current?.FindSystem<NavigationSystem>()?.Unregister(this);

    internal Vector3 FootPosition => _node >= 0 ? _pos : transform.position - new Vector3(0, baseOffset, 0);
    internal bool CanBePushed => _node >= 0 && updatePosition;
    internal ReadOnlySpan<Vector3> PathCorners => _hasPath ? _path.Corners : ReadOnlySpan<Vector3>.Empty;
    internal int NextCornerIndex => _corner;

    NavGrid CurrentGrid() => Runtime.Current?.FindSystem<NavigationSystem>()?.Grid;

    /// <summary>A new grid was baked: stand on it and find the path to any pending destination.</summary>
    internal void OnGridChanged(NavGrid grid)
    {
        _grid = grid;
        _node = -1;
        _hasPath = false;
        PlaceFromTransform();
        if (_hasRequest && _node >= 0) Repath();
    }

    void PlaceFromTransform()
    {
        if (_grid is null) { _node = -1; return; }
        var foot = transform.position - new Vector3(0, baseOffset, 0);
        _node = _grid.NearestNode(foot, _grid.QuerySnapDistance, -1, out var p, out _);
        if (_node < 0) return;
        _pos = p;
        _written = transform.position;
    }

    bool Repath()
    {
        _hasPath = false;
        _arrived = false;
        _truncated = false;
        _corner = 0;
        if (_grid is null || _grid != CurrentGrid()) { _grid = CurrentGrid(); _node = -1; }
        if (_grid is null) return false;
        if (_node < 0 || TransformMoved()) PlaceFromTransform();
        if (_node < 0 || (areaMask & NavGrid.WalkableMask) == 0) return false;
        if (!_grid.CalculatePathFrom(_node, _pos, _requested, _path)) return false;
        _truncated = _grid.LastSearchTruncated;
        int n = _path.cornerCount;
        if (_tail.Length < n) _tail = new float[Math.Max(n, _tail.Length * 2)];
        // Length from each corner to the end, so remainingDistance is one distance plus a lookup.
        _tail[n - 1] = 0;
        for (int i = n - 2; i >= 0; i--) _tail[i] = _tail[i + 1] + Vector3.Distance(_path.GetCorner(i), _path.GetCorner(i + 1));
        _corner = n > 1 ? 1 : 0;
        _hasPath = true;
        return true;
    }

    bool TransformMoved() => Vector3.DistanceSquared(transform.position, _written) > 1e-8f;

    float DesiredSpeed()
    {
        float left = remainingDistance - _stoppingDistance;
        if (left <= 0f) return 0f;
        float s = _speed;
        if (autoBraking && _corner >= _path.cornerCount - 1)
            s = MathF.Min(s, MathF.Sqrt(2f * MathF.Max(_acceleration, 0.01f) * left));
        return s;
    }

    /// <summary>One step of steering and motion.</summary>
    internal void Tick(float dt)
    {
        if (_grid is null) return;
        // Something else moved the object: stand where it was put, keep the path.
        if (_node < 0 || TransformMoved()) PlaceFromTransform();
        if (_node < 0) return;

        bool crowded = _crowded;
        _crowded = false;
        Vector3 desired = _isStopped ? Vector3.Zero : desiredVelocity;
        _velocity = Vector3.MoveTowards(_velocity, desired, _acceleration * dt);
        if (!updatePosition) return;

        var step = _velocity * dt;
        float stepLen = step.Length();
        if (_hasPath && !_arrived && !_isStopped)
        {
            var corner = _path.GetCorner(_corner);
            var to = corner - _pos;
            to.Y = 0;
            float dist = to.Length();
            bool last = _corner >= _path.cornerCount - 1;
            if (last)
            {
                if (dist <= stepLen + 1e-4f || (autoBraking && dist < 1e-3f))
                {
                    // Land on the goal rather than orbit it.
                    step = corner - _pos;
                    _velocity = Vector3.Zero;
                    _arrived = true;
                }
                else if (crowded && dist < _radius * 2f)
                {
                    // Another agent holds the spot: this is as close as it gets.
                    _arrived = true;
                    _velocity = Vector3.Zero;
                    step = Vector3.Zero;
                }
            }
            else if (dist <= MathF.Max(stepLen, 0.05f))
            {
                _corner++;
            }
            if (!_arrived && remainingDistance <= _stoppingDistance && _stoppingDistance > 0 && _velocity == Vector3.Zero) _arrived = true;
        }
        if (step != Vector3.Zero) MoveTo(_pos + step);
        if (_arrived && _corner == _path.cornerCount - 1 && Vector3.DistanceSquared(_pos, _path.GetCorner(_corner)) < 1e-6f)
            _corner = _path.cornerCount;

        if (updateRotation && angularSpeed > 0)
        {
            var look = new Vector3(_velocity.X, 0, _velocity.Z);
            if (look.LengthSquared() > 0.01f)
            {
                var t = transform;
                t.rotation = Quaternion.RotateTowards(t.rotation, Quaternion.LookRotation(look), _angularSpeed * dt);
            }
        }
    }

    /// <summary>Separation from another agent: a small shove that never leaves the grid.</summary>
    internal void ApplyPush(Vector3 push)
    {
        if (_node < 0 || !updatePosition) return;
        _crowded = true;
        MoveTo(_pos + push);
    }

    void MoveTo(Vector3 target)
    {
        _pos = _grid.MoveAlongSurface(_node, _pos, target, out _node);
        WriteTransform();
    }

    void WriteTransform()
    {
        var t = transform;
        t.position = _pos + new Vector3(0, baseOffset, 0);
        _written = t.position;
    }
}
