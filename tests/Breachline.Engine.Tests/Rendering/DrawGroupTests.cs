/*
 * Checks which meshes the render system sends to the renderer, frame by frame, as objects change
 * between frames. A recording renderer stands in for the screen, and each test builds boxes before
 * a camera, steps the runtime, then compares the recorded draws. The cases cover changed meshes
 * and materials, the swap to a far mesh, the order after switching off and on, and culling and
 * bounds after a parent or a mesh has changed. Steps must come between a change and its check,
 * because the record only alters when a frame is drawn.
 */
using System.Numerics;

namespace Breachline.Engine.Tests;

public class DrawGroupTests : IDisposable
{
    /// <summary>
    /// Keeps mesh draws and ignores lines, sprites, text and the rest. It is internal rather than
    /// private because the figure card tests record with it too.
    /// </summary>
    internal sealed class MeshRecorder : IRenderer
    {
        public readonly List<(Mesh mesh, Material material)> Drawn = new();
        public int Width => 1280;
        public int Height => 720;
        /// <summary>
        /// Clearing here means the list holds the latest frame alone, so counts do not add up over
        /// several steps.
        /// </summary>
        public void BeginFrame(Color clear) => Drawn.Clear();
        public void BeginWorld(in CameraView camera, in LightingSetup lighting) { }
        public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world) => Drawn.Add((mesh, material));
        public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> worlds)
        {
            // An instanced call becomes one entry per matrix, so the tests count objects drawn and
            // do not depend on how they were grouped into calls.
            for (int i = 0; i < worlds.Length; i++) Drawn.Add((mesh, material));
        }
        public void DrawBillboard(Texture2D texture, Vector3 center, Vector2 size, float rotationDegrees, Color tint, bool additive) { }
        public void DrawLine3D(Vector3 from, Vector3 to, Color color) { }
        public void EndWorld() { }
        public void BeginUI() { }
        public void FillRect(Rect rect, Color color, float cornerRadius = 0f) { }
        public void DrawRectOutline(Rect rect, Color color, float thickness, float cornerRadius = 0f) { }
        public void DrawSprite(Texture2D texture, Rect dest, Rect uv, Color tint) { }
        public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint) { }
        public void DrawText(string text, Vector2 topLeft, float pixelSize, Color color) { }
        public Vector2 MeasureText(string text, float pixelSize) => default;
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public void EndUI() { }
        public void EndFrame() { }
    }

    readonly MeshRecorder _rec = new();
    readonly Runtime _rt;

    public DrawGroupTests()
    {
        _rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Renderer = _rec });
        var cam = new GameObject("Camera").AddComponent<Camera>();
        // Ten metres back along z, which leaves boxes placed around the origin in front of the
        // eye.
        cam.transform.position = new Vector3(0, 0, -10);
    }

    public void Dispose() => _rt.Dispose();

    MeshRenderer Box(float x, Mesh mesh, Material material)
    {
        var mr = new GameObject("Box").AddComponent<MeshRenderer>();
        mr.transform.position = new Vector3(x, 0, 0);
        mr.mesh = mesh;
        mr.material = material;
        return mr;
    }

    int Count(Mesh mesh, Material material) => _rec.Drawn.Count(d => d.mesh == mesh && d.material == material);

    [Fact]
    public void A_renderer_given_another_mesh_or_material_is_drawn_with_it_the_next_frame()
    {
        var red = new Material(Color.red);
        var blue = new Material(Color.blue);
        var cube = Mesh.Cube;
        var other = Mesh.Primitive(PrimitiveType.Sphere);
        var a = Box(-2, cube, red);
        // The second box is left unchanged throughout, so the test also sees whether moving one
        // renderer to another group disturbs the one that stays.
        Box(2, cube, red);

        _rt.Step(1f / 60f);
        Assert.Equal(2, Count(cube, red));

        a.material = blue;
        _rt.Step(1f / 60f);
        Assert.Equal(1, Count(cube, red));
        Assert.Equal(1, Count(cube, blue));

        a.mesh = other;
        _rt.Step(1f / 60f);
        Assert.Equal(1, Count(other, blue));
        Assert.Equal(0, Count(cube, blue));

        a.mesh = cube; a.material = red;
        _rt.Step(1f / 60f);
        Assert.Equal(2, Count(cube, red));
        // The total rules out a leftover entry under a mesh or material the box carried earlier.
        Assert.Equal(2, _rec.Drawn.Count);
    }

    /// <summary>
    /// Apparent size goes with distance times the tangent of half the view angle. From 60 to 10
    /// degrees that factor is about 0.15, so 40 m counts as about 6 m and 200 m as about 30 m, on
    /// either side of the 25 m limit set below.
    /// </summary>
    [Theory]
    // camera distance, view angle -> far mesh drawn
    [InlineData(10f, 60f, false)]
    [InlineData(40f, 60f, true)]
    [InlineData(40f, 10f, false)]   // a scope's narrow view brings it near
    [InlineData(200f, 10f, true)]
    public void A_renderer_beyond_its_far_distance_draws_its_far_mesh_counted_at_a_60_degree_view(float distance, float fov, bool far)
    {
        var material = new Material(Color.red);
        var near = Mesh.Cube;
        var simple = Mesh.Primitive(PrimitiveType.Sphere);
        var mr = Box(0, near, material);
        mr.farMesh = simple;
        mr.farDistance = 25f;
        var cam = Camera.main;
        cam.transform.position = new Vector3(0, 0, -distance);
        cam.fieldOfView = fov;

        _rt.Step(1f / 60f);

        // Both counts are checked, so drawing the two meshes together or neither of them fails as
        // well.
        Assert.Equal(far ? 0 : 1, Count(near, material));
        Assert.Equal(far ? 1 : 0, Count(simple, material));
    }

    [Fact]
    public void Renderers_switched_off_and_on_are_drawn_once_each_in_the_order_they_came_back()
    {
        var cube = Mesh.Cube;
        // Each box gets its own material, which serves as its name in the recorded order.
        var mats = new[] { new Material(Color.red), new Material(Color.green), new Material(Color.blue), new Material(Color.white) };
        var boxes = new MeshRenderer[mats.Length];
        for (int i = 0; i < mats.Length; i++) boxes[i] = Box(i - 1.5f, cube, mats[i]);
        // The list is read at each call, so it gives the order of the frame stepped last.
        List<Material> Order() => _rec.Drawn.Select(d => d.material).ToList();

        _rt.Step(1f / 60f);
        Assert.Equal(mats, Order());

        // Two off in one frame, one of them back at once: it draws last, the other not at all.
        boxes[1].gameObject.SetActive(false);
        // From the order 0, 1, 2, 3 this takes out boxes 1 and 2, and box 1 then rejoins at the
        // end, giving 0, 3, 1.
        boxes[2].gameObject.SetActive(false);
        boxes[1].gameObject.SetActive(true);
        _rt.Step(1f / 60f);
        Assert.Equal(new[] { mats[0], mats[3], mats[1] }, Order());
        Assert.Equal(3, _rt.GetSystem<RenderSystem>().LiveRendererCount);

        boxes[2].enabled = true;
        boxes[2].gameObject.SetActive(true);
        // Switching off the component must take box 0 out just as switching off a game object
        // does; box 2 has rejoined at the end, giving 3, 1, 2.
        boxes[0].enabled = false;
        _rt.Step(1f / 60f);
        Assert.Equal(new[] { mats[3], mats[1], mats[2] }, Order());

        // Off and on many times between two frames still leaves one entry per renderer.
        for (int k = 0; k < 5; k++) { boxes[3].gameObject.SetActive(false); boxes[3].gameObject.SetActive(true); }
        // Box 3 has gone to the end through its toggling, and box 0 now follows it, giving 1, 2,
        // 3, 0.
        boxes[0].enabled = true;
        _rt.Step(1f / 60f);
        Assert.Equal(new[] { mats[1], mats[2], mats[3], mats[0] }, Order());
        Assert.Equal(4, _rt.GetSystem<RenderSystem>().LiveRendererCount);
    }

    /// <summary>
    /// Each action relies on the cube having a parent, which the test below provides. The actions
    /// work through that parent or the mesh data, so a renderer that watched its own transform
    /// alone would be culled in the wrong place.
    /// </summary>
    public static IEnumerable<object[]> Moves()
    {
        // what is done to a drawn cube at the origin (the camera 10 m behind it), and whether it is drawn after
        yield return new object[] { "its parent steps behind the camera", (Action<MeshRenderer>)(mr => mr.transform.parent.position = new Vector3(0, 0, -30)), false };
        // The cube sits 5 m along the parent's z. With the parent at -10 and turned half round, it
        // ends at z -15, behind the camera; without the turn it would stand at -5, in view.
        yield return new object[] { "its parent turns it round behind the camera", (Action<MeshRenderer>)(mr =>
        {
            mr.transform.localPosition = new Vector3(0, 0, 5);
            mr.transform.parent.position = new Vector3(0, 0, -10);
            mr.transform.parent.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }), false };
        yield return new object[] { "its mesh is edited to lie behind the camera", (Action<MeshRenderer>)(mr =>
        {
            var mesh = mr.mesh;
            // The array is edited in place, so no property of the mesh is set and MarkChanged has
            // to announce the edit.
            for (int i = 0; i < mesh.vertices.Length; i++) mesh.vertices[i] += new Vector3(0, 0, -40);
            mesh.MarkChanged();
        }), false };
        // At z -12 the cube reaches from -12.5 to -11.5, wholly behind the camera at -10, and the
        // inner step draws a frame in that state. Grown 20 times it reaches from -22 to -2, so
        // part of it lies in front again.
        yield return new object[] { "it stands behind the camera a frame, then its parent grows it back into view", (Action<MeshRenderer>)(mr =>
        {
            mr.transform.parent.position = new Vector3(0, 0, -12);
            Runtime.Current.Step(1f / 60f);
            mr.transform.parent.localScale = new Vector3(20f);
        }), true };
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_drawn_renderer_is_culled_where_it_is_after_it_or_its_mesh_changed(string change, Action<MeshRenderer> act, bool drawn)
    {
        var material = new Material(Color.red);
        var cube = Mesh.Cube;
        // The vertices are copied because one action edits them in place, which must not reach the
        // array of Mesh.Cube. The other arrays are not edited and can be shared.
        var mesh = new Mesh { vertices = (Vector3[])cube.vertices.Clone(), normals = cube.normals, uv = cube.uv, triangles = cube.triangles };
        mesh.RecalculateBounds();
        var parent = new GameObject("Parent").transform;
        var mr = Box(0, mesh, material);
        mr.transform.SetParent(parent, false);
        mr.transform.localPosition = Vector3.Zero;
        // Several still frames first, so what was worked out for the old pose has settled.
        for (int i = 0; i < 3; i++) _rt.Step(1f / 60f);
        Assert.Equal(1, Count(mesh, material));

        act(mr);
        _rt.Step(1f / 60f);

        Assert.True((Count(mesh, material) == 1) == drawn, $"{change}: drawn {Count(mesh, material)} times");
    }

    [Fact]
    public void A_child_s_world_matrix_and_bounds_follow_its_parent_s_moves_between_frames()
    {
        var parent = new GameObject("Parent").transform;
        var mr = Box(0, Mesh.Cube, new Material(Color.red));
        mr.transform.SetParent(parent, false);
        mr.transform.localPosition = new Vector3(1, 0, 0);
        _rt.Step(1f / 60f);
        Assert.Equal(new Vector3(1, 0, 0), mr.bounds.center);

        // The parent's move and turn get a frame of their own before the scaling, so the second
        // change meets values already worked out for the first.
        parent.position = new Vector3(0, 2, 0);
        parent.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        _rt.Step(1f / 60f);
        parent.localScale = new Vector3(2f);
        _rt.Step(1f / 60f);

        // Turned a quarter about y, +x goes to -z (left-handed), doubled, then lifted 2 m.
        var expected = new Vector3(0, 2, -2);
        Assert.True(Vector3.Distance(expected, mr.transform.localToWorldMatrix.Translation) < 1e-4f, $"world position {mr.transform.localToWorldMatrix.Translation}");
        Assert.True(Vector3.Distance(expected, mr.bounds.center) < 1e-4f, $"bounds centre {mr.bounds.center}");
        // The cube's half size of 0.5 is doubled to 1, and a quarter turn leaves an axis-aligned
        // cube with equal extents.
        Assert.True(Vector3.Distance(new Vector3(1f), mr.bounds.extents) < 1e-4f, $"bounds extents {mr.bounds.extents}");
    }
}
