using System.Numerics;
using Breachline.Engine;

namespace Breachline.Desktop;

/// <summary>
/// The arithmetic behind sun shadows and corner darkening, kept apart from the GPU so it can be checked:
/// the sun's view and projection around a box or a point, and the blurred height map of static scenery.
/// </summary>
internal static class SunLightMath
{
    /// <summary>A view from the origin looking along the light (right-handed, like OpenGL's eye space).</summary>
    public static Matrix4x4 SunView(Vector3 sunDirection)
    {
        var d = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(d.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        return Matrix4x4.CreateLookAt(Vector3.Zero, d, up);
    }

    /// <summary>OpenGL orthographic projection (clip depth -1..1) in System.Numerics' row-vector layout.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0, 0, 0,
        0, 2f / (top - bottom), 0, 0,
        0, 0, -2f / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>The sun's projection holding a world box whole, with a margin.</summary>
    public static Matrix4x4 FitBox(in Matrix4x4 view, Vector3 min, Vector3 max)
    {
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var v = Vector3.Transform(corner, view);
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        // Eye space looks down -Z: depth is -z.
        return Ortho(lo.X - 1f, hi.X + 1f, lo.Y - 1f, hi.Y + 1f, -hi.Z - 1f, -lo.Z + 1f);
    }

    /// <summary>
    /// The sun's projection of a square around a point, its centre snapped to whole texels so shadow edges
    /// stay put while the point moves.
    /// </summary>
    public static Matrix4x4 AroundPoint(in Matrix4x4 view, Vector3 point, float halfSize, float depthRange, int texels)
    {
        var v = Vector3.Transform(point, view);
        float texel = 2f * halfSize / texels;
        float cx = MathF.Round(v.X / texel) * texel, cy = MathF.Round(v.Y / texel) * texel;
        return Ortho(cx - halfSize, cx + halfSize, cy - halfSize, cy + halfSize, -v.Z - depthRange, -v.Z + depthRange);
    }

    /// <summary>
    /// Per-axis scale and offset that turn shadow-map coordinates (0..1) of the far projection into those of
    /// the near one, both seen from the same sun view.
    /// </summary>
    public static (Vector3 scale, Vector3 offset) NearFromFar(in Matrix4x4 far, in Matrix4x4 near)
    {
        Vector3 sf = new(far.M11, far.M22, far.M33), tf = new(far.M41, far.M42, far.M43);
        Vector3 sn = new(near.M11, near.M22, near.M33), tn = new(near.M41, near.M42, near.M43);
        var scale = sn / sf;
        return (scale, 0.5f * (tn - scale * (Vector3.One + tf)) + new Vector3(0.5f));
    }

    /// <summary>A height field of world-space triangles seen from above, blurred: high where scenery stands around.</summary>
    internal sealed class HeightField
    {
        public float MinX, MinZ, Size, MinY, Range;
        public int Cells;
        public float[] Heights = Array.Empty<float>();

        public float At(int x, int z) => Heights[z * Cells + x];
    }

    /// <summary>
    /// Rasterizes the upward faces of the meshes into square cells (highest face wins, at least the lowest
    /// point of the scenery), then blurs by about <paramref name="blurMetres"/>.
    /// </summary>
    public static HeightField BuildHeightField(IReadOnlyList<Mesh> meshes, float cellSize, int maxCells, float blurMetres)
    {
        var f = new HeightField();
        bool any = false;
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var m in meshes)
        {
            if (m is null || m.vertices.Length == 0) continue;
            lo = Vector3.Min(lo, m.bounds.min);
            hi = Vector3.Max(hi, m.bounds.max);
            any = true;
        }
        if (!any) return f;
        float size = MathF.Max(hi.X - lo.X, hi.Z - lo.Z) + 2f;
        int cells = Math.Clamp((int)MathF.Ceiling(size / cellSize), 8, maxCells);
        float cell = size / cells;
        f.MinX = lo.X - 1f; f.MinZ = lo.Z - 1f; f.Size = size; f.Cells = cells; f.MinY = lo.Y; f.Range = MathF.Max(hi.Y - lo.Y, 0.01f);
        var h = new float[cells * cells];
        Array.Fill(h, lo.Y);
        foreach (var m in meshes)
        {
            if (m is null) continue;
            var v = m.vertices;
            var t = m.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                if ((uint)t[i] >= (uint)v.Length || (uint)t[i + 1] >= (uint)v.Length || (uint)t[i + 2] >= (uint)v.Length) continue;
                Raster(f, h, cell, v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            }
        }
        Blur(h, cells, Math.Max(1, (int)MathF.Round(blurMetres / cell / 2f)));
        f.Heights = h;
        return f;
    }

    static void Raster(HeightField f, float[] h, float cell, Vector3 a, Vector3 b, Vector3 c)
    {
        // Each corner marks its own cell: faces thinner than a cell (a wall's top) still count.
        Stamp(f, h, cell, a); Stamp(f, h, cell, b); Stamp(f, h, cell, c);
        float area = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)((MathF.Min(a.X, MathF.Min(b.X, c.X)) - f.MinX) / cell));
        int x1 = Math.Min(f.Cells - 1, (int)((MathF.Max(a.X, MathF.Max(b.X, c.X)) - f.MinX) / cell));
        int z0 = Math.Max(0, (int)((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - f.MinZ) / cell));
        int z1 = Math.Min(f.Cells - 1, (int)((MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - f.MinZ) / cell));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float px = f.MinX + (x + 0.5f) * cell, pz = f.MinZ + (z + 0.5f) * cell;
                float w0 = ((b.X - px) * (c.Z - pz) - (c.X - px) * (b.Z - pz)) / area;
                float w1 = ((c.X - px) * (a.Z - pz) - (a.X - px) * (c.Z - pz)) / area;
                float w2 = 1f - w0 - w1;
                if (w0 < -1e-4f || w1 < -1e-4f || w2 < -1e-4f) continue;
                float y = w0 * a.Y + w1 * b.Y + w2 * c.Y;
                ref float slot = ref h[z * f.Cells + x];
                if (y > slot) slot = y;
            }
    }

    static void Stamp(HeightField f, float[] h, float cell, Vector3 p)
    {
        int x = (int)((p.X - f.MinX) / cell), z = (int)((p.Z - f.MinZ) / cell);
        if ((uint)x >= (uint)f.Cells || (uint)z >= (uint)f.Cells) return;
        ref float slot = ref h[z * f.Cells + x];
        if (p.Y > slot) slot = p.Y;
    }

    /// <summary>Blurs a square grid of values in place: two box passes each way come close to a Gaussian.</summary>
    internal static void Blur(float[] values, int cells, int radius)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            BlurRows(values, cells, radius, horizontal: true);
            BlurRows(values, cells, radius, horizontal: false);
        }
    }

    static void BlurRows(float[] h, int n, int radius, bool horizontal)
    {
        var line = new float[n];
        for (int row = 0; row < n; row++)
        {
            for (int i = 0; i < n; i++) line[i] = horizontal ? h[row * n + i] : h[i * n + row];
            float sum = 0;
            int count = 0;
            for (int i = -radius; i <= radius; i++) if (i >= 0 && i < n) { sum += line[i]; count++; }
            for (int i = 0; i < n; i++)
            {
                float value = sum / count;
                if (horizontal) h[row * n + i] = value; else h[i * n + row] = value;
                int leaving = i - radius, entering = i + radius + 1;
                if (leaving >= 0) { sum -= line[leaving]; count--; }
                if (entering < n) { sum += line[entering]; count++; }
            }
        }
    }
}
