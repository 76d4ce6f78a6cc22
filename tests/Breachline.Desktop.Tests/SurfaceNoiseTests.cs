namespace Breachline.Desktop.Tests;

public class SurfaceNoiseTests
{
    static float Red(Breachline.Engine.Texture2D t, int x, int y) => t.pixels[(y * t.width + x) * 4] / 255f;

    [Fact]
    public void The_summed_cloud_layers_tile_without_a_seam()
    {
        var t = SurfaceNoise.CloudLayers;
        int n = t.width;
        Assert.Equal(SurfaceNoise.Clouds.width * SurfaceNoise.CloudLayerScale, n);
        float inside = 0, across = 0;
        for (int i = 0; i < n; i++)
        {
            for (int j = 1; j < n; j++)
                inside = MathF.Max(inside, MathF.Max(MathF.Abs(Red(t, j, i) - Red(t, j - 1, i)), MathF.Abs(Red(t, i, j) - Red(t, i, j - 1))));
            across = MathF.Max(across, MathF.Max(MathF.Abs(Red(t, 0, i) - Red(t, n - 1, i)), MathF.Abs(Red(t, i, 0) - Red(t, i, n - 1))));
        }
        // A seam would be a step across the edge larger than any step between neighbours inside.
        Assert.True(across <= inside + 1f / 255f, $"step across the edge {across}, inside at most {inside}");
    }

    [Fact]
    public void The_ground_patches_are_the_detail_texture_stretched_over_the_patch_length()
    {
        var d = SurfaceNoise.Detail;
        float texel = SurfaceNoise.PatchMetres / d.width;
        foreach (var (x, y) in new[] { (0, 0), (5, 9), (127, 64), (77, 127) })
        {
            float wx = (x + 0.5f) * texel, wz = (y + 0.5f) * texel;
            Assert.Equal(Red(d, x, y), SurfaceNoise.Patch(wx, wz), 3);
            // The ground repeats it both ways, on either side of the origin.
            Assert.Equal(SurfaceNoise.Patch(wx, wz), SurfaceNoise.Patch(wx + SurfaceNoise.PatchMetres, wz - 2 * SurfaceNoise.PatchMetres), 3);
        }
        // Half-way between two texels lies their mean.
        Assert.Equal((Red(d, 3, 4) + Red(d, 4, 4)) / 2f, SurfaceNoise.Patch(4f * texel, 4.5f * texel), 3);
    }
}
