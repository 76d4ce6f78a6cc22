/*
 * Compares the grid's search with an independent Dijkstra search on seeded random maps, with and
 * without landmarks. ShortestFrom walks the links given by Neighbour, so both searches see the
 * same graph and must agree on cost and on which goals are unreachable. A deck over open ground
 * tests stacked floors, where two nodes share x and z but differ in height. The last test checks
 * that smoothed corners never make a route longer than the grid path they came from.
 */
using System.Numerics;
using static Breachline.Engine.Tests.Navigation.NavFixtures;

namespace Breachline.Engine.Tests.Navigation;

/// <summary>The jump-point search against a plain shortest-path search over the same links.</summary>
public class NavSearchTests
{
    /// <summary>A cluttered 30 m map: blocks, kerbs within a step, walls at angles, and a deck with a ramp and room beneath.</summary>
    static NavSource[] ClutteredMap(int seed)
    {
        // One generator feeds every choice, so adding, removing or reordering a draw changes the
        // whole map for each seed.
        var rng = new Random(seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var list = new List<NavSource> { Floor(30) };
        float[] heights = { 0.2f, 0.35f, 1f, 3f };
        for (int i = 0; i < 40; i++)
        {
            var size = new Vector3(R(0.5f, 4f), heights[rng.Next(heights.Length)], R(0.5f, 4f));
            var yaw = rng.NextDouble() < 0.4 ? R(0, MathF.PI) : 0f;
            // The centre sits at half the height, so each box stands on the floor whatever its
            // size.
            list.Add(NavSource.Box(new Vector3(R(-14, 14), size.Y / 2, R(-14, 14)), size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)));
        }
        list.AddRange(Deck());
        return list.ToArray();
    }

    /// <summary>A deck 2.2 m up with open space under it, reached by a 20 degree ramp from the -x side.</summary>
    static NavSource[] Deck()
    {
        // For a rise of 2.2 m at 20 degrees the run is about 6.04 m, which puts the foot of the
        // ramp near x = -3.04 and its top at the deck's edge, x = 3.
        float rad = 20 * MathF.PI / 180, run = 2.2f / MathF.Tan(rad);
        // The ramp box is 0.2 m thick and is shifted half of that against this normal, so its
        // upper face, not its middle, meets the ground and the deck. The extra 0.4 m of length
        // overlaps 0.2 m at each end.
        var normal = new Vector3(-MathF.Sin(rad), MathF.Cos(rad), 0);
        return new[]
        {
            NavSource.Box(new Vector3(6, 2.1f, -6), new Vector3(6, 0.2f, 6)),
            NavSource.Box(new Vector3(3 - run / 2, 1.1f, -6) - normal * 0.1f, new Vector3(2.2f / MathF.Sin(rad) + 0.4f, 0.2f, 2.5f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rad)),
        };
    }

