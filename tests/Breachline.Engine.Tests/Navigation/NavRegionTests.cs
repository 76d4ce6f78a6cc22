/*
 * Tests how the grid splits into connected regions and what a path does when its goal can't be
 * reached. Two small rooms with an optional door show regions joining and parting, and the town
 * supplies goals on roofs, inside blocks and off the map. In those cases the path should end at
 * the nearest point of the start's region. The expected distance comes from a scan over the nodes,
 * which measures to cell squares as Distance defines them.
 */
using System.Numerics;
using static Breachline.Engine.Tests.Navigation.NavFixtures;

namespace Breachline.Engine.Tests.Navigation;

/// <summary>Connected regions of the grid, and goals that lie outside the start's region.</summary>
public class NavRegionTests
{
    static readonly Vector3 WestRoom = new(-5, 0, 3), EastRoom = new(5, 0, -3);

    /// <summary>Two rooms split by a wall along x = 0 with a 2 m doorway, and a door that may fill it.</summary>
    static NavGrid TwoRooms(bool doorShut)
    {
        // The two walls leave a gap from z = -1 to z = 1, which the optional box fills exactly
        // when the door is shut.
        var boxes = new List<NavSource> { Floor(), Wall(-0.2f, -10, 0.2f, -1), Wall(-0.2f, 1, 0.2f, 10) };
        if (doorShut) boxes.Add(Wall(-0.2f, -1, 0.2f, 1, 2.2f));
        return Bake(boxes.ToArray());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Two_rooms_are_one_region_through_an_open_door_and_two_when_it_is_shut(bool doorShut, bool oneRegion)
    {
        var grid = TwoRooms(doorShut);

        int west = grid.RegionNear(WestRoom, 0.1f), east = grid.RegionNear(EastRoom, 0.1f);

        // Both points must have a region first, or two failed lookups could pass for one shared
        // region.
        Assert.True(west >= 0 && east >= 0);
        Assert.Equal(oneRegion, west == east);
        // This asks that the west region comes within 1 m of EastRoom exactly when the rooms are
        // joined. With the door shut, oneRegion is false and RegionComesWithin must be false too,
        // as the wall is almost 5 m from that point.
        Assert.Equal(!oneRegion, grid.RegionComesWithin(west, EastRoom, 1f) == false);
    }

    [Fact]
    public void A_goal_behind_a_shut_door_gives_a_path_to_the_nearest_point_of_the_starts_room()
    {
        var grid = TwoRooms(doorShut: true);
        var path = new NavMeshPath();
        var goal = new Vector3(3, 0, 0.5f);

        Assert.True(grid.CalculatePath(WestRoom, goal, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.GetCorner(path.cornerCount - 1);
        Assert.Equal(grid.RegionNear(WestRoom, 0.1f), grid.RegionNear(end, 0.1f));
        // Against the door, level with the goal: the wall, the door and the agent's clearance away from it.
        Assert.InRange(end.X, -1f, -0.5f);
        // The goal has z = 0.5, so the end may slide at most 0.2 m along the door from it.
        Assert.InRange(end.Z, 0.3f, 0.7f);
    }

    public static TheoryData<string, float, float, float> UnreachableGoals => new()
    {
        { "on a roof out of reach", -12.3f, 6.2f, -11.7f },
        { "on the low terrace", 12.4f, 1.2f, 12.6f },
        { "inside a block", -12.2f, 1f, 0.3f },
        { "off the map", 30f, 0f, -25f },
        { "high above the square", 0.5f, 40f, -0.5f },
    };

    [Theory]
    [MemberData(nameof(UnreachableGoals))]
    public void A_goal_out_of_reach_gives_the_nearest_reachable_point_with_no_more_search_than_walking_there(string what, float x, float y, float z)
    {
        var grid = Prepared(Town());
        var path = new NavMeshPath();
        var start = new Vector3(-17, 0, -17);
        var goal = new Vector3(x, y, z);
        int startRegion = grid.RegionNear(start, 0.1f);
        Assert.True(startRegion >= 0, what);

        Assert.True(grid.CalculatePath(start, goal, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.False(grid.LastSearchTruncated);
        var end = path.GetCorner(path.cornerCount - 1);
        Assert.Equal(startRegion, grid.RegionNear(end, 0.05f));
        // Distances are compared instead of positions, because several nodes can be equally near
        // and either answer would be right.
        Assert.Equal(NearestByScan(grid, goal, startRegion), Distance(grid, grid.NodeAt(end, 0.3f), goal), 3);
        // The goal's answer costs the search no more than asking for that point outright.
        int searched = grid.LastSearchExpanded;
        // This second search overwrites LastSearchExpanded and reuses path, so the count and the
        // end corner are taken before it.
        grid.CalculatePath(start, end, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(grid.LastSearchExpanded, searched);
    }

    [Fact]
    public void The_nearest_point_of_a_region_is_the_one_a_scan_of_every_node_finds()
    {
        var grid = Bake(Town());
        var rng = new Random(11);
        var regions = Enumerable.Range(0, grid.NodeCount).Select(grid.RegionOf).Distinct().ToArray();
        for (int i = 0; i < 300; i++)
        {
            var p = new Vector3(R(-30, 30), R(-2, 12), R(-30, 30));
            // Every fourth query accepts any region and every third has unlimited reach, so i = 0,
            // 12, 24 and so on combine both. The rest pick a region that has at least one node.
            int region = i % 4 == 0 ? -1 : regions[rng.Next(regions.Length)];
            float reach = i % 3 == 0 ? float.MaxValue : R(1, 25);

            int n = grid.NearestNode(p, reach, region, out _, out _);

            float scan = NearestByScan(grid, p, region);
            if (scan > reach) Assert.Equal(-1, n);
            else
            {
                Assert.True(n >= 0, $"{p} region {region} within {reach}: nothing, a scan finds {scan}");
                Assert.True(region < 0 || grid.RegionOf(n) == region);
                Assert.Equal(scan, Distance(grid, n, p), 3);
            }
        }
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
    }

    /// <summary>Distance from a point to a node's cell square at the node's floor height.</summary>
    static float Distance(NavGrid grid, int node, Vector3 p)
    {
        // The nearest point of the square is found per axis, with 0 inside the cell's span. For a
        // 0.4 m cell centred on the origin, the point (0.5, 3, 0.1) gives dx = 0.3, dz = 0 and a
        // distance of about 3.01.
        var c = grid.NodePosition(node);
        float h = grid.CellSize / 2;
        float dx = MathF.Max(0, MathF.Abs(p.X - c.X) - h), dz = MathF.Max(0, MathF.Abs(p.Z - c.Z) - h);
        return MathF.Sqrt(dx * dx + dz * dz + (p.Y - c.Y) * (p.Y - c.Y));
    }

    static float NearestByScan(NavGrid grid, Vector3 p, int region)
    {
        // Stays infinite if no node matches the region, which a caller reads as beyond any reach.
        float best = float.PositiveInfinity;
        for (int n = 0; n < grid.NodeCount; n++)
            if (region < 0 || grid.RegionOf(n) == region) best = MathF.Min(best, Distance(grid, n, p));
        return best;
    }
}
