/*
 * Records what the renderer is asked to prepare while a scene loads. Each test builds its scene
 * inside the `LoadScene` callback and then inspects the recorder without running a frame, so the
 * preparing has to be finished when `LoadScene` returns. One test covers content that is inactive
 * at load, the other covers static walls that are merged before they are prepared.
 */
using System.Numerics;

namespace Breachline.Engine.Tests;

/// <summary>A loaded scene hands the renderer what it may draw later, so first use does not stall a frame.</summary>
public class ScenePreparationTests : IDisposable
{
    /// <summary>
    /// `IRenderer` is named again beside the base class so that calls made through the interface
    /// bind to the methods declared here; otherwise they would not reach these lists.
    /// </summary>
    sealed class PrepareRecorder : NullRenderer, IRenderer
    {
        public readonly List<(Mesh mesh, Material material)> Meshes = new();
        public readonly List<Texture2D> Sprites = new();
        public readonly List<(Texture2D texture, bool additive)> Billboards = new();
        public void Prepare(Mesh mesh, Material material) => Meshes.Add((mesh, material));
        public void PrepareSprite(Texture2D texture) => Sprites.Add(texture);
        public void PrepareBillboard(Texture2D texture, bool additive) => Billboards.Add((texture, additive));
    }

    /// <summary>
    /// Stands for art that no mesh, image or particle component holds: the texture is known only
    /// through `PrepareDrawing`. It is static so the test can look for the very same instance.
    /// </summary>
    sealed class LateArt : Behaviour, IDrawsLater
    {
        public static readonly Texture2D Ring = new(4, 4) { name = "ring" };
        public void PrepareDrawing(IRenderer renderer) => renderer.PrepareSprite(Ring);
    }

    readonly PrepareRecorder _rec = new();
    readonly Runtime _rt;

    public ScenePreparationTests() => _rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Renderer = _rec });

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Inactive_panels_pooled_effects_and_late_art_are_prepared_when_the_scene_loads()
    {
        var mesh = Mesh.Cube;
        var far = Mesh.Primitive(PrimitiveType.Sphere);
        var decal = new Material(Color.white, new Texture2D(8, 8)) { transparent = true };
        var flash = new Texture2D(16, 9) { name = "flash" };
        var spark = new Texture2D(8, 8) { name = "spark" };

        _rt.LoadScene("Level", _ =>
        {
            var pool = new GameObject("Pool");
            var hole = new GameObject("Hole");
            hole.transform.SetParent(pool.transform, false);
            var mr = hole.AddComponent<MeshRenderer>();
            mr.mesh = mesh;
            mr.material = decal;
            // No far distance is set, yet the far mesh is expected to be prepared, paired with the
            // renderer's one material.
            mr.farMesh = far;
            // Only the parent is switched off. `hole` is inactive through its parent, so a search
            // limited to active objects would miss its renderer.
            pool.SetActive(false);

            var canvas = UIFactory.CreateCanvas();
            var panel = UIFactory.CreateImage("Hit flash", canvas.transform, Color.white, Sprite.Create(flash));
            panel.gameObject.SetActive(false);

            var sparks = new GameObject("Sparks");
            var ps = sparks.AddComponent<ParticleSystem>();
            ps.texture = spark;
            ps.blendMode = ParticleBlendMode.Additive;
            sparks.SetActive(false);

            var late = new GameObject("Scope");
            late.AddComponent<LateArt>();
            late.SetActive(false);
        });

        Assert.Contains(_rec.Meshes, m => m.mesh == mesh && m.material == decal);
        Assert.Contains(_rec.Meshes, m => m.mesh == far && m.material == decal);
        Assert.Contains(flash, _rec.Sprites);
        // The flag is true because the particle system blends additively; the texture prepared
        // with the other blend mode would not satisfy this.
        Assert.Contains((spark, true), _rec.Billboards);
        Assert.Contains(LateArt.Ring, _rec.Sprites);
    }

    [Fact]
    public void Static_scenery_is_prepared_as_its_merged_batches()
    {
        var material = new Material(Color.gray);
        _rt.LoadScene("Yard", _ =>
        {
            for (int i = 0; i < 3; i++)
            {
                // The static flag is what makes the walls candidates for merging; they also share
                // one material.
                var wall = new GameObject("Wall") { isStatic = true };
                wall.transform.position = new Vector3(i * 2, 0, 0);
                var mr = wall.AddComponent<MeshRenderer>();
                mr.mesh = Mesh.Cube;
                mr.material = material;
            }
        });

        // One merged mesh for the three walls, not the three source cubes.
        var prepared = _rec.Meshes.Where(m => m.material.texture == material.texture && m.mesh != Mesh.Cube).ToList();
        // The filter compares textures, not materials, because a batch may carry a material object
        // of its own. Leaving out `Mesh.Cube` keeps only merged geometry.
        Assert.Single(prepared);
        // Each wall contributes its full set of vertices, with none shared between neighbours.
        Assert.Equal(3 * Mesh.Cube.vertices.Length, prepared[0].mesh.vertices.Length);
    }
}
