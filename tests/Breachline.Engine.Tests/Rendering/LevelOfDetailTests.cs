/*
 * Checks how the renderer trades detail for distance, on a single part and on a whole humanoid
 * figure. Each test places the camera along negative Z, runs one frame with `Step`, and reads what
 * the mesh recorder collected during that frame. `LevelOfDetail.Pick` is also called directly,
 * with a squared distance and a squared zoom factor, so the choice can be checked apart from the
 * drawing. xUnit builds a new instance for each case, so the runtime, camera and recorder start
 * fresh and `Dispose` ends that case's runtime.
 */
using System.Numerics;

namespace Breachline.Engine.Tests;

public class LevelOfDetailTests : IDisposable
{
    readonly DrawGroupTests.MeshRecorder _rec = new();
    readonly Runtime _rt;
    readonly Camera _cam;

    public LevelOfDetailTests()
    {
        _rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Renderer = _rec });
        _cam = new GameObject("Camera").AddComponent<Camera>();
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The view angle scales the distance before the limits are applied. At 10 degrees the rows for
    /// 200 (far) and 300 (none) only agree with limits 25 and 40 if the factor lies between about
    /// 0.13 and 0.2; at 90 degrees, 30 must count as at least 40.
    /// </summary>
    public static TheoryData<float, float, float, float, string> Distances => new()
    {
        // distance, view, far distance, drop distance, drawn
        { 10f, 60f, 25f, 40f, "near" },
        { 24.9f, 60f, 25f, 40f, "near" },
        { 30f, 60f, 25f, 40f, "far" },
        { 50f, 60f, 25f, 40f, "none" },
        { 30f, 90f, 25f, 40f, "none" },     // a wide view pushes things away
        { 50f, 10f, 25f, 40f, "near" },     // a scope's narrow view brings them near
        { 200f, 10f, 25f, 40f, "far" },
        { 300f, 10f, 25f, 40f, "none" },
        { 1000f, 60f, 0f, 0f, "near" },     // neither set: full detail at any distance
        { 30f, 60f, 0f, 40f, "near" },      // dropped only, no far mesh
        { 50f, 60f, 40f, 0f, "far" },       // far mesh only, never dropped
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void A_renderer_draws_its_near_or_far_mesh_or_nothing_by_distance_counted_at_a_60_degree_view(
        float distance, float fov, float farDistance, float dropDistance, string drawn)
    {
        var mr = new GameObject("Part").AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Cube;
        mr.material = new Material(Color.red);
        // A far distance of 0 leaves the far mesh unset as well, which is how the rows without a
        // far mesh are built.
        if (farDistance > 0f) { mr.farMesh = Mesh.Primitive(PrimitiveType.Sphere); mr.farDistance = farDistance; }
        mr.dropDistance = dropDistance;
        _cam.transform.position = new Vector3(0, 0, -distance);
        _cam.fieldOfView = fov;

        _rt.Step(1f / 60f);

        var expected = drawn switch { "near" => new[] { mr.mesh }, "far" => new[] { mr.farMesh }, _ => Array.Empty<Mesh>() };
        Assert.Equal(expected, _rec.Drawn.Select(d => d.mesh));
        // For a dropped part `expected` is empty, so `FirstOrDefault` gives null and `Pick` must
        // return null too.
        Assert.Same(expected.FirstOrDefault(), LevelOfDetail.Pick(mr, distance * distance, LevelOfDetail.ZoomSquared(fov)));
    }

    [Theory]
    [InlineData(10f, 60f, true, 16)]
    [InlineData(30f, 60f, true, 15)]   // hips ride in the torso
    [InlineData(50f, 60f, false, 7)]   // one piece a limb, where no card stands in
    [InlineData(50f, 60f, true, 1)]    // its card
    [InlineData(50f, 10f, true, 16)]   // through a scope, full detail
    public void A_figure_draws_fewer_parts_the_farther_it_stands(float distance, float fov, bool cards, int draws)
    {
        var rig = HumanoidRig.Create("Enemy");
        // With the card switched off, the count at 50 is that of the reduced limbs, 7; with it on,
        // the same distance gives 1.
        rig.GetComponent<Impostor>().enabled = cards;
        _cam.transform.position = new Vector3(0, 1f, -distance);
        _cam.fieldOfView = fov;

        _rt.Step(1f / 60f);

        Assert.Equal(draws, _rec.Drawn.Count);
    }

    [Fact]
    public void A_far_figure_keeps_the_outline_of_the_near_one()
    {
        var rig = HumanoidRig.Create("Enemy");
        _cam.transform.position = new Vector3(0, 1f, -10f);
        _rt.Step(1f / 60f);

        // Measures the box, in world space, around the meshes `Pick` chooses at a given distance.
        // The zoom factor of 1 leaves the distance unscaled, and the camera need not move between
        // calls.
        Bounds Outline(float distance)
        {
            Bounds? all = null;
            foreach (var mr in rig.GetComponentsInChildren<MeshRenderer>())
            {
                var mesh = LevelOfDetail.Pick(mr, distance * distance, 1f);
                if (mesh is null) continue;
                var m = mr.transform.localToWorldMatrix;
                var b = mesh.bounds;
                for (int i = 0; i < 8; i++)
                {
                    // The three low bits of `i` choose the sign on each axis, so 0 to 7 visits all
                    // eight corners; `i` = 5 gives (1, -1, 1). Corners are transformed one by one
                    // because a rotated part's box no longer lines up with the world axes.
                    var corner = Vector3.Transform(b.center + b.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1), m);
                    // `Bounds` is a struct, so `a` is a copy and has to be written back after it
                    // grows. The first corner starts the box with no size, which keeps the origin
                    // out of it.
                    if (all is { } a) { a.Encapsulate(corner); all = a; } else all = new Bounds(corner, Vector3.Zero);
                }
            }
            return all.Value;
        }

        // Same height from the soles to the top of the head; straight limbs may reach a little wider than bent ones.
        var near = Outline(10f);
        foreach (var far in new[] { Outline(30f), Outline(50f) })
        {
            Assert.InRange(far.min.Y - near.min.Y, -0.03f, 0.03f);
            Assert.InRange(far.max.Y - near.max.Y, -0.03f, 0.03f);
            Assert.InRange(Vector3.Distance(far.min, near.min), 0f, 0.2f);
            Assert.InRange(Vector3.Distance(far.max, near.max), 0f, 0.2f);
        }
    }
}
