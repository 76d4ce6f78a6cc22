using System.Numerics;
using Breachline.Engine;

namespace Breachline.Scenes.Dev;

/// <summary>
/// A check of the renderer's conventions: the camera stands at the origin looking along +Z, so the red
/// block (+X) must show on the right and the green one (+Y) at the top, the blue one (+Z) ahead. Also
/// shows a mirrored copy, a transparent pane, a double-sided quad, lines and billboards.
/// </summary>
public static class TestRoomAxes
{
    public const string Name = "axes";

    public static void Build(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.4f, 0.4f, 0.45f);
        RenderSettings.fog = false;

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().type = LightType.Directional;
        sun.transform.rotation = Quaternion.Euler(40f, 30f, 0f);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.18f, 0.2f, 0.24f);
        cam.transform.position = Vector3.Zero;

        Block("Plus X", new Vector3(2.2f, 0, 6), new Color(0.9f, 0.15f, 0.12f));
        Block("Plus Y", new Vector3(0, 1.6f, 6), new Color(0.2f, 0.8f, 0.25f));
        Block("Plus Z", new Vector3(0, 0, 9), new Color(0.2f, 0.35f, 0.95f));
        Block("Ground", new Vector3(0, -1.6f, 8), new Color(0.5f, 0.5f, 0.52f), new Vector3(12, 0.2f, 12));

        // A wedge and its mirror image: both must look solid (culling follows the flipped winding).
        var wedge = Wedge();
        Shape("Wedge", wedge, new Vector3(-2.4f, -0.6f, 6), Vector3.One, new Color(0.95f, 0.75f, 0.2f));
        Shape("Wedge Mirrored", wedge, new Vector3(-2.4f, 0.9f, 6), new Vector3(-1, 1, 1), new Color(0.95f, 0.55f, 0.2f));

        var pane = Shape("Glass", Mesh.Cube, new Vector3(1.1f, -0.4f, 4.5f), new Vector3(1.2f, 1.2f, 0.05f), new Color(0.6f, 0.85f, 1f, 0.35f));
        pane.GetComponent<MeshRenderer>().material.transparent = true;
        var card = Shape("Card", Mesh.Quad, new Vector3(-1.0f, 1.2f, 5f), new Vector3(0.8f, 0.8f, 1), new Color(0.85f, 0.3f, 0.85f));
        card.transform.rotation = Quaternion.Euler(0, 150, 0);
        card.GetComponent<MeshRenderer>().material.doubleSided = true;

        new GameObject("Axes Overlay").AddComponent<TestRoomAxesOverlay>();
    }

    static GameObject Block(string name, Vector3 p, Color c, Vector3? size = null) =>
        Shape(name, Mesh.Cube, p, size ?? new Vector3(0.8f, 0.8f, 0.8f), c);

    static GameObject Shape(string name, Mesh mesh, Vector3 p, Vector3 scale, Color c)
    {
        var go = new GameObject(name);
        go.transform.position = p;
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = new Material(c) { name = name };
        return go;
    }

    /// <summary>A right-angled wedge, higher on its +X side: its mirror image is higher on -X.</summary>
    static Mesh Wedge()
    {
        var b = new MeshBuilder();
        Vector3 p0 = new(-0.5f, -0.5f, -0.5f), p1 = new(0.5f, -0.5f, -0.5f), p2 = new(0.5f, 0.5f, -0.5f);
        Vector3 q0 = p0 + Vector3.UnitZ, q1 = p1 + Vector3.UnitZ, q2 = p2 + Vector3.UnitZ;
        void Face(Vector3 n, params Vector3[] ps)
        {
            int first = b.VertexCount;
            foreach (var p in ps) b.AddVertex(p, n, Vector2.Zero);
            for (int i = 1; i + 1 < ps.Length; i++) b.AddTriangle(first, first + i, first + i + 1);
        }
        Face(-Vector3.UnitZ, p0, p1, p2);
        Face(Vector3.UnitZ, q0, q1, q2);
        Face(-Vector3.UnitY, p0, p1, q1, q0);
        Face(Vector3.UnitX, p1, p2, q2, q1);
        Face(Vector3.Normalize(new Vector3(-1, 1, 0)), p0, p2, q2, q0);
        return b.ToMesh("Wedge");
    }
}

/// <summary>Draws the axes as lines and a few billboards through the render pass.</summary>
public sealed class TestRoomAxesOverlay : Behaviour
{
    protected override void Update()
    {
        var o = new Vector3(0, -1.2f, 5);
        Debug.DrawLine(o, o + Vector3.UnitX * 1.5f, Color.red);
        Debug.DrawLine(o, o + Vector3.UnitY * 1.5f, Color.green);
        Debug.DrawLine(o, o + Vector3.UnitZ * 1.5f, Color.blue);
        Runtime.Current.GetSystem<TestRoomBillboards>().Active = true;
    }

    protected override void OnDisable()
    {
        var s = Runtime.Current?.FindSystem<TestRoomBillboards>();
        if (s is not null) s.Active = false;
    }
}

/// <summary>Billboards for the axes check: soft discs blended normally and additively.</summary>
public sealed class TestRoomBillboards : EngineSystem
{
    public bool Active;
    public override void OnSceneUnloading() => Active = false;

    public override void OnDraw(IRenderer r)
    {
        if (!Active) return;
        r.DrawBillboard(null, new Vector3(2.2f, 1.4f, 6), new Vector2(0.9f, 0.9f), 0, new Color(1, 0.9f, 0.5f, 0.9f), additive: false);
        for (int i = 0; i < 5; i++)
            r.DrawBillboard(null, new Vector3(-0.8f + i * 0.4f, -1.0f, 4.2f), new Vector2(0.5f, 0.5f), 0, new Color(1f, 0.5f, 0.2f, 0.8f), additive: true);
    }
}
