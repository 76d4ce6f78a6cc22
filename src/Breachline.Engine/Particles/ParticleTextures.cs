/*
 * Builds three small particle images in code and keeps each in a static field, so later reads
 * return the same texture. The getters share one lock, so two threads asking at once can't build
 * an image twice. Puff gets its lumps from Noise, which blends Hash values; nothing is random, so
 * the pixels repeat from run to run.
 */
namespace Breachline.Engine;

/// <summary>Generated particle images, made once on first use.</summary>
public static class ParticleTextures
{
    static Texture2D _puff, _flare, _chunk;
    static readonly object _lock = new();

    /// <summary>A soft, slightly lumpy round puff (smoke, dust, fire).</summary>
    public static Texture2D Puff
    {
        get
        {
            lock (_lock) return _puff ??= MakePuff(64);
        }
    }

    /// <summary>A bright core with four rays (muzzle flashes, explosion flash).</summary>
    public static Texture2D Flare
    {
        get
        {
            lock (_lock) return _flare ??= MakeFlare(64);
        }
    }

    /// <summary>A hard-edged square (debris).</summary>
    public static Texture2D Chunk
    {
        get
        {
            lock (_lock)
            {
                if (_chunk is null)
                {
                    var t = new Texture2D(4, 4) { name = "ParticleChunk", filterMode = FilterMode.Point, mipmaps = false, wrapMode = TextureWrapMode.Clamp };
                    t.Fill(Color.white);
                    t.Apply();
                    // Stored only once filled and applied, so an exception above leaves the field
                    // null and the next read tries again.
                    _chunk = t;
                }
                return _chunk;
            }
        }
    }

    /// <summary>
    /// Mixes a grid cell into a repeatable value from 0 to 1, both included. The products pass the
    /// int range from x = 6 on, hence unchecked.
    /// </summary>
    static float Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }

    /// <summary>
    /// Blends the hashes of the four surrounding grid corners. The 3 - 2f easing flattens the slope
    /// at cell borders, which would otherwise show as creases.
    /// </summary>
    static float Noise(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static Texture2D MakePuff(int n)
    {
        var t = new Texture2D(n, n) { name = "ParticlePuff", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2 - 1, v = (y + 0.5f) / n * 2 - 1;
                float r = MathF.Sqrt(u * u + v * v);
                // The weights add up to 1, so lump stays within 0 to 1. At 64 pixels the layers
                // span about 8 and 19 cells.
                float lump = 0.65f * Noise(x * 0.12f, y * 0.12f) + 0.35f * Noise(x * 0.3f + 17, y * 0.3f + 5);
                // Full up to r = 0.45, then falling to 0 at r = 1, so the corners are clear; r =
                // 0.725 gives 0.5, squared to 0.25 below.
                float edge = Mathf.Clamp01((1f - r) / 0.55f);
                float a = edge * edge * (0.55f + 0.45f * lump);
                float shade = 0.82f + 0.18f * lump;
                t.SetPixel(x, y, new Color(shade, shade, shade, Mathf.Clamp01(a)));
            }
        t.Apply();
        return t;
    }

    static Texture2D MakeFlare(int n)
    {
        var t = new Texture2D(n, n) { name = "ParticleFlare", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2 - 1, v = (y + 0.5f) / n * 2 - 1;
                float r = MathF.Sqrt(u * u + v * v);
                float core = MathF.Exp(-r * r * 9f);
                // Each term is bright near one axis and fades to 0 towards the image's edge, so
                // the rays aren't cut off.
                float rays = MathF.Exp(-MathF.Abs(u) * 22f) * Mathf.Clamp01(1 - MathF.Abs(v)) + MathF.Exp(-MathF.Abs(v) * 22f) * Mathf.Clamp01(1 - MathF.Abs(u));
                float a = Mathf.Clamp01(core + 0.7f * rays * Mathf.Clamp01(1.1f - r));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }
}
