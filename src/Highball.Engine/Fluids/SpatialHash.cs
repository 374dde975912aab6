using System.Numerics;

namespace Highball.Engine.Fluids;

/// <summary>
/// A dense grid of cells one smoothing length wide over the particles' bounding box, rebuilt each substep by a
/// counting sort, with a flat neighbour list per particle (indexed by its place in the active list). The grid
/// is capped in size: particles beyond it are clamped into its border cells, which keeps every true neighbour
/// in an adjacent cell (clamping never moves two cells further apart), at the cost of crowded border cells.
/// </summary>
internal sealed class SpatialHash
{
    private const int MaxNeighbours = 64;
    private const int MaxCellsPerAxis = 128;
    private const int MaxCells = 1 << 20;

    /// <summary>Particle counts from which the solver's passes run on several threads.</summary>
    public const int ParallelThreshold = 1024;

    private int[] _cellStart = [];
    private int[] _particleCell = [];
    private int[] _sorted = [];
    private Vector3[] _sortedPositions = [];
    private int[] _sortedIndices = [];
    private int[] _neighbours = [];
    private int[] _neighbourCount = [];
    private Vector3 _origin;
    private float _inverseCell;
    private int _nx, _ny, _nz;

    /// <summary>Scratch of one vector per active particle for the solver's Jacobi passes.</summary>
    public Vector3[] Delta = [];

    public void Build(Vector3[] positions, ReadOnlySpan<int> active, float cellSize)
    {
        int n = active.Length;
        EnsureCapacity(n);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (int i in active)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }

        _inverseCell = 1f / cellSize;
        _origin = min;
        var span = (max - min) * _inverseCell;
        _nx = Axis(span.X);
        _ny = Axis(span.Y);
        _nz = Axis(span.Z);
        while ((long)_nx * _ny * _nz > MaxCells)
        {
            // Shrink the longest axis: its far particles crowd into the border cells instead.
            if (_nx >= _ny && _nx >= _nz) _nx = Math.Max(1, _nx / 2);
            else if (_ny >= _nz) _ny = Math.Max(1, _ny / 2);
            else _nz = Math.Max(1, _nz / 2);
        }

        int cells = _nx * _ny * _nz;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);
        for (int a = 0; a < n; a++)
        {
            int cell = CellOf(positions[active[a]]);
            _particleCell[a] = cell;
            _cellStart[cell + 1]++;
        }

        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        // Fill from each cell's start; the starts move and are restored afterwards.
        for (int a = 0; a < n; a++)
        {
            int slot = _cellStart[_particleCell[a]]++;
            _sorted[slot] = a;
            _sortedPositions[slot] = positions[active[a]];
            _sortedIndices[slot] = active[a];
        }

        for (int c = cells; c > 0; c--) _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;
    }

    /// <summary>Fills the neighbour lists; large sets are split across threads (each writes only its own lists).</summary>
    public void FindNeighbours(Vector3[] positions, ReadOnlySpan<int> active, float radiusSquared)
    {
        int n = active.Length;
        if (n >= ParallelThreshold)
        {
            var copy = active.ToArray();
            Parallel.For(0, (n + 255) / 256, chunk =>
            {
                int end = Math.Min(n, (chunk + 1) * 256);
                for (int a = chunk * 256; a < end; a++) Gather(a, positions[copy[a]], radiusSquared);
            });
            return;
        }

        for (int a = 0; a < n; a++) Gather(a, positions[active[a]], radiusSquared);
    }

    /// <summary>Solver indices of the neighbours of the particle at place <paramref name="a"/> of the active list.</summary>
    public ReadOnlySpan<int> Neighbours(int a) => _neighbours.AsSpan(a * MaxNeighbours, _neighbourCount[a]);

    private void Gather(int a, Vector3 p, float radiusSquared)
    {
        var (cx, cy, cz) = Coords(p);
        int x0 = Math.Max(cx - 1, 0), x1 = Math.Min(cx + 1, _nx - 1);
        int count = 0;
        int baseIndex = a * MaxNeighbours;
        for (int z = Math.Max(cz - 1, 0); z <= Math.Min(cz + 1, _nz - 1); z++)
            for (int y = Math.Max(cy - 1, 0); y <= Math.Min(cy + 1, _ny - 1); y++)
            {
                // The three cells of a row along x are contiguous in the sorted order.
                int row = (z * _ny + y) * _nx;
                for (int s = _cellStart[row + x0], end = _cellStart[row + x1 + 1]; s < end; s++)
                {
                    if (_sorted[s] == a) continue;
                    if (Vector3.DistanceSquared(p, _sortedPositions[s]) >= radiusSquared) continue;
                    if (count == MaxNeighbours) break;
                    _neighbours[baseIndex + count++] = _sortedIndices[s];
                }
            }

        _neighbourCount[a] = count;
    }

    private void EnsureCapacity(int n)
    {
        if (_sorted.Length >= n) return;
        int size = Math.Max(n, _sorted.Length * 2);
        _sorted = new int[size];
        _sortedPositions = new Vector3[size];
        _sortedIndices = new int[size];
        _particleCell = new int[size];
        _neighbourCount = new int[size];
        _neighbours = new int[size * MaxNeighbours];
        Delta = new Vector3[size];
    }

    private static int Axis(float cells) =>
        float.IsFinite(cells) ? Math.Clamp((int)cells + 1, 1, MaxCellsPerAxis) : MaxCellsPerAxis;

    private (int, int, int) Coords(Vector3 p)
    {
        var c = (p - _origin) * _inverseCell;
        return (Clamp(c.X, _nx), Clamp(c.Y, _ny), Clamp(c.Z, _nz));
    }

    private static int Clamp(float v, int size) => v >= size ? size - 1 : v > 0f ? (int)v : 0;

    private int CellOf(Vector3 p)
    {
        var (x, y, z) = Coords(p);
        return (z * _ny + y) * _nx + x;
    }
}
