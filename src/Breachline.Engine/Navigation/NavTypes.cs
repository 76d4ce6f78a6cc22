using System.Numerics;

namespace Breachline.Engine;

/// <summary>One static box the navigation bake reads: an obstacle, and a floor where its top is flat enough.</summary>
public struct NavSource
{
    public Vector3 center;
    public Vector3 halfExtents;
    public Quaternion rotation;
    /// <summary>False for geometry that only blocks (its top is never walked on).</summary>
    public bool walkable;

    public NavSource(Vector3 center, Vector3 halfExtents, Quaternion rotation, bool walkable = true)
    {
        this.center = center;
        this.halfExtents = Vector3.Abs(halfExtents);
        this.rotation = rotation == default ? Quaternion.Identity : Quaternion.Normalize(rotation);
        this.walkable = walkable;
    }

    /// <summary>An axis-aligned box given by its full size.</summary>
    public static NavSource Box(Vector3 center, Vector3 size, bool walkable = true) =>
        new(center, size * 0.5f, Quaternion.Identity, walkable);

    public static NavSource Box(Vector3 center, Vector3 size, Quaternion rotation, bool walkable = true) =>
        new(center, size * 0.5f, rotation, walkable);
}

/// <summary>The agent the grid is baked for, and the grid's resolution.</summary>
public sealed class NavBakeSettings
{
    public float agentRadius = 0.4f;
    public float agentHeight = 1.8f;
    public float stepHeight = 0.4f;
    /// <summary>Steepest walkable surface, degrees.</summary>
    public float maxSlope = 45f;
    /// <summary>Edge of one grid cell in metres; raised automatically when the map would need more than <see cref="maxColumns"/>.</summary>
    public float cellSize = 0.25f;
    public int maxColumns = 1 << 20;

    public NavBakeSettings Clone() => (NavBakeSettings)MemberwiseClone();
}

public enum NavMeshPathStatus
{
    PathComplete = 0,
    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial = 1,
    PathInvalid = 2,
}

/// <summary>Result of a nearest-point or ray query on the navigation grid.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    public bool hit;
}

/// <summary>
/// A path as a list of corners (start first). Reuse one instance per caller: its buffer grows once and
/// is refilled by every query without allocating.
/// </summary>
public sealed class NavMeshPath
{
    Vector3[] _corners = new Vector3[16];
    int _count;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public int cornerCount => _count;

    /// <summary>A copy of the corners (allocates; hot code uses <see cref="GetCorner"/> or <see cref="GetCornersNonAlloc"/>).</summary>
    public Vector3[] corners => _corners.AsSpan(0, _count).ToArray();

    public Vector3 GetCorner(int i) => (uint)i < (uint)_count ? _corners[i] : throw new ArgumentOutOfRangeException(nameof(i));

    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, _count);

    public int GetCornersNonAlloc(Vector3[] results)
    {
        if (results is null) return 0;
        int n = Math.Min(results.Length, _count);
        Array.Copy(_corners, results, n);
        return n;
    }

    /// <summary>Length along the corners.</summary>
    public float length
    {
        get
        {
            float s = 0;
            for (int i = 1; i < _count; i++) s += Vector3.Distance(_corners[i - 1], _corners[i]);
            return s;
        }
    }

    public void ClearCorners()
    {
        _count = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 p)
    {
        if (_count == _corners.Length) Array.Resize(ref _corners, _count * 2);
        _corners[_count++] = p;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        if (_corners.Length < other._count) _corners = new Vector3[other._corners.Length];
        Array.Copy(other._corners, _corners, other._count);
        _count = other._count;
        status = other.status;
    }
}