    static float[] ShortestFrom(NavGrid g, int start)
    {
        var dist = new float[g.NodeCount];
        // Nodes that are never reached keep infinity, which the caller reads as no path.
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[start] = 0;
        queue.Enqueue(start, 0);
        while (queue.TryDequeue(out int n, out float d))
        {
            // A node is queued again when a shorter way is found and its old entry stays behind,
            // so entries worse than the recorded distance are skipped.
            if (d > dist[n]) continue;
            for (int dir = 0; dir < 8; dir++)
            {
                int m = g.Neighbour(n, dir);
                if (m < 0) continue;
                // Directions 0 to 3 are straight steps and 4 to 7 are diagonals. Height adds
                // nothing to the cost.
                float nd = d + (dir < 4 ? g.CellSize : g.CellSize * MathF.Sqrt(2));
                if (nd < dist[m]) { dist[m] = nd; queue.Enqueue(m, nd); }
            }
        }
        return dist;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void The_search_finds_the_shortest_grid_path_whenever_one_exists(int seed, bool landmarks)
    {
        var g = NavGrid.Bake(ClutteredMap(seed));
        if (landmarks) g.PrepareSearch();
        var rng = new Random(seed * 31);
        int checkedPairs = 0;
        for (int k = 0; k < 6; k++)
        {
            int s = rng.Next(g.NodeCount);
            // One full search from s serves all forty goals tried with it.
            var dist = ShortestFrom(g, s);
            for (int t = 0; t < 40; t++)
            {
                int goal = rng.Next(g.NodeCount);
                float cost = g.SearchCost(s, goal);
                if (float.IsPositiveInfinity(dist[goal]))
                {
                    // SearchCost reports an unreachable goal as -1.
                    Assert.Equal(-1f, cost);
                    continue;
                }
                // The margin is 1 mm up to a cost of 1 and grows in proportion above it, so a 25 m
                // path may differ by 0.025 through rounding in long sums.
                Assert.True(MathF.Abs(cost - dist[goal]) < 1e-3f * MathF.Max(1, dist[goal]),
                    $"{g.NodePosition(s)} -> {g.NodePosition(goal)}: search {cost}, shortest {dist[goal]}");
                checkedPairs++;
            }
        }
        // At most 240 pairs are tried. Requiring over 100 reachable ones keeps a badly broken-up
        // map from passing with little compared.
        Assert.True(checkedPairs > 100);
    }

    [Fact]
    public void The_deck_and_the_ground_beneath_it_are_both_walkable_and_joined_by_the_ramp()
    {
        var g = NavGrid.Bake(Deck().Prepend(Floor(30)).ToArray());
        var path = new NavMeshPath();

        // Both samples share x and z, and a reach of 0.2 m keeps each on its own floor, 2.2 m
        // apart.
        Assert.True(g.SamplePosition(new Vector3(7, 0, -6), out var under, 0.2f, -1));
        Assert.True(g.SamplePosition(new Vector3(7, 2.2f, -6), out var on, 0.2f, -1));
        g.CalculatePath(under.position, on.position, path);

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(path.length > 8f, "goes round by the ramp");
    }

    [Theory]
    [InlineData(4f, 0f, -4.5f, 10.5f, 0f, -7f, true)]    // under the deck, out the other side
    [InlineData(4f, 2.2f, -5f, 8f, 2.2f, -7f, true)]     // along the deck
    [InlineData(5f, 0f, -6f, 7f, 2.2f, -6f, false)]      // from the ground beneath onto the deck above
    [InlineData(-4f, 0f, -6f, 5f, 2.2f, -6f, true)]      // up the ramp and onto the deck
    public void A_straight_walk_over_stacked_floors_keeps_to_the_floor_it_started_on(float x0, float y0, float z0, float x1, float y1, float z1, bool open)
    {
        var g = NavGrid.Bake(Deck().Prepend(Floor(30)).ToArray());

        Assert.Equal(open, g.LineOfSight(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Smoothing_never_lengthens_the_grid_path(int seed, bool landmarks)
    {
        var g = NavGrid.Bake(ClutteredMap(seed));
        if (landmarks) g.PrepareSearch();
        var rng = new Random(seed);
        var path = new NavMeshPath();
        for (int t = 0; t < 60; t++)
        {
            int s = rng.Next(g.NodeCount), goal = rng.Next(g.NodeCount);
            // Nodes in different regions can't give a complete path, so there is no length to
            // compare.
            if (g.RegionOf(s) != g.RegionOf(goal)) continue;
            float grid = g.SearchCost(s, goal);
            g.CalculatePath(g.NodePosition(s), g.NodePosition(goal), path);
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            // Grid costs ignore height, so the smoothed path is measured horizontally too;
            // counting the climb would make ramps look longer.
            float flat = 0;
            for (int i = 1; i < path.cornerCount; i++) flat += Horizontal(path.GetCorner(i - 1), path.GetCorner(i));
            Assert.True(flat <= grid + 1e-3f, $"smoothed {flat} > grid {grid}");
        }
    }
}
