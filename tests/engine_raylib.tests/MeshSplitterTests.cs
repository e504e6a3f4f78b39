/*
 * Checks that MeshSplitter cuts an indexed mesh into parts that respect a vertex limit without
 * losing or reordering triangles. Each part carries a list of source vertex numbers and local
 * indices into that list, so mapping the local indices back and joining the parts must give the
 * original index list.
 */
using Spherefront.Engine.RaylibBackend.Rendering;

namespace Spherefront.Engine.RaylibBackend.Tests;

public class MeshSplitterTests
{
    /// <summary>A strip of quads: neighbouring triangles share vertices, so a cut must duplicate some.</summary>
    static (int VertexCount, int[] Indices) Strip(int quads)
    {
        var idx = new List<int>();
        for (int q = 0; q < quads; q++)
        {
            // Quad q uses vertices 2q to 2q + 3, and its last two are the first two of the next
            // quad. Ten quads therefore need 22 vertices, not 40.
            int a = 2 * q, b = a + 1, c = a + 2, d = a + 3;
            idx.AddRange([a, b, c, b, d, c]);
        }
        return (2 * quads + 2, idx.ToArray());
    }

    /// <summary>
    /// A limit of 22 is exactly the size of ten quads, so it still gives one part. With a limit of
    /// 5, three consecutive triangles fit in a part, and 20 triangles need 7 parts. The 40,000
    /// quads have 80,002 vertices, which takes two parts at 65,535.
    /// </summary>
    [Theory]
    [InlineData(10, 100, 1)]
    [InlineData(10, 22, 1)]
    [InlineData(10, 5, 7)]
    [InlineData(40000, 65535, 2)]
    public void Parts_keep_every_triangle_in_order_within_the_vertex_limit(int quads, int limit, int expectedParts)
    {
        var (count, indices) = Strip(quads);
        var parts = MeshSplitter.Split(count, indices, limit).ToList();
        Assert.Equal(expectedParts, parts.Count);
        var rebuilt = new List<int>();
        foreach (var (vertices, local) in parts)
        {
            Assert.True(vertices.Length <= limit, $"a part has {vertices.Length} vertices, limit {limit}");
            Assert.Equal(0, local.Length % 3);
            rebuilt.AddRange(local.Select(i => vertices[i]));
        }
        Assert.Equal(indices, rebuilt);
    }

    [Fact]
    public void Empty_meshes_have_no_parts_and_silly_limits_are_refused()
    {
        Assert.Empty(MeshSplitter.Split(3, [], 100));
        // A triangle needs three vertices, so no part could hold one at a limit of 2. ToList
        // enumerates the result, so the exception surfaces even if the work is deferred.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshSplitter.Split(3, [0, 1, 2], 2).ToList());
    }
}
