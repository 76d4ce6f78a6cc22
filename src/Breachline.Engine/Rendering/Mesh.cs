using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Triangle mesh. In this left-handed world front faces wind clockwise seen from outside (the raw cross product
/// of a triangle's edges points inwards); the renderer's mirror into its right-handed space makes them
/// counter-clockwise there, which its culling relies on.
/// </summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Optional per-vertex colours (multiplied with the material colour).</summary>
    public Color[] colors;
    public int[] triangles = Array.Empty<int>();

    /// <summary>
    /// Its vertices change often, its triangles never: the renderer then rewrites its copy in place while the
    /// vertex count stays the same, instead of making a new one.
    /// </summary>
    public bool dynamic;

    /// <summary>Slot for the renderer's GPU copy.</summary>
    public object BackendHandle;
    /// <summary>Grows on every change; the renderer re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }
    public Bounds bounds
    {
        get => _bounds;
        private set { _bounds = value; _boundsStamp++; }
    }
    Bounds _bounds;
    // Grows whenever the bounds are set, so what was worked out from them knows when to work it out again.
    [NonSerialized] internal int _boundsStamp;

    public int vertexCount => vertices.Length;

    /// <summary>Call after editing the arrays.</summary>
    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        Vector3 lo = vertices[0], hi = vertices[0];
        foreach (var v in vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    static readonly Dictionary<PrimitiveType, Mesh> _primitives = new();

    /// <summary>Shared primitive meshes (do not edit them).</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (_primitives)
        {
            if (_primitives.TryGetValue(type, out var m)) return m;
            m = type switch
            {
                PrimitiveType.Cube => MeshBuilder.Box(Vector3.One),
                PrimitiveType.Sphere => MeshBuilder.Sphere(0.5f, 16, 12),
                PrimitiveType.Cylinder => MeshBuilder.Cylinder(0.5f, 2f, 16),
                PrimitiveType.Capsule => MeshBuilder.Capsule(0.5f, 2f, 16, 6),
                PrimitiveType.Plane => MeshBuilder.Plane(10f, 10f),
                PrimitiveType.Quad => MeshBuilder.Quad(1f, 1f),
                _ => throw new ArgumentOutOfRangeException(nameof(type)),
            };
            m.name = type.ToString();
            _primitives[type] = m;
            return m;
        }
    }

    public static Mesh Cube => Primitive(PrimitiveType.Cube);
    public static Mesh Sphere => Primitive(PrimitiveType.Sphere);
    public static Mesh Cylinder => Primitive(PrimitiveType.Cylinder);
    public static Mesh Capsule => Primitive(PrimitiveType.Capsule);
    public static Mesh Plane => Primitive(PrimitiveType.Plane);
    public static Mesh Quad => Primitive(PrimitiveType.Quad);
}

