namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>Cuts an indexed triangle list into parts small enough for 16-bit indices.</summary>
public static class MeshSplitter
{
    /// <summary>
    /// Each part lists the source vertices it uses and its triangles re-indexed into that list.
    /// Triangles keep their order and winding; no triangle is split across parts.
    /// </summary>
    public static IEnumerable<(int[] Vertices, ushort[] Indices)> Split(int vertexCount, int[] indices, int maxVertices)
    {
        if (maxVertices < 3 || maxVertices > ushort.MaxValue + 1) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        if (indices.Length == 0) yield break;
        if (vertexCount <= maxVertices)
        {
            var all = new int[vertexCount];
            for (int i = 0; i < vertexCount; i++) all[i] = i;
            var idx = new ushort[indices.Length];
            for (int i = 0; i < indices.Length; i++) idx[i] = (ushort)indices[i];
            yield return (all, idx);
            yield break;
        }

        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var vertices = new List<int>();
        var local = new List<ushort>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int fresh = 0;
            // A degenerate triangle may count a vertex twice; ending a part early is harmless.
            for (int k = 0; k < 3; k++)
                if (remap[indices[t + k]] < 0) fresh++;
            if (vertices.Count + fresh > maxVertices)
            {
                yield return (vertices.ToArray(), local.ToArray());
                foreach (var v in vertices) remap[v] = -1;
                vertices.Clear();
                local.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (remap[v] < 0)
                {
                    remap[v] = vertices.Count;
                    vertices.Add(v);
                }
                local.Add((ushort)remap[v]);
            }
        }
        if (local.Count > 0) yield return (vertices.ToArray(), local.ToArray());
    }
}
