using System.Globalization;
using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// Low-poly shapes and flat-colour materials for the procedural rigs, shared between rigs of the same
/// size and colour so that many copies draw as instanced batches.
/// </summary>
public static class RigMeshes
{
    static readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    static readonly Dictionary<(uint, bool), Material> _materials = new();

    /// <summary>A shared matte material of one colour (vertex colours multiply it).</summary>
    public static Material Flat(Color c, bool unlit = false)
    {
        var key = (c.ToRgba32(), unlit);
        lock (_materials)
        {
            if (_materials.TryGetValue(key, out var m)) return m;
            m = new Material(c) { name = "Rig " + c, unlit = unlit, transparent = c.a < 0.999f };
            _materials[key] = m;
            return m;
        }
    }

    /// <summary>Returns the cached mesh of that key, building it on first use.</summary>
    public static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (_meshes)
        {
            if (_meshes.TryGetValue(key, out var m)) return m;
            m = build();
            m.name = key;
            _meshes[key] = m;
            return m;
        }
    }

    static string K(string kind, params float[] v)
    {
        var parts = new string[v.Length];
        for (int i = 0; i < v.Length; i++) parts[i] = v[i].ToString("0.####", CultureInfo.InvariantCulture);
        return kind + "(" + string.Join(",", parts) + ")";
    }

    /// <summary>A box centred on the origin whose top face (+Y) can be wider or narrower than its bottom.</summary>
    public static Mesh Tapered(Vector2 bottomHalf, Vector2 topHalf, float height) =>
        Cached(K("Tapered", bottomHalf.X, bottomHalf.Y, topHalf.X, topHalf.Y, height), () =>
        {
            var b = new MeshBuilder();
            AddTapered(b, Vector3.Zero, bottomHalf, topHalf, height, Color.white, false);
            return b.ToMesh();
        });

    public static Mesh Box(Vector3 size) => Cached(K("Box", size.X, size.Y, size.Z), () => MeshBuilder.Box(size));

    /// <summary>Adds a flat-shaded tapered box (eight corners, one normal per face) to a builder.</summary>
    public static void AddTapered(MeshBuilder b, Vector3 c, Vector2 bottomHalf, Vector2 topHalf, float height, Color color, bool useColor)
    {
        float hy = height * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            bool top = (i & 4) != 0;
            var h = top ? topHalf : bottomHalf;
            p[i] = c + new Vector3((i & 1) == 0 ? -h.X : h.X, top ? hy : -hy, (i & 2) == 0 ? -h.Y : h.Y);
        }
        // faces as corner indices: -X, +X, -Z, +Z, -Y, +Y
        ReadOnlySpan<int> faces = stackalloc int[] { 0, 2, 6, 4, 1, 5, 7, 3, 0, 4, 5, 1, 2, 3, 7, 6, 0, 1, 3, 2, 4, 6, 7, 5 };
        for (int f = 0; f < 6; f++)
        {
            Vector3 a = p[faces[f * 4]], bb = p[faces[f * 4 + 1]], cc = p[faces[f * 4 + 2]], d = p[faces[f * 4 + 3]];
            var center = (a + bb + cc + d) * 0.25f;
            var n = Vector3.Cross(bb - a, d - a);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, center - c) < 0) n = -n;
            int i0, i1, i2, i3;
            if (useColor)
            {
                i0 = b.AddVertex(a, n, new(0, 0), color); i1 = b.AddVertex(bb, n, new(1, 0), color);
                i2 = b.AddVertex(cc, n, new(1, 1), color); i3 = b.AddVertex(d, n, new(0, 1), color);
            }
            else
            {
                i0 = b.AddVertex(a, n, new(0, 0)); i1 = b.AddVertex(bb, n, new(1, 0));
                i2 = b.AddVertex(cc, n, new(1, 1)); i3 = b.AddVertex(d, n, new(0, 1));
            }
            b.AddQuad(i0, i1, i2, i3);
        }
    }

    /// <summary>Adds a box with a colour, turned by <paramref name="rotation"/> about its centre.</summary>
    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size, Color color, Quaternion rotation)
    {
        var box = Box(size);
        b.Append(box, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), color);
    }

    /// <summary>Adds a short cylinder along the local axis given by <paramref name="rotation"/> * Y.</summary>
    public static void AddCylinder(MeshBuilder b, Vector3 center, float radius, float length, int segments, Color color, Quaternion rotation)
    {
        var cyl = Cached(K("Cyl", radius, length, segments), () => MeshBuilder.Cylinder(radius, length, segments));
        b.Append(cyl, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), color);
    }

    /// <summary>Builds a child object with a mesh renderer at a local position.</summary>
    public static GameObject Part(string name, Transform parent, Vector3 localPosition, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        if (mesh is not null)
        {
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = mesh;
            mr.material = material;
        }
        return go;
    }

    /// <summary>An empty child used as a joint.</summary>
    public static Transform Joint(string name, Transform parent, Vector3 localPosition) => Part(name, parent, localPosition, null, null).transform;

    /// <summary>Finds a descendant by name at any depth (names are unique inside a rig).</summary>
    public static Transform FindDeep(Transform root, string name)
    {
        if (root is null) return null;
        var kids = root._children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i].gameObject.name == name) return kids[i];
            var r = FindDeep(kids[i], name);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>A rotation whose +Y is <paramref name="up"/> and whose +Z leans toward <paramref name="forwardHint"/>.</summary>
    public static Quaternion FromUpForward(Vector3 up, Vector3 forwardHint)
    {
        var u = Vector3.Normalize(up);
        var r = Vector3.Cross(u, forwardHint);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(u, MathF.Abs(u.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX);
        r = Vector3.Normalize(r);
        var f = Vector3.Cross(r, u);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
