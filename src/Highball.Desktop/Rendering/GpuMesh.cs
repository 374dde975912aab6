/*
 * Mirrors one engine mesh into GPU buffers, keeping beside each raylib part the list of source
 * vertices it was built from. Sync compares object and version, then either rewrites the existing
 * buffers or releases all parts and builds new ones; both routes gather attributes through Fill.
 * UpdateSkinned is a separate path that reuses the same lists to overwrite positions and normals,
 * and it needs an earlier Sync to have set the parts and vertex count.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Highball.Engine.Rendering.Mesh;

namespace Highball.Desktop.Rendering;

/// <summary>
/// The GPU copy of one engine mesh as one or more raylib meshes (split at 65,535 vertices). Uploaded once; a new
/// version with the same vertex and index counts is written into the existing buffers, anything else re-uploads.
/// raylib owns the CPU arrays it allocates here and frees them in <see cref="Dispose"/>.
/// </summary>
public sealed class GpuMesh : IDisposable
{
    /// <summary>
    /// Sources[i] is the engine vertex behind the part's vertex i: with Sources = [7, 2], part
    /// vertex 1 is read from engine vertex 2.
    /// </summary>
    private readonly List<(Mesh Mesh, int[] Sources)> _parts = [];
    private int _vertexCount = -1;
    private int _indexCount = -1;

    public int Version { get; private set; } = -1;

    /// <summary>The engine mesh last synced into this copy.</summary>
    public EngineMesh? Source { get; private set; }

    public int PartCount => _parts.Count;

    /// <summary>
    /// The returned struct holds pointers and buffer ids owned here, so it is stale once Sync
    /// rebuilds or Dispose runs.
    /// </summary>
    public Mesh Part(int i) => _parts[i].Mesh;

    /// <summary>Brings the GPU copy to the mesh's version; returns whether anything was uploaded.</summary>
    public bool Sync(EngineMesh source)
    {
        // The reference is compared too, because two different meshes can carry the same version
        // number.
        if (source.Version == Version && ReferenceEquals(source, Source)) return false;
        Version = source.Version;
        Source = source;
        var triangles = source.TriangleSpan;
        // Moving the corners of a 4-vertex, 6-index quad passes this test; adding a triangle makes
        // 9 indices and forces a rebuild. With no parts there are no buffers to write into.
        if (source.VertexCount == _vertexCount && triangles.Length == _indexCount && _parts.Count > 0)
        {
            UpdateInPlace(source);
            return true;
        }

        Release();
        _vertexCount = source.VertexCount;
        _indexCount = triangles.Length;
        foreach (var chunk in MeshChunker.Split(source.VertexCount, triangles))
        {
            var mesh = new Mesh(chunk.SourceVertices.Length, chunk.Indices.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocTexCoords2();
            mesh.AllocColors();
            mesh.AllocIndices();
            // The CPU arrays must be filled before UploadMesh, which copies them to the GPU.
            Fill(ref mesh, source, chunk.SourceVertices);
            SceneSpace.CopyTriangles(chunk.Indices, mesh.IndicesAs<ushort>());
            Raylib.UploadMesh(ref mesh, source.Dynamic);
            // Stored only after the upload, since Mesh is a struct and UploadMesh writes the
            // buffer ids into this local.
            _parts.Add((mesh, chunk.SourceVertices));
        }

        return true;
    }

    /// <summary>Writes skinned positions and normals into the existing vertex buffers (0 and 2), in place.</summary>
    public void UpdateSkinned(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals)
    {
        // A pose of another length is ignored, as is any pose before the first Sync, when the
        // count is still -1.
        if (vertices.Length != _vertexCount) return;
        foreach (var (mesh, sources) in _parts)
        {
            var dv = mesh.VerticesAs<Vector3>();
            var dn = mesh.NormalsAs<Vector3>();
            // Without a normal per vertex, the normals already in the buffer stay.
            bool hasNormals = normals.Length == vertices.Length;
            for (int i = 0; i < sources.Length; i++)
            {
                dv[i] = vertices[sources[i]];
                if (hasNormals) dn[i] = normals[sources[i]];
            }

            int n = mesh.VertexCount;
            Raylib.UpdateMeshBuffer<Vector3>(mesh, 0, dv[..n], 0);
            if (hasNormals) Raylib.UpdateMeshBuffer<Vector3>(mesh, 2, dn[..n], 0);
        }
    }

    private void UpdateInPlace(EngineMesh source)
    {
        var triangles = source.TriangleSpan;
        var chunks = _parts.Count == 1 ? null : MeshChunker.Split(source.VertexCount, triangles);
        for (int p = 0; p < _parts.Count; p++)
        {
            // This copies the struct, but its pointers still lead to the same native arrays, so
            // nothing is stored back.
            var (mesh, sources) = _parts[p];
            Fill(ref mesh, source, sources);
            int n = mesh.VertexCount;
            Raylib.UpdateMeshBuffer<Vector3>(mesh, 0, mesh.VerticesAs<Vector3>()[..n], 0);
            Raylib.UpdateMeshBuffer<Vector2>(mesh, 1, mesh.TexCoordsAs<Vector2>()[..n], 0);
            Raylib.UpdateMeshBuffer<Vector3>(mesh, 2, mesh.NormalsAs<Vector3>()[..n], 0);
            Raylib.UpdateMeshBuffer<Color>(mesh, 3, mesh.ColorsAs<Color>()[..n], 0);
            Raylib.UpdateMeshBuffer<Vector2>(mesh, 5, mesh.TexCoords2As<Vector2>()[..n], 0);
            var indices = mesh.IndicesAs<ushort>()[..(mesh.TriangleCount * 3)];
            if (chunks is null)
            {
                // A single part takes the engine's indices unremapped, which relies on its
                // vertices being in engine order.
                for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)triangles[i];
                SceneSpace.CopyTriangles(indices, indices);
            }
            else
            {
                SceneSpace.CopyTriangles(chunks[p].Indices, indices);
            }

            Raylib.UpdateMeshBuffer<ushort>(mesh, 6, indices, 0);
        }
    }

    /// <summary>
    /// An attribute whose length differs from the vertex count is replaced by a default: up normal,
    /// zero UV, white.
    /// </summary>
    private static void Fill(ref Mesh mesh, EngineMesh source, int[] sources)
    {
        var v = source.VertexSpan;
        var nrm = source.NormalSpan;
        var uv = source.UVSpan;
        var uv2 = source.UV2Span;
        var col = source.ColorSpan;
        var dv = mesh.VerticesAs<Vector3>();
        var dn = mesh.NormalsAs<Vector3>();
        var duv = mesh.TexCoordsAs<Vector2>();
        var duv2 = mesh.TexCoords2As<Vector2>();
        var dc = mesh.ColorsAs<Color>();
        for (int i = 0; i < sources.Length; i++)
        {
            int s = sources[i];
            dv[i] = v[s];
            dn[i] = nrm.Length == v.Length ? nrm[s] : Vector3.UnitY;
            duv[i] = uv.Length == v.Length ? uv[s] : Vector2.Zero;
            // Falls back to the first UV set, so duv[i] must be written first.
            duv2[i] = uv2.Length == v.Length ? uv2[s] : duv[i];
            dc[i] = col.Length == v.Length ? RaylibRenderer.ToRaylib(col[s]) : Color.White;
        }
    }

    private void Release()
    {
        foreach (var (mesh, _) in _parts) Raylib.UnloadMesh(mesh);
        // Clearing keeps a second Dispose from unloading the same meshes again.
        _parts.Clear();
    }

    public void Dispose() => Release();
}
