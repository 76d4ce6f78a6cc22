using Breachline.Engine;
using Breachline.Scenes;

namespace Breachline.Desktop;

/// <summary>The renderer's own tiling textures: the fine detail laid over near surfaces and the clouds of the sky.</summary>
internal static class SurfaceNoise
{
    static readonly Lazy<Texture2D> _detail = new(() =>
    {
        // Grey around 0.5 (the shader doubles it): grain and small blotches, no direction.
        const int size = 128;
        var t = new Texture2D(size, size) { name = "Detail", filterMode = FilterMode.Trilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float v = 0.5f + (SurfaceTextures.Fbm(x, y, size, 71, 4) - 0.5f) * 0.32f + (SurfaceTextures.Hash(x, y, 73) - 0.5f) * 0.1f;
                t.SetPixel(x, y, new Color(v, v, v));
            }
        t.Apply();
        return t;
    });

    static readonly Lazy<Texture2D> _clouds = new(() =>
    {
        const int size = 256;
        var t = new Texture2D(size, size) { name = "Clouds", filterMode = FilterMode.Trilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float v = Math.Clamp((SurfaceTextures.Fbm(x, y, size, 91, 5) - 0.5f) * 1.8f + 0.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(v, v, v));
            }
        t.Apply();
        return t;
    });

    /// <summary>How much finer the second layer of the clouds is than the first.</summary>
    public const int CloudLayerScale = 3;

    // The sky's two cloud layers summed into one tiling texture, the second layer CloudLayerScale times finer and
    // shifted: one look-up a pixel instead of two. It is CloudLayerScale times the size, so the fine layer keeps its texels.
    static readonly Lazy<Texture2D> _cloudLayers = new(() =>
    {
        var layer = _clouds.Value;
        int n = layer.width, size = n * CloudLayerScale;
        var t = new Texture2D(size, size) { name = "Cloud Layers", filterMode = FilterMode.Trilinear };
        float shift = 0.31f * n;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float coarse = Red(layer, (x + 0.5f) / CloudLayerScale - 0.5f, (y + 0.5f) / CloudLayerScale - 0.5f);
                float fine = Red(layer, x + shift, y + shift);
                float v = coarse * 0.65f + fine * 0.35f;
                t.SetPixel(x, y, new Color(v, v, v));
            }
        t.Apply();
        return t;
    });

    public static Texture2D CloudLayers => _cloudLayers.Value;

    /// <summary>The red channel of a tiling texture at a texel position (centres at whole numbers), bilinear.</summary>
    static float Red(Texture2D t, float u, float v)
    {
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        float At(int x, int y) => t.pixels[(Wrap(y, t.height) * t.width + Wrap(x, t.width)) * 4] / 255f;
        float top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        float bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    public static Texture2D Detail => _detail.Value;

    /// <summary>How many metres of ground one repeat of the wide ground patches covers.</summary>
    public const float PatchMetres = 1f / 0.019f;

    /// <summary>The wide ground patches at a point of the ground, 0..1: the detail texture stretched over <see cref="PatchMetres"/>, bilinear.</summary>
    public static float Patch(float worldX, float worldZ)
    {
        var t = Detail;
        return Red(t, worldX / PatchMetres * t.width - 0.5f, worldZ / PatchMetres * t.height - 0.5f);
    }

    static int Wrap(int i, int n) => ((i % n) + n) % n;
    public static Texture2D Clouds => _clouds.Value;

    /// <summary>Starts making both textures on a worker; the properties wait for it if asked sooner.</summary>
    public static void Prepare() => Task.Run(() => { _ = _detail.Value; _ = _cloudLayers.Value; });
}
