/*
 * Checks paths on the town map from two sides. The first test asks one prepared grid for forty
 * routes and holds each to a recorded length, then proves the corners walkable by sampling them
 * and checking sight between neighbours. The second runs the same node pairs through that grid and
 * a plainly baked one, comparing the cost and the nodes expanded. The prepared grid is static and
 * keeps figures for its last search, so a count must be read before the next search on it.
 */
using System.Numerics;
using static Breachline.Engine.Tests.Navigation.NavFixtures;

namespace Breachline.Engine.Tests.Navigation;

/// <summary>Paths across the town: as short as the plain search made them, and walkable from end to end.</summary>
public class NavPathQualityTests
{
    static readonly NavGrid TownGrid = Prepared(Town());

    // The smoothed lengths the search gave before it estimated distances from landmarks.
    [Theory]
    [InlineData(4, -15, 18, -5, 19.088f)]
    [InlineData(16, -15, -18, 10, 47.393f)]
    [InlineData(-7, -15, -4, 18, 33.188f)]
    [InlineData(-6, -15, 18, 13, 38.103f)]
    [InlineData(-16, -11, -17, 17, 29.245f)]
    [InlineData(7, 0, 18, -12, 20.636f)]
    [InlineData(8, 7, -13, -17, 42.810f)]
    [InlineData(-6, -1, -15, 18, 27.281f)]
    [InlineData(-16, 0, 10, -6, 34.093f)]
    [InlineData(-11, 18, -5, -18, 39.857f)]
    [InlineData(7, -9, -18, 2, 30.471f)]
    [InlineData(16, 16, -8, 4, 31.739f)]
    [InlineData(13, -18, -14, -8, 35.943f)]
    [InlineData(18, -8, -11, -15, 48.723f)]
    [InlineData(17, -16, -2, 16, 44.132f)]
    [InlineData(19, 6, -7, 7, 26.019f)]
    [InlineData(-17, 17, 4, 15, 21.194f)]
    [InlineData(-10, 18, 3, 2, 21.733f)]
    [InlineData(17, 3, -9, -17, 54.662f)]
    [InlineData(12, 4, -6, -8, 21.969f)]
    [InlineData(-5, -11, -19, 10, 28.433f)]
    [InlineData(3, 15, 14, 3, 17.392f)]
    [InlineData(19, 8, -10, -6, 34.207f)]
    [InlineData(5, 1, -6, 17, 20.489f)]
    [InlineData(12, 6, -7, 15, 23.483f)]
    [InlineData(16, 13, -1, -4, 25.767f)]
    [InlineData(6, 7, -3, -6, 15.811f)]
    [InlineData(-8, -11, -17, 8, 25.319f)]
    [InlineData(18, 4, 3, -9, 23.566f)]
    [InlineData(-8, -6, 15, -5, 23.145f)]
    [InlineData(-12, 7, 5, 1, 18.028f)]
    [InlineData(-17, 19, -16, -9, 29.350f)]
    [InlineData(18, -12, -16, -10, 40.719f)]
    [InlineData(-1, 6, -6, -18, 25.378f)]
    [InlineData(4, -12, 3, 19, 31.489f)]
    [InlineData(4, -4, -17, -4, 22.930f)]
    [InlineData(6, -17, -16, -9, 32.474f)]
    [InlineData(-19, 11, 5, -11, 33.299f)]
    [InlineData(-7, 6, 19, 3, 26.863f)]
    [InlineData(-19, -11, -7, 10, 28.035f)]
    public void A_path_across_the_town_is_no_longer_than_before_and_walkable_corner_to_corner(float x0, float z0, float x1, float z1, float before)
    {
        var path = new NavMeshPath();
        var from = new Vector3(x0, 0, z0);
        var to = new Vector3(x1, 0, z1);

        Assert.True(TownGrid.CalculatePath(from, to, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // The margin is 0.2 percent: the first row's 19.088 m may grow to about 19.126 m before it
        // fails.
        Assert.True(path.length <= before * 1.002f, $"{path.length} m, before {before} m");
        Assert.True(Horizontal(path.GetCorner(0), from) < 0.01f && Horizontal(path.GetCorner(path.cornerCount - 1), to) < 0.01f);
        for (int i = 0; i < path.cornerCount; i++)
            Assert.True(TownGrid.SamplePosition(path.GetCorner(i), out var hit, 0.05f, NavMesh.AllAreas), $"corner {i} {path.GetCorner(i)} is off the grid");
        // Corners on the grid don't prove the ground between them is walkable, so each
        // neighbouring pair is checked for a straight walk as well.
        for (int i = 1; i < path.cornerCount; i++)
            Assert.True(TownGrid.LineOfSight(path.GetCorner(i - 1), path.GetCorner(i)), $"no straight walk from corner {i - 1} to {i}");
    }

    [Fact]
    public void Landmarks_keep_every_grid_path_the_shortest_and_search_less()
    {
        // Node numbers found on this grid are also handed to TownGrid, so both bakes of the town
        // must number their nodes alike.
        var plain = Bake(Town());
        var rng = new Random(4);
        long withLandmarks = 0, without = 0;
        for (int i = 0; i < 60; i++)
        {
            int s = plain.NearestNode(new Vector3(rng.Next(-19, 20), 0, rng.Next(-19, 20)), 1f, -1, out _, out _);
            int g = plain.NearestNode(new Vector3(rng.Next(-19, 20), 0, rng.Next(-19, 20)), 1f, -1, out _, out _);
            // A negative node means nothing walkable lay within 1 m, and nodes in different
            // regions have no path whose cost could be compared.
            if (s < 0 || g < 0 || plain.RegionOf(s) != plain.RegionOf(g)) continue;

            float a = TownGrid.SearchCost(s, g);
            withLandmarks += TownGrid.LastSearchExpanded;
            float b = plain.SearchCost(s, g);
            without += plain.LastSearchExpanded;

            Assert.Equal(b, a, 3);
        }
        // The totals are summed over the pairs, so a single pair may gain little. The strict
        // comparison also fails if every pair was skipped, since 0 is not below 0.
        Assert.True(withLandmarks < without * 0.8, $"{withLandmarks} nodes searched with landmarks, {without} without");
    }
}
