/*
 * Checks the shelf packer that finds places for pictures in an atlas, and the rule for filling the
 * margin around an icon. The packer fills rows from left to right, and a new row begins below the
 * tallest box placed so far.
 */
namespace Breachline.Desktop.Tests;

public class UiAtlasTests
{
    [Fact]
    public void Shelf_places_never_overlap_stay_inside_and_run_out_cleanly()
    {
        var packer = new ShelfPacker(100, 60);
        var placed = new List<(int x, int y, int w, int h)>();
        var sizes = new[] { (30, 10), (50, 20), (25, 15), (40, 5), (10, 30), (70, 12), (20, 20), (33, 9) };
        // The loop has no limit of its own and ends when TryPlace reports that the space has run
        // out.
        for (int round = 0; ; round++)
        {
            var (w, h) = sizes[round % sizes.Length];
            if (!packer.TryPlace(w, h, out int x, out int y)) break;
            placed.Add((x, y, w, h));
        }
        Assert.True(placed.Count >= 4);
        foreach (var p in placed) Assert.True(p.x >= 0 && p.y >= 0 && p.x + p.w <= 100 && p.y + p.h <= 60, $"{p} lies outside");
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                // Touching edges count as apart: a box at x 0 with width 30 and another at x 30
                // share no pixel.
                bool apart = a.x + a.w <= b.x || b.x + b.w <= a.x || a.y + a.h <= b.y || b.y + b.h <= a.y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
    }

    [Fact]
    public void A_new_row_starts_below_everything_placed_so_far()
    {
        var packer = new ShelfPacker(100, 100);
        packer.TryPlace(10, 30, out _, out _);
        // The lower box goes into the same row, so the bottom stays at 30, the greater of 30 and
        // 12.
        packer.TryPlace(10, 12, out _, out _);
        Assert.Equal(30, packer.Bottom);
        Assert.Equal(30, packer.NewRow());
        Assert.True(packer.TryPlace(5, 5, out int x, out int y));
        Assert.Equal((0, 30), (x, y));
    }

    /// <summary>
    /// For a picture 10 wide, -2 wraps round to 8 when it repeats and stops at 0 when it does not;
    /// 11 becomes 1 or 9.
    /// </summary>
    [Theory]
    [InlineData(-2, true, 8)]
    [InlineData(-1, true, 9)]
    [InlineData(10, true, 0)]
    [InlineData(11, true, 1)]
    [InlineData(-2, false, 0)]
    [InlineData(11, false, 9)]
    [InlineData(4, false, 4)]
    public void An_icons_margin_repeats_the_far_edge_of_a_tiling_picture_and_the_near_edge_of_a_clamped_one(int i, bool repeat, int expected)
    {
        Assert.Equal(expected, UiAtlas.Source(i, 10, repeat));
    }
}
