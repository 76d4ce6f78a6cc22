/*
 * Tests path finding directly on a baked NavGrid, without a runtime or agents. Each test bakes a
 * floor plus a few boxes, or none at all, asks for a path and checks its status, corners, length
 * or clearance from the walls. Status tells the outcomes apart: complete reaches the goal, partial
 * ends at the nearest reachable point, and invalid has no corners. Many maps are paired around a
 * limit such as door width, step height, slope or headroom, so that one side passes and the other
 * does not.
 */
using System.Numerics;
using static Breachline.Engine.Tests.Navigation.NavFixtures;

namespace Breachline.Engine.Tests.Navigation;

public class NavGridPathTests
{
    /// <summary>
    /// The number is the most corners allowed, counting start and goal: 2 is a straight line, and 4
    /// leaves two for rounding a wall's end. The names must match the cases in Layout, which throws
    /// on others.
    /// </summary>
    public static TheoryData<string, int> Layouts => new()
    {
        { "open", 2 },
        { "wall", 4 },
        { "pillar", 4 },
        { "pocket", 5 },
        { "zigzag", 6 },
    };

    /// <summary>
    /// Returns only the walls and the two end points; callers put the floor in front of the walls
    /// before baking.
    /// </summary>
    static (NavSource[] walls, Vector3 from, Vector3 to) Layout(string name) => name switch
    {
        "open" => (Array.Empty<NavSource>(), new Vector3(-8, 0, -8), new Vector3(8, 0, 7)),
        "wall" => (new[] { Wall(-5, -0.2f, 5, 0.2f) }, new Vector3(0, 0, -4), new Vector3(0, 0, 4)),
        "pillar" => (new[] { Wall(-1, -1, 1, 1) }, new Vector3(-5, 0, 0.1f), new Vector3(5, 0, -0.1f)),
        // The goal sits in the crook of an L, so the path must go round its open end.
        "pocket" => (new[] { Wall(-5, -0.2f, 5, 0.2f), Wall(5, -0.2f, 5.4f, 6) }, new Vector3(3, 0, -3), new Vector3(3, 0, 3)),
        "zigzag" => (new[] { Wall(-10, -3.2f, 6, -2.8f), Wall(-6, 2.8f, 10, 3.2f) }, new Vector3(0, 0, -6), new Vector3(0, 0, 6)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_path_reaches_its_goal_with_few_corners_and_keeps_clear_of_walls(string layout, int maxCorners)
    {
        var (walls, from, to) = Layout(layout);
        var grid = Bake(walls.Prepend(Floor()).ToArray());
        var path = new NavMeshPath();

        Assert.True(grid.CalculatePath(from, to, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.InRange(path.cornerCount, 2, maxCorners);
        Assert.True(Horizontal(path.GetCorner(0), from) < 0.01f);
        Assert.True(Horizontal(path.GetCorner(path.cornerCount - 1), to) < 0.01f);
        if (walls.Length > 0) Assert.True(Clearance(path, walls) >= 0.3f, $"clearance {Clearance(path, walls)}");
    }

    [Fact]
    public void A_path_round_a_wall_is_close_to_the_shortest_way()
    {
        var wall = Wall(-5, -0.2f, 5, 0.2f);
        var grid = Bake(Floor(), wall);
        var path = new NavMeshPath();

        grid.CalculatePath(new Vector3(0, 0, -4), new Vector3(0, 0, 4), path);

        // Round one end of the wall with half a metre to spare, as the crow flies.
        float shortest = 2 * MathF.Sqrt(5.5f * 5.5f + 4 * 4);
        // The estimate is 2 * sqrt(5.5^2 + 4^2) = 13.6 m, which allows 13.2 to 14.4 m. The lower
        // side has slack because a path may pass the wall's end closer than half a metre.
        Assert.InRange(path.length, shortest * 0.97f, shortest * 1.06f);
    }

    [Fact]
    public void Open_ground_gives_a_straight_line_of_two_corners_at_floor_height()
    {
        var grid = Bake(Floor());
        var path = new NavMeshPath();

        // Both points are given 0.9 m above the floor, and the corners must still come out at
        // floor height.
        grid.CalculatePath(new Vector3(-7, 0.9f, 2), new Vector3(6, 0.9f, -3), path);

        Assert.Equal(2, path.cornerCount);
        Assert.Equal(0f, path.GetCorner(0).Y, 3);
        Assert.Equal(0f, path.GetCorner(1).Y, 3);
    }

    [Fact]
    public void A_thin_wall_at_an_angle_cannot_be_slipped_through()
    {
        // 5 cm thick, 8 m long, turned 45 degrees: thinner than a cell and crossing cells diagonally.
        var wall = NavSource.Box(new Vector3(0, 1.5f, 0), new Vector3(8, 3, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        var grid = Bake(Floor(), wall);
        var path = new NavMeshPath();
        var from = new Vector3(-1.5f, 0, -1.5f);
        var to = new Vector3(1.5f, 0, 1.5f);

        Assert.False(grid.LineOfSight(from, to));
        grid.CalculatePath(from, to, path);

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // The ends of the wall's centre line as x and z: half its length is 4 m, and 4 * cos 45 =
        // 2.83. Turning +x by 45 degrees about Y points it toward +x and -z.
        var a = new Vector2(-2.83f, 2.83f);
        var b = new Vector2(2.83f, -2.83f);
        var c = path.corners;
        for (int i = 1; i < c.Length; i++)
            Assert.False(SegmentsCross(new Vector2(c[i - 1].X, c[i - 1].Z), new Vector2(c[i].X, c[i].Z), a, b), $"segment {i} crosses the wall");
    }

    /// <summary>
    /// Each product is negative when the ends of one segment lie on opposite sides of the other's
    /// line, and both must be. The line from (-1.5, -1.5) to (1.5, 1.5) gives d1 = -17 and d2 = 17
    /// against the wall above. Segments that only touch or lie along each other give a 0 and count
    /// as not crossing.
    /// </summary>
    static bool SegmentsCross(Vector2 p, Vector2 p2, Vector2 q, Vector2 q2)
    {
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        float d1 = Cross(q, q2, p), d2 = Cross(q, q2, p2), d3 = Cross(p, p2, q), d4 = Cross(p, p2, q2);
        return d1 * d2 < 0 && d3 * d4 < 0;
    }

    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(0.5f, false)]
    public void A_doorway_lets_the_agent_through_only_when_it_is_wide_enough(float width, bool passes)
    {
        // The two walls span the whole floor, so the gap centred on x = 3 is the only way through.
        // At 0.5 m it leaves at most 0.25 m on either side, less than the 0.3 m clearance that
        // paths keep.
        var left = Wall(-10, -0.2f, 3 - width / 2, 0.2f);
        var right = Wall(3 + width / 2, -0.2f, 10, 0.2f);
        var grid = Bake(Floor(), left, right);
        var path = new NavMeshPath();

        grid.CalculatePath(new Vector3(-3, 0, -4), new Vector3(-3, 0, 4), path);

        Assert.Equal(passes ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.status);
        // A path through the doorway may come 5 cm closer than usual; one that stays on the near
        // side gets no such allowance.
        Assert.True(Clearance(path, left, right) >= 0.3f - (passes ? 0.05f : 0f), $"clearance {Clearance(path, left, right)}");
    }

    [Theory]
    [InlineData(0.3f, NavMeshPathStatus.PathComplete)]
    [InlineData(0.55f, NavMeshPathStatus.PathPartial)]
    public void A_platform_is_reached_only_when_its_edge_is_within_a_step(float top, NavMeshPathStatus expected)
    {
        var platform = Wall(2, -3, 8, 3, top);
        var grid = Bake(Floor(), platform);
        var path = new NavMeshPath();

        grid.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, top, 0), path);

        Assert.Equal(expected, path.status);
        var end = path.GetCorner(path.cornerCount - 1);
        // The height of the end point shows where the path stopped: on the platform when it is
        // complete, on the floor when the edge is too high to step onto.
        Assert.Equal(expected == NavMeshPathStatus.PathComplete ? top : 0f, end.Y, 3);
    }

    [Theory]
    [InlineData(20f, NavMeshPathStatus.PathComplete)]
    [InlineData(60f, NavMeshPathStatus.PathPartial)]
    public void A_ramp_is_walked_up_only_when_it_is_no_steeper_than_the_slope_limit(float degrees, NavMeshPathStatus expected)
    {
        // The platform is 2 m high, so its sides cannot be climbed and the ramp decides whether
        // the goal can be reached.
        var grid = Bake(Ramp(degrees).Prepend(Floor(30)).ToArray());
        var path = new NavMeshPath();

        grid.CalculatePath(new Vector3(-8, 0, 0), new Vector3(6, 2, 0), path);

        Assert.Equal(expected, path.status);
    }

    [Theory]
    [InlineData(1.0f, NavMeshPathStatus.PathPartial)]
    [InlineData(2.2f, NavMeshPathStatus.PathComplete)]
    public void An_overhead_slab_blocks_only_when_it_leaves_less_than_the_agents_height(float bottom, NavMeshPathStatus expected)
    {
        // The centre is raised by half the slab's thickness, so its underside lies exactly at the
        // given height. It covers the full 20 m depth of the floor, which leaves no way round.
        var slab = NavSource.Box(new Vector3(0, bottom + 0.1f, 0), new Vector3(2, 0.2f, 20));
        var grid = Bake(Floor(), slab);
        var path = new NavMeshPath();

        grid.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path);

        Assert.Equal(expected, path.status);
        if (expected == NavMeshPathStatus.PathComplete) Assert.Equal(2, path.cornerCount);
    }

    [Fact]
    public void A_goal_inside_a_closed_room_gives_a_path_to_the_nearest_point_outside()
    {
        var room = new[] { Wall(1.9f, 1.9f, 6.1f, 2.1f), Wall(1.9f, 5.9f, 6.1f, 6.1f), Wall(1.9f, 1.9f, 2.1f, 6.1f), Wall(5.9f, 1.9f, 6.1f, 6.1f) };
        var grid = Bake(room.Prepend(Floor()).ToArray());
        var path = new NavMeshPath();
        var goal = new Vector3(4, 0, 4);

        // True means only that a path was produced; the status has to be read to learn that it
        // stops short of the goal.
        Assert.True(grid.CalculatePath(new Vector3(-5, 0, -5), goal, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.GetCorner(path.cornerCount - 1);
        // Just outside the wall nearest the goal: 2 m to the wall's middle, plus the wall and the clearance.
        Assert.InRange(Horizontal(end, goal), 2.1f, 2.8f);
        Assert.True(Clearance(path, room) >= 0.3f);
    }

    [Fact]
    public void A_goal_on_a_platform_out_of_reach_gives_the_nearest_point_on_the_ground()
    {
        var grid = Bake(Floor(), Wall(2, -2, 6, 2, 1.5f));
        var path = new NavMeshPath();

        grid.CalculatePath(new Vector3(-5, 0, 0), new Vector3(4, 1.5f, 0), path);

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.GetCorner(path.cornerCount - 1);
        Assert.Equal(0f, end.Y, 3);
        // The platform's near face is at x = 2, so the end must lie on the ground just in front of
        // it.
        Assert.InRange(end.X, 1.4f, 2f);
    }

    [Fact]
    public void A_goal_off_the_map_gives_the_nearest_edge_point()
    {
        var grid = Bake(Floor());
        var path = new NavMeshPath();

        grid.CalculatePath(Vector3.Zero, new Vector3(50, 0, 1), path);

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.GetCorner(path.cornerCount - 1);
        // The floor ends at x = 10, and the path may stop a little short of that edge while
        // staying near the goal's z of 1.
        Assert.InRange(end.X, 9.3f, 10f);
        Assert.InRange(end.Z, 0.5f, 1.5f);
    }

    [Fact]
    public void A_search_that_runs_out_of_budget_ends_at_the_explored_point_nearest_the_goal()
    {
        var (walls, from, to) = Layout("zigzag");
        var grid = Bake(walls.Prepend(Floor()).ToArray());
        var path = new NavMeshPath();
        // Far too few nodes to get round two walls, so the search must stop early. The path is
        // still expected to be usable: clear of the walls and ending more than 1 m nearer the goal
        // than the 12 m it started from.
        grid.MaxSearchNodes = 3;

        Assert.True(grid.CalculatePath(from, to, path));

        Assert.True(grid.LastSearchTruncated);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.True(Clearance(path, walls) >= 0.3f);
        var end = path.GetCorner(path.cornerCount - 1);
        Assert.True(Horizontal(end, to) < Horizontal(from, to) - 1f);

        // The same grid and path object are used again, so a search that was cut short must leave
        // nothing behind that spoils the next one.
        grid.MaxSearchNodes = 40000;
        grid.CalculatePath(from, to, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
    }

    [Fact]
    public void A_start_far_from_the_grid_or_an_empty_grid_gives_no_path()
    {
        var path = new NavMeshPath();

        Assert.False(Bake(Floor()).CalculatePath(new Vector3(0, 30, 0), Vector3.Zero, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Equal(0, path.cornerCount);
        // Baking no boxes at all must still give a grid that can be asked for a path, and it
        // answers false instead of throwing.
        Assert.False(Bake().CalculatePath(Vector3.Zero, Vector3.One, path));
    }

    [Fact]
    public void Baking_the_same_boxes_twice_gives_the_same_grid()
    {
        var boxes = Layout("zigzag").walls.Prepend(Floor()).ToArray();

        var a = NavGrid.Bake(boxes);
        // The second bake gets the boxes in reverse, so the grid, including the numbering of its
        // nodes, must not depend on the order of its input.
        var b = NavGrid.Bake(boxes.Reverse().ToArray());

        Assert.Equal(a.NodeCount, b.NodeCount);
        Assert.Equal((a.Width, a.Depth, a.OriginX, a.OriginZ), (b.Width, b.Depth, b.OriginX, b.OriginZ));
        // Every 97th node is compared, which spreads the checks over the whole grid without
        // visiting all of it; the positions must be exactly equal.
        for (int n = 0; n < a.NodeCount; n += 97) Assert.Equal(a.NodePosition(n), b.NodePosition(n));
    }
}
