using System.Numerics;

namespace Breachline.Engine.Tests.Navigation;

/// <summary>Small maps built from boxes, and geometric checks on paths.</summary>
static class NavFixtures
{
    /// <summary>A flat floor, top at y = 0, <paramref name="size"/> metres square around the origin.</summary>
    public static NavSource Floor(float size = 20f) => NavSource.Box(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    /// <summary>A wall standing on the floor, given by its x/z extent.</summary>
    public static NavSource Wall(float x0, float z0, float x1, float z1, float height = 3f) =>
        NavSource.Box(new Vector3((x0 + x1) / 2, height / 2, (z0 + z1) / 2), new Vector3(x1 - x0, height, z1 - z0));

    /// <summary>
    /// A 0.2 m slab, 3 m wide, whose top face climbs at <paramref name="degrees"/> along +x from the floor up to
    /// (<paramref name="xTop"/>, <paramref name="top"/>), and the 4 m deep platform it leads onto.
    /// </summary>
    public static NavSource[] Ramp(float degrees, float top = 2f, float xTop = 4f)
    {
        float rad = degrees * MathF.PI / 180f;
        float run = top / MathF.Tan(rad);
        var normal = new Vector3(-MathF.Sin(rad), MathF.Cos(rad), 0);
        return new[]
        {
            NavSource.Box(new Vector3(xTop + 2, top / 2, 0), new Vector3(4, top, 6)),
            NavSource.Box(new Vector3(xTop - run / 2, top / 2, 0) - normal * 0.1f, new Vector3(top / MathF.Sin(rad) + 0.4f, 0.2f, 3),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rad)),
        };
    }

    /// <summary>
    /// A 40 m town: eight blocks round a square, one of them with a roof terrace out of reach, crates, and
    /// long walls at angles whose stepped edges make searches work hardest.
    /// </summary>
    public static NavSource[] Town(int seed = 7)
    {
        var rng = new Random(seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var list = new List<NavSource> { Floor(40) };
        for (int bx = -1; bx <= 1; bx++)
            for (int bz = -1; bz <= 1; bz++)
                if (bx != 0 || bz != 0)
                {
                    float h = bx == 1 && bz == 1 ? 1.2f : 6f;
                    list.Add(NavSource.Box(new Vector3(bx * 12 + R(-1, 1), h / 2, bz * 12 + R(-1, 1)), new Vector3(R(5, 8), h, R(5, 8))));
                }
        for (int i = 0; i < 30; i++)
        {
            var size = new Vector3(R(0.6f, 2.5f), R(0.3f, 2f), R(0.6f, 2.5f));
            list.Add(NavSource.Box(new Vector3(R(-19, 19), size.Y / 2, R(-19, 19)), size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, R(0, MathF.PI))));
        }
        for (int i = 0; i < 6; i++)
            list.Add(NavSource.Box(new Vector3(R(-16, 16), 1.5f, R(-16, 16)), new Vector3(R(6, 14), 3, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, R(0, MathF.PI))));
        return list.ToArray();
    }

    public static NavGrid Bake(params NavSource[] boxes) => NavGrid.Bake(boxes);

    /// <summary>A grid prepared for searching as a scene's bake prepares it (with landmarks).</summary>
    public static NavGrid Prepared(params NavSource[] boxes)
    {
        var grid = NavGrid.Bake(boxes);
        grid.PrepareSearch();
        return grid;
    }

    /// <summary>Horizontal distance from a point to an axis-aligned box's footprint (0 inside).</summary>
    public static float FootprintDistance(Vector3 p, NavSource box)
    {
        float dx = MathF.Max(MathF.Abs(p.X - box.center.X) - box.halfExtents.X, 0);
        float dz = MathF.Max(MathF.Abs(p.Z - box.center.Z) - box.halfExtents.Z, 0);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Smallest horizontal clearance from the walls along every segment of the path, sampled finely.</summary>
    public static float Clearance(NavMeshPath path, params NavSource[] walls)
    {
        float min = float.MaxValue;
        var c = path.corners;
        for (int i = 1; i < c.Length; i++)
        {
            int steps = Math.Max(1, (int)(Vector3.Distance(c[i - 1], c[i]) / 0.02f));
            for (int k = 0; k <= steps; k++)
            {
                var p = Vector3.Lerp(c[i - 1], c[i], k / (float)steps);
                foreach (var w in walls) min = MathF.Min(min, FootprintDistance(p, w));
            }
        }
        return min;
    }

    public static float Horizontal(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
