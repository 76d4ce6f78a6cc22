using Breachline.Engine;

namespace Breachline.Scenes;

/// <summary>
/// Surface textures made in code: concrete tiles, wooden planks, crates, bricks, painted metal.
/// Deterministic (hashed value noise), tileable, mostly near-white where a material colour should tint them.
/// </summary>
public static class SurfaceTextures
{
    /// <summary>Two by two concrete tiles with grout; one texture spans 2 m.</summary>
    public static Texture2D Concrete(int size = 256)
    {
        var t = New("Concrete", size);
        int tile = size / 2;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = Fbm(x, y, size, 11, 4);
                float speck = Hash(x, y, 12) > 0.985f ? -0.12f : 0f;
                float v = 0.74f + (n - 0.5f) * 0.22f + speck;
                int gx = x % tile, gy = y % tile;
                if (gx < 2 || gy < 2) v *= 0.62f;
                // Each tile a shade of its own.
                v *= 0.94f + 0.1f * Hash(x / tile, y / tile, 13);
                t.SetPixel(x, y, new Color(v, v * 0.99f, v * 0.96f));
            }
        return Done(t);
    }

    /// <summary>Horizontal planks with grain and dark gaps; four planks per texture.</summary>
    public static Texture2D Planks(int size = 256)
    {
        var t = New("Planks", size);
        int plank = size / 4;
        for (int y = 0; y < size; y++)
        {
            int row = y / plank;
            float shade = 0.82f + 0.18f * Hash(row, 0, 21);
            int seam = (int)(Hash(row, 1, 22) * size);
            for (int x = 0; x < size; x++)
            {
                float grain = Fbm(x / 6, y * 2, size, 23 + row, 3);
                float streak = 0.5f + 0.5f * MathF.Sin((y % plank) * 0.45f + grain * 6f);
                float v = shade * (0.78f + 0.14f * streak + 0.12f * (grain - 0.5f));
                if (y % plank < 2) v *= 0.45f;
                if (Math.Abs(x - seam) < 1) v *= 0.55f;
                t.SetPixel(x, y, new Color(v * 0.78f, v * 0.58f, v * 0.38f));
            }
        }
        return Done(t);
    }

    /// <summary>A crate face: a frame of boards, a diagonal brace and planks behind.</summary>
    public static Texture2D Crate(int size = 128)
    {
        var t = New("Crate", size);
        int border = size / 8;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float grain = Fbm(x, y / 5, size, 31, 3);
                bool frame = x < border || y < border || x >= size - border || y >= size - border;
                bool brace = Math.Abs(x - y) < border * 0.7f;
                float v;
                if (frame) v = 0.9f + 0.1f * (grain - 0.5f);
                else if (brace) v = 0.84f + 0.12f * (grain - 0.5f);
                else
                {
                    int board = (y - border) / ((size - 2 * border) / 3);
                    v = 0.64f + 0.08f * Hash(board, 0, 32) + 0.1f * (grain - 0.5f);
                    if ((y - border) % ((size - 2 * border) / 3) < 1) v *= 0.5f;
                }
                // Dark edges around the frame and brace read as depth.
                if (frame && (x == border - 1 || y == border - 1 || x == size - border || y == size - border)) v *= 0.5f;
                if (!frame && Math.Abs(Math.Abs(x - y) - border * 0.7f) < 1f) v *= 0.55f;
                // Nails at the corners.
                int cx = x < size / 2 ? border / 2 : size - border / 2, cy = y < size / 2 ? border / 2 : size - border / 2;
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) < 3) v = 0.3f;
                t.SetPixel(x, y, new Color(v * 0.86f, v * 0.66f, v * 0.42f));
            }
        return Done(t);
    }

    /// <summary>Light bricks in running bond with mortar; 8 courses per texture. Box sides map the
    /// texture's x up the wall, so <paramref name="upright"/> turns the courses to lie level there.</summary>
    public static Texture2D Bricks(int size = 256, bool upright = true)
    {
        var t = New("Bricks", size);
        int course = size / 8, brick = size / 4;
        for (int y = 0; y < size; y++)
        {
            int row = y / course;
            int offset = row % 2 == 0 ? 0 : brick / 2;
            for (int x = 0; x < size; x++)
            {
                int bx = (x + offset) % size;
                int col = bx / brick;
                bool mortar = y % course < 3 || bx % brick < 3;
                float n = Fbm(x, y, size, 41, 3);
                float v = mortar
                    ? 0.86f + 0.06f * (n - 0.5f)
                    : (0.76f + 0.16f * Hash(col, row, 42)) * (0.92f + 0.16f * (n - 0.5f));
                var c = mortar ? new Color(v, v, v * 0.97f) : new Color(v, v * 0.93f, v * 0.88f);
                if (upright) t.SetPixel(y, x, c);
                else t.SetPixel(x, y, c);
            }
        }
        return Done(t);
    }

    /// <summary>Painted metal for barrels: bands near the rims, scuffs, a little rust; tinted by the material.</summary>
    public static Texture2D PaintedMetal(int size = 128)
    {
        var t = New("PaintedMetal", size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float v01 = (float)y / size;
                float n = Fbm(x, y, size, 51, 4);
                float v = 0.86f + 0.1f * (n - 0.5f);
                bool band = Math.Abs(v01 - 0.18f) < 0.03f || Math.Abs(v01 - 0.82f) < 0.03f;
                if (band) v *= 0.62f;
                var c = new Color(v, v, v);
                if (n > 0.68f) c = Color.Lerp(c, new Color(0.55f, 0.32f, 0.18f), (n - 0.68f) * 3f);
                t.SetPixel(x, y, c);
            }
        return Done(t);
    }

    /// <summary>A two-colour checker, <paramref name="cells"/> cells a side.</summary>
    public static Texture2D Checker(Color a, Color b, int size = 64, int cells = 8)
    {
        var t = New("Checker", size);
        int cell = Math.Max(1, size / cells);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        return Done(t);
    }

    internal static Texture2D New(string name, int size) => new(size, size) { name = name, filterMode = FilterMode.Trilinear };

    internal static Texture2D Done(Texture2D t)
    {
        t.Apply();
        return t;
    }

    /// <summary>Integer hash to [0, 1).</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Smooth value noise that tiles every <paramref name="period"/> pixels, summed over octaves.</summary>
    public static float Fbm(int x, int y, int period, int seed, int octaves)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        int cell = Math.Max(2, period / 8);
        for (int o = 0; o < octaves && cell >= 1; o++)
        {
            sum += amp * ValueNoise(x, y, cell, period, seed + o * 101);
            norm += amp;
            amp *= 0.5f;
            cell /= 2;
        }
        return norm > 0 ? sum / norm : 0.5f;
    }

    static float ValueNoise(int x, int y, int cell, int period, int seed)
    {
        int cells = Math.Max(1, period / cell);
        int cx = Mod(x / cell, cells), cy = Mod(y / cell, cells);
        float fx = (float)Mod(x, cell) / cell, fy = (float)Mod(y, cell) / cell;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int nx = (cx + 1) % cells, ny = (cy + 1) % cells;
        float a = Hash(cx, cy, seed), b = Hash(nx, cy, seed), c = Hash(cx, ny, seed), d = Hash(nx, ny, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static int Mod(int a, int m) => ((a % m) + m) % m;
}
