/*
 * Exercises point sampling and ray casts on one small shared grid: a floor, a thin wall along x =
 * 0 and a block 1 m high. Samples must return the nearest walkable point within the given
 * distance, respect the area mask and refuse unusable input. Raycast returns true when something
 * blocks the way and fills in the hit position either way.
 */
using System.Numerics;
using static Breachline.Engine.Tests.Navigation.NavFixtures;

namespace Breachline.Engine.Tests.Navigation;

public class NavSampleTests
{
    static readonly NavSource WallAtX0 = Wall(-0.2f, -5, 0.2f, 5);
    static readonly NavGrid Grid = Bake(Floor(), WallAtX0, Wall(4, 4, 8, 8, 1f));

    [Theory]
    [InlineData(-3f, 0.5f, 2f, 1f, true, -3f, 0f, 2f)]     // above the floor, within reach
    [InlineData(-3f, 3f, 2f, 1f, false, 0f, 0f, 0f)]       // too high above it
    [InlineData(12f, 0f, 1f, 3f, true, 9.6f, 0f, 1f)]      // off the map, edge within reach
    [InlineData(12f, 0f, 1f, 1f, false, 0f, 0f, 0f)]       // off the map, edge beyond reach
    [InlineData(6f, 1.2f, 6f, 1f, true, 6f, 1f, 6f)]       // over a block: its top, not the ground
    public void Sampling_finds_the_nearest_walkable_point_only_within_the_distance(
        float x, float y, float z, float maxDistance, bool found, float ex, float ey, float ez)
    {
        bool ok = Grid.SamplePosition(new Vector3(x, y, z), out var hit, maxDistance, NavMesh.AllAreas);

        Assert.Equal(found, ok);
        Assert.Equal(found, hit.hit);
        // After a miss only the return value and the hit flag are checked; the expected position
        // in those rows is a filler.
        if (!found) return;
        Assert.True(Vector3.Distance(hit.position, new Vector3(ex, ey, ez)) < 0.3f, $"got {hit.position}");
        // The reported distance runs from the queried point, height included. The row at x = 12
        // lands near 9.6, about 2.4 m away, so it succeeds with a reach of 3 and fails with 1.
        Assert.Equal(Vector3.Distance(hit.position, new Vector3(x, y, z)), hit.distance, 3);
        Assert.True(hit.distance <= maxDistance);
        Assert.Equal(1, hit.mask);
    }

    [Fact]
    public void A_point_against_a_wall_samples_to_where_an_agent_fits()
    {
        // The point is 0.05 m from the wall's face at x = 0.2, too close for an agent, so the
        // sample must move away from the wall while z stays at 2.
        Assert.True(Grid.SamplePosition(new Vector3(0.25f, 0, 2), out var hit, 2f, 1));

        Assert.InRange(FootprintDistance(hit.position, WallAtX0), 0.3f, 0.6f);
        Assert.Equal(2f, hit.position.Z, 2);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Sampling_honours_the_area_mask_of_the_single_walkable_area(int mask, bool found)
    {
        // The walkable area is bit 0, so 1 and -1 include it while 0 and 2 don't.
        Assert.Equal(found, Grid.SamplePosition(new Vector3(-3, 0, 2), out _, 1f, mask));
    }

    [Fact]
    public void A_nan_point_or_negative_distance_finds_nothing()
    {
        Assert.False(Grid.SamplePosition(new Vector3(float.NaN, 0, 0), out _, 5f, -1));
        Assert.False(Grid.SamplePosition(new Vector3(-3, 0, 2), out _, -1f, -1));
    }

    [Fact]
    public void A_ray_along_the_grid_stops_at_a_wall()
    {
        Assert.True(Grid.Raycast(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), out var hit, -1));
        Assert.InRange(hit.position.X, -0.8f, -0.3f);

        Assert.False(Grid.Raycast(new Vector3(-4, 0, 0), new Vector3(-4, 0, 3), out hit, -1));
        // An unobstructed ray reports its end point as the hit position.
        Assert.Equal(3f, hit.position.Z, 3);
    }
}
