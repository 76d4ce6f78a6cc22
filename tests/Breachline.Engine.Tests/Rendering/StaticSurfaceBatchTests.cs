/*
 * Checks which static walls may share a batch. `BuildWalls` loads a scene with one cube per
 * material and returns the merged meshes that the recorder saw being prepared. Walls that differ
 * in colour alone must give one batch with the colours moved into its vertices, while a difference
 * in texture, texture scale, lighting, glow or sidedness must give two.
 */
using System.Numerics;

namespace Breachline.Engine.Tests;

/// <summary>Static scenery that differs only in colour is merged into one batch, its colours kept in the vertices.</summary>
public class StaticSurfaceBatchTests : IDisposable
{
    /// <summary>
    /// Naming `IRenderer` again routes interface calls to this `Prepare`, which keeps the pairs in
    /// the order they arrive.
    /// </summary>
    sealed class BatchRecorder : NullRenderer, IRenderer
    {
        public readonly List<(Mesh mesh, Material material)> Prepared = new();
        public void Prepare(Mesh mesh, Material material) => Prepared.Add((mesh, material));
    }

    static readonly Texture2D Plaster = new(4, 4) { name = "plaster" };
    static readonly Texture2D Bricks = new(4, 4) { name = "bricks" };

    readonly BatchRecorder _rec = new();
    readonly Runtime _rt;

    public StaticSurfaceBatchTests() => _rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Renderer = _rec });

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Wall `i` gets `materials[i]` and stands at x = 2 × `i`. The result is picked out by the mesh
    /// name "StaticBatch", so renaming merged meshes in the engine would leave this list empty.
    /// </summary>
    List<(Mesh mesh, Material material)> BuildWalls(params Material[] materials)
    {
        _rt.LoadScene("Street", _ =>
        {
            for (int i = 0; i < materials.Length; i++)
            {
                var wall = new GameObject("Wall") { isStatic = true };
                wall.transform.position = new Vector3(i * 2, 0, 0);
                var mr = wall.AddComponent<MeshRenderer>();
                mr.mesh = Mesh.Cube;
                mr.material = materials[i];
            }
        });
        return _rec.Prepared.Where(p => p.mesh.name == "StaticBatch").ToList();
    }

    [Fact]
    public void Walls_of_one_surface_in_different_colours_become_one_batch_that_keeps_each_colour()
    {
        var cream = new Material(new Color(0.9f, 0.85f, 0.7f), Plaster) { textureScale = new Vector2(0.3f, 0.3f) };
        var rose = new Material(new Color(0.8f, 0.4f, 0.4f), Plaster) { textureScale = new Vector2(0.3f, 0.3f) };

        var batches = BuildWalls(cream, rose);

        var (mesh, material) = Assert.Single(batches);
        // The batch material must be white so that the tint comes from the vertex colours alone.
        Assert.Equal(Color.white, material.color);
        Assert.Same(Plaster, material.texture);
        Assert.Equal(cream.textureScale, material.textureScale);
        int n = Mesh.Cube.vertices.Length;
        Assert.Equal(2 * n, mesh.colors.Length);
        // The first `n` vertices belong to the first wall and the rest to the second, so merging
        // must keep the order in which the walls were made.
        Assert.All(mesh.colors.Take(n), c => Assert.Equal(cream.color, c));
        Assert.All(mesh.colors.Skip(n), c => Assert.Equal(rose.color, c));
        // The scenery's own materials are left as they were.
        Assert.Equal(new Color(0.9f, 0.85f, 0.7f), cream.color);
    }

    /// <summary>
    /// Each row changes one surface property besides colour. The gray tint also differs from the
    /// white wall it is paired with, but that alone would not split the batch.
    /// </summary>
    public static TheoryData<string, Material> OtherSurfaces => new()
    {
        { "another texture", new Material(Color.gray, Bricks) },
        { "another texture scale", new Material(Color.gray, Plaster) { textureScale = new Vector2(2, 2) } },
        { "unlit", new Material(Color.gray, Plaster) { unlit = true } },
        { "glowing", new Material(Color.gray, Plaster) { emission = new Color(1f, 0.85f, 0.6f) } },
        { "two-sided", new Material(Color.gray, Plaster) { doubleSided = true } },
    };

    [Theory]
    [MemberData(nameof(OtherSurfaces))]
    public void A_wall_whose_surface_differs_in_more_than_colour_gets_its_own_batch(string difference, Material other)
    {
        var plain = new Material(Color.white, Plaster);

        var batches = BuildWalls(plain, other);

        // `Assert.True` is used for its message, which names the failing row and the number of
        // batches found.
        Assert.True(batches.Count == 2, $"{difference}: {batches.Count} batches");
    }
}
