namespace Highball.Desktop.Rendering;

/// <summary>
/// Splits a triangle list into pieces that 16-bit indices can address (at most <see cref="MaxVertices"/> vertices
/// each). Each piece lists the source vertices it uses, in order, and its triangles in local indices.
/// </summary>
public static class MeshChunker
{
    public const int MaxVertices = 65_535;

    public sealed record Chunk(int[] SourceVertices, ushort[] Indices);

    public static List<Chunk> Split(int vertexCount, ReadOnlySpan<int> triangles, int maxVertices = MaxVertices)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices), "A piece must hold at least one triangle.");
        var chunks = new List<Chunk>();
        if (vertexCount <= maxVertices)
        {
            var all = new int[vertexCount];
            for (int i = 0; i < all.Length; i++) all[i] = i;
            var indices = new ushort[triangles.Length];
            for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)triangles[i];
            chunks.Add(new Chunk(all, indices));
            return chunks;
        }

        var local = new Dictionary<int, ushort>();
        var sources = new List<int>();
        var chunkIndices = new List<ushort>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (!local.ContainsKey(triangles[t + k])) fresh++;
            if (sources.Count + fresh > maxVertices)
            {
                chunks.Add(new Chunk([.. sources], [.. chunkIndices]));
                local.Clear();
                sources.Clear();
                chunkIndices.Clear();
            }

            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                if (!local.TryGetValue(v, out ushort li))
                {
                    li = (ushort)sources.Count;
                    local[v] = li;
                    sources.Add(v);
                }

                chunkIndices.Add(li);
            }
        }

        if (chunkIndices.Count > 0) chunks.Add(new Chunk([.. sources], [.. chunkIndices]));
        return chunks;
    }
}
