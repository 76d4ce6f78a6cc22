/*
 * Checks how MeshSplitter.Split cuts an indexed triangle list into parts that hold at most a given
 * number of vertices. Quads makes the input, and the tests compare two flat triangle lists:
 * Original reads the source indices, while Rebuilt turns the parts' local indices back into source
 * ones. Equal lists show that no triangle was lost, repeated, reordered or wound differently.
 */
namespace Breachline.Desktop.Tests;

public class MeshSplitterTests
{
    // A strip of quads over distinct vertices: 4 vertices and 2 triangles each.
    static int[] Quads(int count)
    {
        var t = new List<int>();
        for (int q = 0; q < count; q++)
        {
            int v = q * 4;
            t.AddRange(new[] { v, v + 1, v + 2, v, v + 2, v + 3 });
        }
        return t.ToArray();
    }

    static List<(int, int, int)> Original(int[] tris)
    {
        var r = new List<(int, int, int)>();
        for (int i = 0; i + 2 < tris.Length; i += 3) r.Add((tris[i], tris[i + 1], tris[i + 2]));
        return r;
    }

    static List<(int, int, int)> Rebuilt(List<MeshSplitter.Part> parts)
    {
        var r = new List<(int, int, int)>();
        foreach (var p in parts)
            for (int i = 0; i < p.Indices.Length; i += 3)
            {
                // A null Map means the part still uses the source numbering, so the index is taken
                // as it stands; otherwise Map leads from the part's own vertex number to the
                // source vertex.
                int Map(int k) => p.Map is null ? p.Indices[k] : p.Map[p.Indices[k]];
                r.Add((Map(i), Map(i + 1), Map(i + 2)));
            }
        return r;
    }

    [Fact]
    public void A_mesh_that_fits_sixteen_bit_indices_stays_one_part_with_its_own_vertices()
    {
        var tris = Quads(10);
        var parts = MeshSplitter.Split(40, tris, 65535);
        var part = Assert.Single(parts);
        Assert.Null(part.Map);
        Assert.Equal(40, part.VertexCount);
        Assert.Equal(Original(tris), Rebuilt(parts));
    }

    [Theory]
    [InlineData(20000, 65535)]   // 80,000 vertices
    [InlineData(25, 10)]         // parts end mid-quad: a vertex shared by two triangles is copied into both parts
    [InlineData(3, 3)]           // one triangle per part
    public void A_larger_mesh_is_cut_into_parts_that_keep_every_triangle_in_order(int quads, int max)
    {
        var tris = Quads(quads);
        var parts = MeshSplitter.Split(quads * 4, tris, max);
        Assert.True(parts.Count > 1);
        foreach (var p in parts)
        {
            Assert.InRange(p.VertexCount, 1, max);
            Assert.Equal(p.VertexCount, p.Map.Length);
            Assert.All(p.Indices, i => Assert.InRange(i, 0, p.VertexCount - 1));
        }
        Assert.Equal(Original(tris), Rebuilt(parts));
    }

    [Fact]
    public void Triangles_pointing_past_the_vertices_are_dropped()
    {
        // With 3 vertices the valid indices are 0 to 2, so (0, 1, 7) and (2, -1, 0) go as whole
        // triangles and (0, 1, 2) remains.
        var parts = MeshSplitter.Split(3, new[] { 0, 1, 2, 0, 1, 7, 2, -1, 0 }, 65535);
        Assert.Equal(new[] { (0, 1, 2) }, Rebuilt(parts));
    }

    /// <summary>
    /// The last row has indices but no vertices: the triangle points at nothing, and no empty part
    /// may be left behind for it.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(3, new int[0])]
    [InlineData(0, new[] { 0, 1, 2 })]
    public void An_empty_mesh_has_no_parts(int vertices, int[] tris) =>
        Assert.Empty(MeshSplitter.Split(vertices, tris, 65535));
}
