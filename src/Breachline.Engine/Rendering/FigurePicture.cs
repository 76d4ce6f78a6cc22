using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Paints small pictures of a posed figure from its part meshes, the way a far card shows it: seen from one
/// side and a little above, without perspective, lit by a light fixed to the view (the card takes the sun,
/// shadows and fog of where it stands when drawn), with soft edges from four samples a texel.
/// </summary>
public sealed class FigurePicture
{
    /// <summary>How far above the horizon the pictures are seen from, in degrees: about where a player looks down on a far figure.</summary>
    public const float Elevation = 8f;
    const int Samples = 2;

    readonly int _w, _h, _sw, _sh;
    readonly float[] _depth;
    readonly Vector3[] _color;
    readonly bool[] _covered;
    readonly List<(Mesh mesh, Matrix4x4 toFigure, Color tint)> _parts = new();

    /// <summary>Texels across and down a picture.</summary>
    public int Width => _w;
    public int Height => _h;

    /// <summary>The figure-space box a picture covers: half its width about the figure's upright axis, its foot and its top.</summary>
    public float HalfWidth { get; }
    public float Bottom { get; }
    public float Top { get; }

    public FigurePicture(int width, int height, float halfWidth, float bottom, float top)
    {
        if (width <= 0 || height <= 0 || !(halfWidth > 0f) || !(top > bottom)) throw new ArgumentException("A picture needs a size and a box");
        _w = width; _h = height;
        _sw = width * Samples; _sh = height * Samples;
        _depth = new float[_sw * _sh];
        _color = new Vector3[_sw * _sh];
        _covered = new bool[_sw * _sh];
        HalfWidth = halfWidth; Bottom = bottom; Top = top;
    }

    /// <summary>Starts a new pose: forgets the parts added so far.</summary>
    public void Clear() => _parts.Clear();

    /// <summary>A part to paint: its mesh, placed in the figure's own space, its colour multiplying the vertex colours.</summary>
    public void Add(Mesh mesh, in Matrix4x4 toFigure, Color tint)
    {
        if (mesh is null || mesh.triangles.Length < 3) return;
        _parts.Add((mesh, toFigure, tint));
    }

    /// <summary>The view of a picture: looking at the figure along <paramref name="yawDegrees"/> (0 = at its face, from in front), from <see cref="Elevation"/> above.</summary>
    public static (Vector3 forward, Vector3 right, Vector3 up) View(float yawDegrees)
    {
        float yaw = yawDegrees * Mathf.Deg2Rad, el = Elevation * Mathf.Deg2Rad;
        // Yaw 0 stands in front of the figure (on its +Z side) looking back along -Z.
        var flat = new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
        var forward = Vector3.Normalize(flat * MathF.Cos(el) - Vector3.UnitY * MathF.Sin(el));
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
        var up = Vector3.Cross(forward, right);
        return (forward, right, up);
    }

    /// <summary>
    /// Paints the parts seen along the view of <paramref name="yawDegrees"/> into <paramref name="target"/> at
    /// texel (<paramref name="x0"/>, <paramref name="y0"/>), rows from the top. Uncovered texels are clear
    /// (alpha 0) and take the picture's mean colour, so filtering shows no dark rim.
    /// </summary>
    public void Paint(float yawDegrees, Texture2D target, int x0, int y0)
    {
        var (f, r, u) = View(yawDegrees);
        Array.Fill(_depth, float.PositiveInfinity);
        Array.Clear(_covered);
        // Light from the upper left, on the viewer's side: the shape reads as solid from every side.
        var key = Vector3.Normalize(-0.45f * r + 0.65f * u - 0.6f * f);
        float sx = _sw / (2f * HalfWidth), sy = _sh / (Top - Bottom);
        foreach (var (mesh, m, tint) in _parts)
        {
            var v = mesh.vertices;
            var t = mesh.triangles;
            var cols = mesh.colors is { } cs && cs.Length >= v.Length ? cs : null;
            var normals = mesh.normals.Length >= v.Length ? mesh.normals : null;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                int ia = t[i], ib = t[i + 1], ic = t[i + 2];
                if ((uint)ia >= (uint)v.Length || (uint)ib >= (uint)v.Length || (uint)ic >= (uint)v.Length) continue;
                var a = Vector3.Transform(v[ia], m);
                var b = Vector3.Transform(v[ib], m);
                var c = Vector3.Transform(v[ic], m);
                // Front faces wind so the raw cross product points inwards; the vertex normal says it plainer.
                var n = normals is not null ? Vector3.TransformNormal(normals[ia], m) : -Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() < 1e-14f) continue;
                n = Vector3.Normalize(n);
                var col = new Vector3(tint.r, tint.g, tint.b);
                if (cols is not null)
                {
                    var ca = cols[ia];
                    col *= new Vector3(ca.r, ca.g, ca.b);
                }
                float shade = 0.45f + 0.45f * MathF.Max(0f, Vector3.Dot(n, key));
                Triangle(Project(a), Project(b), Project(c), col * shade);
            }
        }
        Resolve(target, x0, y0);

        Vector3 Project(Vector3 p) => new((Vector3.Dot(p, r) + HalfWidth) * sx, (Top - Vector3.Dot(p, u)) * sy, Vector3.Dot(p, f));
    }

    void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 color)
    {
        float area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-8f) return;
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = Math.Min(_sw - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = Math.Min(_sh - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float inv = 1f / area;
        for (int y = minY; y <= maxY; y++)
        {
            float py = y + 0.5f;
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f;
                // Both windings paint: the depth test keeps the nearest surface.
                float w0 = Edge(b, c, px, py) * inv, w1 = Edge(c, a, px, py) * inv, w2 = Edge(a, b, px, py) * inv;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * _sw + x;
                if (z >= _depth[i]) continue;
                _depth[i] = z;
                _color[i] = color;
                _covered[i] = true;
            }
        }
    }

    static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);

    void Resolve(Texture2D target, int x0, int y0)
    {
        var px = target.pixels;
        Vector3 sum = Vector3.Zero;
        int seen = 0;
        for (int y = 0; y < _h; y++)
            for (int x = 0; x < _w; x++)
            {
                Vector3 c = Vector3.Zero;
                int n = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        int i = (y * Samples + sy) * _sw + x * Samples + sx;
                        if (!_covered[i]) continue;
                        c += _color[i];
                        n++;
                    }
                int tx = x0 + x, ty = y0 + y;
                if ((uint)tx >= (uint)target.width || (uint)ty >= (uint)target.height) continue;
                int o = (ty * target.width + tx) * 4;
                if (n == 0) { px[o + 3] = 0; continue; }
                c /= n;
                sum += c;
                seen++;
                px[o] = Byte(c.X); px[o + 1] = Byte(c.Y); px[o + 2] = Byte(c.Z);
                px[o + 3] = (byte)(n * 255 / (Samples * Samples));
            }
        if (seen == 0) return;
        var mean = sum / seen;
        for (int y = 0; y < _h; y++)
            for (int x = 0; x < _w; x++)
            {
                int tx = x0 + x, ty = y0 + y;
                if ((uint)tx >= (uint)target.width || (uint)ty >= (uint)target.height) continue;
                int o = (ty * target.width + tx) * 4;
                if (px[o + 3] != 0) continue;
                px[o] = Byte(mean.X); px[o + 1] = Byte(mean.Y); px[o + 2] = Byte(mean.Z);
            }
    }

    static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
