/*
 * Checks the matrices and the height field behind the sun's shadows. SunView gives the view along
 * the light, and FitBox and AroundPoint each build a projection on top of it, for the whole
 * scenery and for the area near the eye. MapCoords combines view and projection into map
 * coordinates, which the tests compare. The height field tests build small box scenes and read
 * cells back.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Desktop.Tests;

public class SunLightMathTests
{
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));

    // Shadow-map coordinates 0..1 (x, y) and depth 0..1 of a world point.
    static Vector3 MapCoords(Vector3 world, in Matrix4x4 view, in Matrix4x4 proj)
    {
        // Vectors are rows here, so the view stands left of the projection and is applied first.
        var c = Vector4.Transform(new Vector4(world, 1), view * proj);
        // Dividing by W gives -1..1, and halving and adding 0.5 moves that to 0..1: -1 becomes 0,
        // 0 becomes 0.5 and 1 stays 1.
        return new Vector3(c.X, c.Y, c.Z) / c.W * 0.5f + new Vector3(0.5f);
    }

    /// <summary>
    /// The sun straight overhead matters because its direction is parallel to the world's up axis,
    /// which alone could not fix the view's sideways direction. The last sun stands low and casts
    /// long shadows.
    /// </summary>
    public static TheoryData<Vector3> Suns => new()
    {
        Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f)),
        new Vector3(0, -1, 0),
        Vector3.Normalize(new Vector3(-0.9f, -0.2f, 0.1f)),
    };

    [Theory]
    [MemberData(nameof(Suns))]
    public void The_baked_map_holds_every_corner_of_the_scenery_box(Vector3 sun)
    {
        var min = new Vector3(-70, -0.5f, -60);
        var max = new Vector3(70, 9, 60);
        var view = SunLightMath.SunView(sun);
        var proj = SunLightMath.FitBox(view, min, max);
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i pick the low or high end of each axis, so 0 to 7 covers all
            // corners: i = 5 gives max.X, min.Y, max.Z.
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var m = MapCoords(corner, view, proj);
            Assert.InRange(m.X, 0f, 1f);
            Assert.InRange(m.Y, 0f, 1f);
            Assert.InRange(m.Z, 0f, 1f);
        }
    }

    [Fact]
    public void A_point_nearer_the_sun_has_the_smaller_depth()
    {
        var view = SunLightMath.SunView(Sun);
        var proj = SunLightMath.FitBox(view, new Vector3(-10), new Vector3(10));
        var ground = new Vector3(1, 0, 2);
        // Sun is the direction in which the light travels, so subtracting it moves the point
        // towards the sun.
        Assert.True(MapCoords(ground - Sun * 3f, view, proj).Z < MapCoords(ground, view, proj).Z);
    }

    [Fact]
    public void The_near_map_moves_in_whole_texels_so_shadow_edges_stand_still()
    {
        var view = SunLightMath.SunView(Sun);
        const int texels = 1024;
        var fixedPoint = new Vector3(3.3f, 0.2f, -7.1f);
        // Both maps share one view and differ just in the eye position. If the map slid by a
        // fraction of a texel, shadow edges would flicker as the player walks; a shift of 3.00
        // texels passes and 3.40 fails.
        var a = MapCoords(fixedPoint, view, SunLightMath.AroundPoint(view, new Vector3(0, 1.6f, 0), 18f, 60f, texels));
        var b = MapCoords(fixedPoint, view, SunLightMath.AroundPoint(view, new Vector3(0.37f, 1.6f, 0.21f), 18f, 60f, texels));
        // The fixed point moved by whole texels in the map, whatever way the eye moved.
        float dx = (a.X - b.X) * texels, dy = (a.Y - b.Y) * texels;
        Assert.Equal(MathF.Round(dx), dx, 2);
        Assert.Equal(MathF.Round(dy), dy, 2);
    }

    [Fact]
    public void Near_map_coordinates_follow_from_the_far_map_coordinates()
    {
        var view = SunLightMath.SunView(Sun);
        var far = SunLightMath.FitBox(view, new Vector3(-70, 0, -70), new Vector3(70, 10, 70));
        var near = SunLightMath.AroundPoint(view, new Vector3(12, 1.6f, -4), 18f, 60f, 1024);
        // Both projections use the same view, so a scale and an offset per axis are enough to get
        // from one map to the other.
        var (scale, offset) = SunLightMath.NearFromFar(far, near);
        // The last point lies more than 30 units from the near map's centre, so the relation is
        // also tested well away from it.
        foreach (var p in new[] { new Vector3(12, 0, -4), new Vector3(20, 3, 1), new Vector3(-5, 8, -30) })
        {
            var expected = MapCoords(p, view, near);
            var got = MapCoords(p, view, far) * scale + offset;
            Assert.Equal(expected.X, got.X, 3);
            Assert.Equal(expected.Y, got.Y, 3);
            Assert.Equal(expected.Z, got.Z, 3);
        }
    }

    [Fact]
    public void The_height_field_rises_beside_a_wall_and_stays_low_in_the_open()
    {
        // The ground's top is at height 0 and the wall stands on it, 3 high and reaching 0.25 to
        // each side of x = 0. The point at x = 0.6 is therefore 0.35 clear of the wall.
        var ground = MeshBuilder.Box(new Vector3(40, 0.5f, 40), new Vector3(0, -0.25f, 0));
        var wall = MeshBuilder.Box(new Vector3(0.5f, 3, 10), new Vector3(0, 1.5f, 0));
        var f = SunLightMath.BuildHeightField(new[] { ground, wall }, 0.25f, 640, 2.4f);
        // Turns a world position into a cell: its share of the field's size times the cell count,
        // cut down to a whole number. The point must lie inside the field.
        float At(float x, float z) => f.At((int)((x - f.MinX) / f.Size * f.Cells), (int)((z - f.MinZ) / f.Size * f.Cells));
        float beside = At(0.6f, 0), open = At(12, 12), onWall = At(0, 0);
        Assert.True(beside > 0.4f, $"beside the wall {beside}");
        Assert.True(open < 0.05f, $"in the open {open}");
        Assert.True(onWall > beside, "the wall's own cells stay the highest");
        Assert.True(onWall < 3f, "blurred below the wall's top");
    }

    [Fact]
    public void A_thin_wall_narrower_than_a_cell_still_counts()
    {
        var ground = MeshBuilder.Box(new Vector3(20, 0.5f, 20), new Vector3(0, -0.25f, 0));
        // The fence is 0.05 thick, far less than the 0.25 cell, and could slip between sample
        // points. It is 2 high, but blurring lowers the peak, so the test asks for more than 0.5.
        var fence = MeshBuilder.Box(new Vector3(0.05f, 2, 8), new Vector3(0.11f, 1, 0));
        var f = SunLightMath.BuildHeightField(new[] { ground, fence }, 0.25f, 640, 0.5f);
        float top = f.Heights.Max();
        Assert.True(top > 0.5f, $"highest cell {top}");
    }

    [Fact]
    public void No_scenery_gives_an_empty_field()
    {
        // An empty list must give a field with no cells, not an exception.
        var f = SunLightMath.BuildHeightField(Array.Empty<Mesh>(), 0.25f, 640, 2f);
        Assert.Equal(0, f.Cells);
    }
}
