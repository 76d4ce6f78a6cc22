using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Signed-distance shapes for drawing icons in code: negative inside, in pixels. Shapes combine with
/// min (union) and max (intersection, subtraction) and are rasterised with one pixel of anti-aliasing.
/// </summary>
public delegate float SdfShape(Vector2 p);

public static class Sdf
{
    public static SdfShape Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static SdfShape Ellipse(float cx, float cy, float rx, float ry) => p =>
    {
        // Scaled-circle distance: close enough at icon sizes.
        var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
        return (q.Length() - 1f) * MathF.Min(rx, ry);
    };

    /// <summary>A rectangle from its corners, with rounded corners of radius <paramref name="r"/>.</summary>
    public static SdfShape Box(float x0, float y0, float x1, float y1, float r = 0f) => p =>
    {
        var c = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        var h = new Vector2(MathF.Abs(x1 - x0) / 2 - r, MathF.Abs(y1 - y0) / 2 - r);
        var d = Vector2.Abs(p - c) - h;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
    };

    /// <summary>A line from a to b, <paramref name="width"/> thick with round ends.</summary>
    public static SdfShape Segment(float ax, float ay, float bx, float by, float width) => p =>
    {
        var a = new Vector2(ax, ay); var ba = new Vector2(bx, by) - a; var pa = p - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, ba.LengthSquared()), 0f, 1f);
        return (pa - ba * h).Length() - width / 2;
    };

    /// <summary>Connected segments through the points (x0, y0, x1, y1, ...).</summary>
    public static SdfShape Polyline(float width, params float[] xy)
    {
        var parts = new List<SdfShape>();
        for (int i = 0; i + 3 < xy.Length; i += 2) parts.Add(Segment(xy[i], xy[i + 1], xy[i + 2], xy[i + 3], width));
        return Union(parts.ToArray());
    }

    public static SdfShape Ring(float cx, float cy, float r, float width) => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width / 2;

    /// <summary>A filled polygon through the points (x0, y0, x1, y1, ...), either winding.</summary>
    public static SdfShape Polygon(params float[] xy)
    {
        int n = xy.Length / 2;
        var v = new Vector2[n];
        for (int i = 0; i < n; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1f;
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-6f, e.LengthSquared()), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        };
    }

    /// <summary>A star of <paramref name="points"/> points around (cx, cy).</summary>
    public static SdfShape Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = 0f)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float a = (rotationDeg + i * 180f / points) * Mathf.Deg2Rad;
            float r = (i & 1) == 0 ? outer : inner;
            xy[2 * i] = cx + MathF.Sin(a) * r;
            xy[2 * i + 1] = cy - MathF.Cos(a) * r;
        }
        return Polygon(xy);
    }

    public static SdfShape Union(params SdfShape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static SdfShape Intersect(SdfShape a, SdfShape b) => p => MathF.Max(a(p), b(p));
    public static SdfShape Subtract(SdfShape a, SdfShape b) => p => MathF.Max(a(p), -b(p));
    /// <summary>Grows (positive) or shrinks the shape; growing also rounds its corners.</summary>
    public static SdfShape Offset(SdfShape a, float by) => p => a(p) - by;

    /// <summary>The shape turned about (cx, cy) by <paramref name="degrees"/> clockwise on screen.</summary>
    public static SdfShape Rotate(SdfShape a, float cx, float cy, float degrees)
    {
        float r = -degrees * Mathf.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        return p =>
        {
            var q = p - new Vector2(cx, cy);
            return a(new Vector2(cx + q.X * c - q.Y * s, cy + q.X * s + q.Y * c));
        };
    }

    public static SdfShape MirrorX(SdfShape a, float width) => p => a(new Vector2(width - p.X, p.Y));

    /// <summary>The half-plane on the left of the directed line a→b (screen coordinates).</summary>
    public static SdfShape HalfPlane(float ax, float ay, float bx, float by) => p =>
    {
        var n = Vector2.Normalize(new Vector2(by - ay, -(bx - ax)));
        return Vector2.Dot(p - new Vector2(ax, ay), n);
    };

    /// <summary>Draws layers of shapes, each in its colour over the ones before, into a new texture.</summary>
    public static Texture2D Rasterize(int width, int height, string name, params (SdfShape shape, Color color)[] layers)
    {
        // Screen-space pictures drawn near their own size: a mip chain would only cost start-up (made on the
        // processor in software rendering) and soften the edges.
        var tex = new Texture2D(width, height) { name = name, wrapMode = TextureWrapMode.Clamp, mipmaps = false };
        var px = tex.pixels;
        var baseColor = layers.Length > 0 ? layers[0].color : Color.white;
        const int Block = 8;
        // A block whose centre lies further from an edge than its corners are from the centre is wholly in or
        // out (the shapes' distances never overstate), so only blocks on an edge are shaded pixel by pixel.
        const float Reach = Block * 0.5f * 1.4143f + 0.5f;
        int blocksX = (width + Block - 1) / Block, blocksY = (height + Block - 1) / Block;
        Parallel.For(0, blocksY, by =>
        {
            Span<int> state = stackalloc int[layers.Length];
            for (int bx = 0; bx < blocksX; bx++)
            {
                int x0 = bx * Block, y0 = by * Block;
                var centre = new Vector2(x0 + Block * 0.5f, y0 + Block * 0.5f);
                for (int l = 0; l < layers.Length; l++)
                {
                    float d = layers[l].shape(centre);
                    state[l] = d <= -Reach ? 1 : d >= Reach ? 0 : -1;
                }
                for (int y = y0; y < Math.Min(y0 + Block, height); y++)
                    for (int x = x0; x < Math.Min(x0 + Block, width); x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        float r = baseColor.r, g = baseColor.g, b = baseColor.b, a = 0f;
                        for (int l = 0; l < layers.Length; l++)
                        {
                            var c = layers[l].color;
                            float cover = state[l] switch { 1 => 1f, 0 => 0f, _ => Math.Clamp(0.5f - layers[l].shape(p), 0f, 1f) } * c.a;
                            if (cover <= 0f) continue;
                            float na = cover + a * (1 - cover);
                            if (na <= 0f) continue;
                            // Colour "over", kept straight (not premultiplied) for the renderer's alpha blending.
                            r = (c.r * cover + r * a * (1 - cover)) / na;
                            g = (c.g * cover + g * a * (1 - cover)) / na;
                            b = (c.b * cover + b * a * (1 - cover)) / na;
                            a = na;
                        }
                        int i = (y * width + x) * 4;
                        px[i] = ToByte(r); px[i + 1] = ToByte(g); px[i + 2] = ToByte(b); px[i + 3] = ToByte(a);
                    }
            }
        });
        tex.Apply();
        return tex;
    }

    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
