using System.Numerics;
using EngineMaterial = Highball.Engine.Rendering.Material;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>At least this many copies of one mesh with one material in a pass are drawn merged.</summary>
    private const int MinMergedCopies = 8;

    /// <summary>Only small meshes are merged: the CPU transforms every vertex of every copy each frame.</summary>
    private const int MaxMergedVertices = 96;

    private readonly Dictionary<(GpuMesh, ShaderProgram, EngineMaterial?, int), CopyBatch> _batches = [];
    private readonly Dictionary<(GpuMesh, ShaderProgram, EngineMaterial?, int), List<int>> _copyGroups = [];
    private readonly List<Matrix4x4> _copyWorlds = [];
    private readonly List<DrawItem> _kept = [];
    private readonly HashSet<int> _mergedIndices = [];

    // Replaces each group of many copies in the list by one draw of their merged mesh, placed where the nearest
    // copy is for sorting. Copies mirrored by their transform keep their own draws (their winding is reversed).
    private void MergeCopies(List<DrawItem> items, int frame)
    {
        foreach (var group in _copyGroups.Values) group.Clear();
        bool any = false;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Gpu.PartCount != 1 || item.Gpu.Source is not { } mesh || mesh.VertexCount > MaxMergedVertices || mesh.Dynamic) continue;
            if (item.World.GetDeterminant() <= 0f) continue;
            var key = (item.Gpu, item.Program, item.Material, item.Layer);
            if (!_copyGroups.TryGetValue(key, out var list)) _copyGroups[key] = list = [];
            list.Add(i);
            any |= list.Count >= MinMergedCopies;
        }

        if (!any) return;
        var merged = _mergedIndices;
        merged.Clear();
        _kept.Clear();
        foreach (var (key, list) in _copyGroups)
        {
            if (list.Count < MinMergedCopies) continue;
            if (!_batches.TryGetValue(key, out var batch)) _batches[key] = batch = new CopyBatch();
            _copyWorlds.Clear();
            float nearest = float.PositiveInfinity;
            foreach (int i in list)
            {
                _copyWorlds.Add(items[i].World);
                nearest = MathF.Min(nearest, items[i].Distance);
                merged.Add(i);
            }

            if (batch.Build(key.Item1.Source!, _copyWorlds)) UploadsLastFrame++;
            batch.LastFrame = frame;
            _kept.Add(new DrawItem(batch.Gpu, key.Item2, key.Item3, Matrix4x4.Identity, nearest, key.Item4));
        }

        for (int i = 0; i < items.Count; i++)
        {
            if (!merged.Contains(i)) _kept.Add(items[i]);
        }

        items.Clear();
        items.AddRange(_kept);
        _kept.Clear();
    }

    // Batches whose copies are gone (or no longer many) are freed after 60 passes without a draw.
    private void ReleaseIdleBatches(int frame)
    {
        List<(GpuMesh, ShaderProgram, EngineMaterial?, int)>? idle = null;
        foreach (var (key, batch) in _batches)
        {
            if (frame - batch.LastFrame > 60) (idle ??= []).Add(key);
        }

        if (idle is null) return;
        foreach (var key in idle)
        {
            _batches[key].Dispose();
            _batches.Remove(key);
            _copyGroups.Remove(key);
        }
    }

    private void ReleaseAllBatches()
    {
        foreach (var batch in _batches.Values) batch.Dispose();
        _batches.Clear();
        _copyGroups.Clear();
    }
}