/// <summary>Builds meshes; triangles are wound to face along their vertex normals.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color> _c = new();
    readonly List<int> _t = new();
    bool _hasColors;

    public int VertexCount => _v.Count;

    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _v.Add(p); _n.Add(n); _uv.Add(uv); _c.Add(Color.white);
        return _v.Count - 1;
    }

    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        _hasColors = true;
        _v.Add(p); _n.Add(n); _uv.Add(uv); _c.Add(c);
        return _v.Count - 1;
    }

    /// <summary>Adds a triangle, swapping its order if needed so its front faces along the normals.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        var n = _n[a] + _n[b] + _n[c];
        // Clockwise-from-outside convention: the raw cross product points inwards.
        if (Vector3.Dot(face, n) > 0) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Appends another mesh transformed by <paramref name="m"/>.</summary>
    public void Append(Mesh mesh, in Matrix4x4 m, Color tint)
    {
        int start = _v.Count;
        bool colored = mesh.colors is { Length: > 0 };
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            _v.Add(Vector3.Transform(mesh.vertices[i], m));
            var n = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], m) : Vector3.UnitY;
            _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero);
            _c.Add(colored ? mesh.colors[i] * tint : tint);
        }
        if (tint != Color.white || colored) _hasColors = true;
        // Mirroring transforms flip the winding.
        bool flip = m.GetDeterminant() < 0;
        var t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if (flip) { _t.Add(start + t[i]); _t.Add(start + t[i + 2]); _t.Add(start + t[i + 1]); }
            else { _t.Add(start + t[i]); _t.Add(start + t[i + 1]); _t.Add(start + t[i + 2]); }
        }
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh
        {
            name = name,
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            uv = _uv.ToArray(),
            colors = _hasColors ? _c.ToArray() : null,
            triangles = _t.ToArray(),
        };
        m.MarkChanged();
        return m;
    }

    public void Clear() { _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear(); _t.Clear(); _hasColors = false; }

    // ----- primitives -----

    public static Mesh Box(Vector3 size, Vector3 center = default)
    {
        var b = new MeshBuilder();
        b.AddBox(center, size * 0.5f);
        return b.ToMesh("Box");
    }

    public void AddBox(Vector3 c, Vector3 h) => AddBox(c, h, Color.white, false);

    public void AddBox(Vector3 c, Vector3 h, Color color, bool useColor)
    {
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 fc = c + n * h;
            Vector3 du = u * h, dv = v * h;
            // uv tiles by metres so generated textures keep their scale across sizes
            float su = MathF.Abs(Vector3.Dot(u, h)) * 2, sv = MathF.Abs(Vector3.Dot(v, h)) * 2;
            int i0 = useColor ? AddVertex(fc - du - dv, n, new(0, 0), color) : AddVertex(fc - du - dv, n, new(0, 0));
            int i1 = useColor ? AddVertex(fc + du - dv, n, new(su, 0), color) : AddVertex(fc + du - dv, n, new(su, 0));
            int i2 = useColor ? AddVertex(fc + du + dv, n, new(su, sv), color) : AddVertex(fc + du + dv, n, new(su, sv));
            int i3 = useColor ? AddVertex(fc - du + dv, n, new(0, sv), color) : AddVertex(fc - du + dv, n, new(0, sv));
            AddQuad(i0, i1, i2, i3);
        }
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.AddVertex(n * radius, n, new((float)s / segments, (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, c = a + segments + 1;
                if (r != 0) b.AddTriangle(a, c, a + 1);
                if (r != rings - 1) b.AddTriangle(a + 1, c, c + 1);
            }
        return b.ToMesh("Sphere");
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        float hy = height / 2;
        for (int s = 0; s <= segments; s++)
        {
            float th = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            b.AddVertex(n * radius + new Vector3(0, -hy, 0), n, new((float)s / segments, 0));
            b.AddVertex(n * radius + new Vector3(0, hy, 0), n, new((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
            b.AddQuad(s * 2, s * 2 + 1, s * 2 + 3, s * 2 + 2);
        foreach (float sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            int center = b.AddVertex(new Vector3(0, hy * sign, 0), n, new(0.5f, 0.5f));
            int first = b.VertexCount;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                b.AddVertex(new Vector3(MathF.Cos(th) * radius, hy * sign, MathF.Sin(th) * radius), n,
                    new(0.5f + MathF.Cos(th) * 0.5f, 0.5f + MathF.Sin(th) * 0.5f));
            }
            for (int s = 0; s < segments; s++) b.AddTriangle(center, first + s, first + s + 1);
        }
        return b.ToMesh("Cylinder");
    }

    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        var b = new MeshBuilder();
        float half = MathF.Max(0, height / 2 - radius);
        int rings = capRings * 2 + 1;
        int ringVerts = segments + 1;
        for (int r = 0; r <= rings; r++)
        {
            // Upper cap rings, then the straight part, then the lower cap.
            float phi = r <= capRings ? MathF.PI / 2 * r / capRings : MathF.PI / 2 + MathF.PI / 2 * (r - capRings - 1) / capRings;
            float yoff = r <= capRings ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.AddVertex(n * radius + new Vector3(0, yoff, 0), n, new((float)s / segments, (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * ringVerts + s, c = a + ringVerts;
                if (r != 0) b.AddTriangle(a, c, a + 1);
                if (r != rings - 1) b.AddTriangle(a + 1, c, c + 1);
            }
        return b.ToMesh("Capsule");
    }

    public static Mesh Plane(float width, float depth)
    {
        var b = new MeshBuilder();
        float hx = width / 2, hz = depth / 2;
        var n = Vector3.UnitY;
        int a = b.AddVertex(new(-hx, 0, -hz), n, new(0, 0));
        int c = b.AddVertex(new(hx, 0, -hz), n, new(width, 0));
        int d = b.AddVertex(new(hx, 0, hz), n, new(width, depth));
        int e = b.AddVertex(new(-hx, 0, hz), n, new(0, depth));
        b.AddQuad(a, c, d, e);
        return b.ToMesh("Plane");
    }

    /// <summary>A quad in the XY plane facing -Z (towards a camera that looks along +Z).</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        float hx = width / 2, hy = height / 2;
        var n = -Vector3.UnitZ;
        int a = b.AddVertex(new(-hx, -hy, 0), n, new(0, 1));
        int c = b.AddVertex(new(hx, -hy, 0), n, new(1, 1));
        int d = b.AddVertex(new(hx, hy, 0), n, new(1, 0));
        int e = b.AddVertex(new(-hx, hy, 0), n, new(0, 0));
        b.AddQuad(a, c, d, e);
        return b.ToMesh("Quad");
    }
}
