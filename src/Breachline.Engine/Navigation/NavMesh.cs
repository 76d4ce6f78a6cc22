using System.Numerics;

namespace Breachline.Engine;

/// <summary>Queries on the navigation grid of the running scene (baked by <see cref="NavigationSystem"/>).</summary>
public static class NavMesh
{
    /// <summary>Every area; the grid has one, "Walkable", with mask 1.</summary>
    public const int AllAreas = -1;

    static NavGrid Grid
    {
        get
        {
            var rt = Runtime.Current;
            return rt is null ? null : rt.GetSystem<NavigationSystem>().EnsureGrid();
        }
    }

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        var g = Grid;
        if (g is null)
        {
            hit = new NavMeshHit { position = new Vector3(float.PositiveInfinity), distance = float.PositiveInfinity };
            return false;
        }
        return g.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);
    }

    /// <summary>A smoothed path; unreachable targets give a partial path to the nearest reachable point.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        if (path is null) throw new ArgumentNullException(nameof(path));
        var g = Grid;
        if (g is null) { path.ClearCorners(); return false; }
        return g.CalculatePath(sourcePosition, targetPosition, path, areaMask);
    }

    /// <summary>Walks the grid in a straight line; true if blocked, with <paramref name="hit"/> where it stopped.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        var g = Grid;
        if (g is null) { hit = new NavMeshHit { position = sourcePosition }; return true; }
        return g.Raycast(sourcePosition, targetPosition, out hit, areaMask);
    }

    /// <summary>Area index by name: 0 for "Walkable", -1 otherwise.</summary>
    public static int GetAreaFromName(string areaName) => areaName == "Walkable" ? 0 : -1;
}
