using System.Numerics;
using Highball.Engine.Core;
using EngineColor = Highball.Engine.Core.Color;
using EngineMesh = Highball.Engine.Rendering.Mesh;

namespace Highball.Desktop.Rendering;

/// <summary>
/// Copies of one small mesh merged into one mesh in world space, rebuilt every frame they are drawn: on the software
/// rasteriser each draw has a fixed cost that outweighs a few triangles, so dozens of glitter pieces drawn one by one
/// cost more than their pixels. Positions and normals are transformed on the CPU; everything else is repeated.
/// </summary>
internal sealed class CopyBatch : IDisposable
{
    private readonly EngineMesh _merged = new("Merged copies") { Dynamic = true };
    private int _copies = -1;
    private EngineMesh? _source;
    private int _sourceVersion = -1;

    public GpuMesh Gpu { get; } = new();

    /// <summary>The frame this batch was last drawn in; batches not drawn for a while are freed.</summary>
    public int LastFrame { get; set; }

    /// <summary>The merged mesh as last filled (world space).</summary>
    public EngineMesh Merged => _merged;

    /// <summary>Rebuilds the merged mesh from <paramref name="source"/> placed at each of <paramref name="worlds"/>; returns whether anything was uploaded.</summary>
    public bool Build(EngineMesh source, IReadOnlyList<Matrix4x4> worlds)
    {
        Fill(source, worlds);
        return Gpu.Sync(_merged);
    }

    /// <summary>The CPU half of <see cref="Build"/>: the merged mesh's vertices for this frame.</summary>
    public void Fill(EngineMesh source, IReadOnlyList<Matrix4x4> worlds)
    {
        int n = source.VertexCount, copies = worlds.Count;
        var v = source.VertexSpan;
        var nrm = source.NormalSpan;
        bool hasNormals = nrm.Length == n;
        if (copies != _copies || !ReferenceEquals(source, _source) || source.Version != _sourceVersion)
        {
            Allocate(source, copies);
        }

        var dv = _merged.WritableVertices;
        var dn = _merged.WritableNormals;
        for (int c = 0; c < copies; c++)
        {
            var world = worlds[c];
            // Normals go by the inverse transpose, so a scaled copy stays lit like the single draw was.
            var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
            int o = c * n;
            for (int i = 0; i < n; i++)
            {
                dv[o + i] = Vector3.Transform(v[i], world);
                if (hasNormals) dn[o + i] = MathX.SafeNormalize(Vector3.TransformNormal(nrm[i], normalMatrix)) is var u && u != Vector3.Zero ? u : Vector3.UnitY;
            }
        }

        _merged.MarkChanged();
    }

    // Topology, texture coordinates and colours only change with the copy count or the source.
    private void Allocate(EngineMesh source, int copies)
    {
        int n = source.VertexCount;
        var tris = source.TriangleSpan;
        var uv = source.UVSpan;
        var uv2 = source.UV2Span;
        var col = source.ColorSpan;
        var triangles = new int[tris.Length * copies];
        var uvs = uv.Length == n ? new Vector2[n * copies] : null;
        var uvs2 = uv2.Length == n ? new Vector2[n * copies] : null;
        var colors = col.Length == n ? new EngineColor[n * copies] : null;
        for (int c = 0; c < copies; c++)
        {
            int o = c * n;
            for (int t = 0; t < tris.Length; t++) triangles[c * tris.Length + t] = tris[t] + o;
            if (uvs is not null) uv.CopyTo(uvs.AsSpan(o, n));
            if (uvs2 is not null) uv2.CopyTo(uvs2.AsSpan(o, n));
            if (colors is not null) col.CopyTo(colors.AsSpan(o, n));
        }

        _merged.SetData(new Vector3[n * copies], triangles, new Vector3[n * copies], uvs, uvs2, colors);
        _copies = copies;
        _source = source;
        _sourceVersion = source.Version;
    }

    public void Dispose() => Gpu.Dispose();
}
