using Breachline.Engine;

namespace Breachline.Scenes;

/// <summary>
/// Tiling textures for the materials of the maps that the plain patterns left flat: plaster, ribbed container
/// walls, snow, cobbles, sandbags and canvas. Near-white where the material colour tints them, each with large
/// blotches over a whole texture so a repeat does not read as a grid.
/// </summary>
public static class MaterialTextures
{
    /// <summary>Rendered plaster: broad cloudy patches, trowel marks, a few cracks and dirt settling low.</summary>
    public static Texture2D Plaster(int size = 256)
    {
        var t = New("Plaster", size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float broad = SurfaceTextures.Fbm(x, y, size, 111, 3);
                float fine = SurfaceTextures.Fbm(x, y, size, 113, 6);
                float v = 0.86f + (broad - 0.5f) * 0.16f + (fine - 0.5f) * 0.08f + (SurfaceTextures.Hash(x, y, 114) - 0.5f) * 0.04f;
                // Thin dark veins where two noises cross their midpoint: hairline cracks.
                float crack = MathF.Abs(SurfaceTextures.Fbm(x, y, size, 117, 4) - 0.5f);
                if (crack < 0.006f && broad > 0.55f) v *= 0.8f;
                t.SetPixel(x, y, new Color(v, v * 0.985f, v * 0.96f));
            }
        return Done(t);
    }

    /// <summary>A ribbed steel wall: ribs along the texture's y (upright on a box side), paint scuffs and rust runs.</summary>
    public static Texture2D Container(int size = 256)
    {
        var t = New("Container", size);
        int rib = size / 8;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Trapezoid ribs: flat faces, darker slopes on one side, a lit edge on the other.
                int r = y % rib;
                float v = r < rib * 0.12f ? 0.7f : r < rib * 0.5f ? 0.92f : r < rib * 0.62f ? 1f : 0.82f;
                float n = SurfaceTextures.Fbm(x, y, size, 121, 5);
                v *= 0.93f + (n - 0.5f) * 0.14f;
                var c = new Color(v, v, v);
                // Rust runs down from scuffed patches (box sides put texture x up the wall).
                float run = SurfaceTextures.Fbm(x / 8, y, size, 123, 3);
                if (run > 0.66f) c = Color.Lerp(c, new Color(0.52f, 0.3f, 0.18f), Math.Min(1f, (run - 0.66f) * 3.5f));
                if (SurfaceTextures.Hash(x, y, 125) > 0.993f) c = new Color(0.95f, 0.95f, 0.93f);
                t.SetPixel(x, y, c);
            }
        return Done(t);
    }

    /// <summary>Wind-packed snow: soft drifts, a sparkle of crystals and faint blue in the hollows.</summary>
    public static Texture2D Snow(int size = 256)
    {
        var t = New("Snow", size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float drift = SurfaceTextures.Fbm(x, y, size, 131, 3);
                float fine = SurfaceTextures.Fbm(x, y, size, 133, 6);
                float v = 0.9f + (drift - 0.5f) * 0.14f + (fine - 0.5f) * 0.08f;
                if (SurfaceTextures.Hash(x, y, 135) > 0.992f) v = 1f;
                float blue = Math.Max(0f, 0.5f - drift) * 0.12f;
                t.SetPixel(x, y, new Color(v - blue, v - blue * 0.5f, v));
            }
        return Done(t);
    }

    /// <summary>Rounded setts in staggered rows with dark joints, each stone its own shade; sixteen rows per texture,
    /// so a repeat holds enough stones that the eye finds no pattern.</summary>
    public static Texture2D Cobbles(int size = 512)
    {
        var t = New("Cobbles", size);
        int row = Math.Max(4, size / 16), stone = row;
        for (int y = 0; y < size; y++)
        {
            int ry = y / row;
            int offset = (int)(SurfaceTextures.Hash(ry, 0, 141) * stone);
            for (int x = 0; x < size; x++)
            {
                int sx = (x + offset) % size;
                int col = sx / stone;
                // Distance from the stone's middle, squared off at the corners: a domed sett.
                float u = (sx % stone + 0.5f) / stone * 2f - 1f, w = (y % row + 0.5f) / row * 2f - 1f;
                float edge = MathF.Max(MathF.Abs(u), MathF.Abs(w)) * 0.7f + MathF.Sqrt(u * u + w * w) * 0.3f;
                float n = SurfaceTextures.Fbm(x, y, size, 143, 4);
                float shade = 0.72f + 0.26f * SurfaceTextures.Hash(col, ry, 142);
                float v = edge > 0.86f
                    ? 0.34f + 0.1f * n
                    : shade * (1f - edge * edge * 0.28f) * (0.9f + (n - 0.5f) * 0.22f);
                t.SetPixel(x, y, new Color(v, v * 0.97f, v * 0.93f));
            }
        }
        return Done(t);
    }

    /// <summary>Woven sacking for sandbags: a coarse cross weave, a seam and dusty blotches.</summary>
    public static Texture2D Sacking(int size = 128)
    {
        var t = New("Sacking", size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool over = ((x / 2) + (y / 2)) % 2 == 0;
                float thread = over ? 0.94f : 0.8f;
                float n = SurfaceTextures.Fbm(x, y, size, 151, 4);
                float v = thread * (0.86f + (n - 0.5f) * 0.26f) + (SurfaceTextures.Hash(x, y, 152) - 0.5f) * 0.06f;
                if (Math.Abs(y - size / 2) < 1) v *= 0.7f;
                t.SetPixel(x, y, new Color(v, v * 0.95f, v * 0.84f));
            }
        return Done(t);
    }

    /// <summary>Canvas for awnings and tarps: a fine weave, folds that catch the light and weathered patches.</summary>
    public static Texture2D Canvas(int size = 256)
    {
        var t = New("Canvas", size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float weave = (x % 3 == 0 ? 0.94f : 1f) * (y % 3 == 0 ? 0.95f : 1f);
                float fold = 0.5f + 0.5f * MathF.Sin((x + SurfaceTextures.Fbm(x, y, size, 161, 2) * 40f) * MathF.PI * 2f / (size / 4f));
                float n = SurfaceTextures.Fbm(x, y, size, 163, 5);
                float v = weave * (0.84f + fold * 0.1f + (n - 0.5f) * 0.16f);
                t.SetPixel(x, y, new Color(v, v, v * 0.97f));
            }
        return Done(t);
    }

    static Texture2D New(string name, int size) => SurfaceTextures.New(name, size);
    static Texture2D Done(Texture2D t) => SurfaceTextures.Done(t);
}
