using System.Numerics;

namespace Highball.Engine.Fluids;

/// <summary>
/// Uniform grid over a hashed table, rebuilt each substep by a counting sort, with a flat neighbour list per
/// particle (indexed by its place in the active list). Hash collisions are filtered by the distance test.
/// </summary>
internal sealed class SpatialHash
{
    private const int MaxNeighbours = 64;

    private int[] _cellStart = [];
    private int[] _cellCount = [];
    private int[] _sorted = [];
    private int[] _particleCell = [];
    private int[] _neighbours = [];
    private int[] _neighbourCount = [];
    private readonly int[] _seen = new int[27];
    private float _inverseCell;
    private int _mask;

    /// <summary>Scratch of one vector per active particle for the solver's Jacobi passes.</summary>
    public Vector3[] Delta = [];

    public void Build(Vector3[] positions, ReadOnlySpan<int> active, float cellSize)
    {
        int n = active.Length;
        int table = 1;
        while (table < n * 2) table <<= 1;
        table = Math.Max(table, 64);
        if (_cellStart.Length != table + 1) { _cellStart = new int[table + 1]; _cellCount = new int[table]; }
        else Array.Clear(_cellCount);
        if (_sorted.Length < n)
        {
            int size = Math.Max(n, _sorted.Length * 2);
            _sorted = new int[size];
            _particleCell = new int[size];
            _neighbourCount = new int[size];
            _neighbours = new int[size * MaxNeighbours];
            Delta = new Vector3[size];
        }

        _mask = table - 1;
        _inverseCell = 1f / cellSize;
        for (int a = 0; a < n; a++)
        {
            int cell = CellOf(positions[active[a]]);
            _particleCell[a] = cell;
            _cellCount[cell]++;
        }

        int sum = 0;
        for (int c = 0; c < table; c++)
        {
            _cellStart[c] = sum;
            sum += _cellCount[c];
        }

        _cellStart[table] = sum;
        Array.Clear(_cellCount);
        for (int a = 0; a < n; a++)
        {
            int cell = _particleCell[a];
            _sorted[_cellStart[cell] + _cellCount[cell]++] = a;
        }
    }

    public void FindNeighbours(Vector3[] positions, ReadOnlySpan<int> active, float radiusSquared)
    {
        for (int a = 0; a < active.Length; a++)
        {
            var p = positions[active[a]];
            var (cx, cy, cz) = Coords(p);
            int count = 0, seen = 0;
            int baseIndex = a * MaxNeighbours;
            for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            for (int dz = -1; dz <= 1; dz++)
            {
                int cell = Hash(cx + dx, cy + dy, cz + dz);
                if (Array.IndexOf(_seen, cell, 0, seen) >= 0) continue;
                _seen[seen++] = cell;
                for (int s = _cellStart[cell], end = _cellStart[cell + 1]; s < end; s++)
                {
                    int b = _sorted[s];
                    if (b == a || count == MaxNeighbours) continue;
                    if (Vector3.DistanceSquared(p, positions[active[b]]) < radiusSquared) _neighbours[baseIndex + count++] = active[b];
                }
            }

            _neighbourCount[a] = count;
        }
    }

    /// <summary>Solver indices of the neighbours of the particle at place <paramref name="a"/> of the active list.</summary>
    public ReadOnlySpan<int> Neighbours(int a) => _neighbours.AsSpan(a * MaxNeighbours, _neighbourCount[a]);

    private (int, int, int) Coords(Vector3 p) =>
        ((int)MathF.Floor(p.X * _inverseCell), (int)MathF.Floor(p.Y * _inverseCell), (int)MathF.Floor(p.Z * _inverseCell));

    private int CellOf(Vector3 p)
    {
        var (x, y, z) = Coords(p);
        return Hash(x, y, z);
    }

    private int Hash(int x, int y, int z) => (int)((uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791) & (uint)_mask);
}
