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

    public static Texture2D Detail => _detail.Value;
    public static Texture2D Clouds => _clouds.Value;

    /// <summary>Starts making both textures on a worker; the properties wait for it if asked sooner.</summary>
    public static void Prepare() => Task.Run(() => { _ = _detail.Value; _ = _clouds.Value; });
}
