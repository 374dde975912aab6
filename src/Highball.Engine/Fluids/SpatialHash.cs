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
    private Vector3[] _sortedPositions = [];
    private int[] _sortedIndices = [];
    private int[] _particleCell = [];
    private int[] _neighbours = [];
    private int[] _neighbourCount = [];
    private float _inverseCell;
    private int _shift;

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
            _sortedPositions = new Vector3[size];
            _sortedIndices = new int[size];
            _particleCell = new int[size];
            _neighbourCount = new int[size];
            _neighbours = new int[size * MaxNeighbours];
            Delta = new Vector3[size];
        }

        _shift = 32 - System.Numerics.BitOperations.Log2((uint)table);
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
            int slot = _cellStart[cell] + _cellCount[cell]++;
            _sorted[slot] = a;
            _sortedPositions[slot] = positions[active[a]];
            _sortedIndices[slot] = active[a];
        }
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
                Span<int> seen = stackalloc int[27];
                int end = Math.Min(n, (chunk + 1) * 256);
                for (int a = chunk * 256; a < end; a++) Gather(a, positions[copy[a]], radiusSquared, seen);
            });
            return;
        }

        Span<int> seenCells = stackalloc int[27];
        for (int a = 0; a < n; a++) Gather(a, positions[active[a]], radiusSquared, seenCells);
    }

    /// <summary>Particle counts from which the solver's passes run on several threads.</summary>
    public const int ParallelThreshold = 1024;

    private void Gather(int a, Vector3 p, float radiusSquared, Span<int> seen)
    {
        var (cx, cy, cz) = Coords(p);
        int count = 0, seenCount = 0;
        int baseIndex = a * MaxNeighbours;
        for (int dx = -1; dx <= 1; dx++)
        for (int dy = -1; dy <= 1; dy++)
        for (int dz = -1; dz <= 1; dz++)
        {
            int cell = Hash(cx + dx, cy + dy, cz + dz);
            if (seen[..seenCount].Contains(cell)) continue;
            seen[seenCount++] = cell;
            for (int s = _cellStart[cell], end = _cellStart[cell + 1]; s < end && count < MaxNeighbours; s++)
            {
                if (_sorted[s] == a) continue;
                if (Vector3.DistanceSquared(p, _sortedPositions[s]) < radiusSquared) _neighbours[baseIndex + count++] = _sortedIndices[s];
            }
        }

        _neighbourCount[a] = count;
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

    // Fibonacci hashing of the mixed coordinates: the top bits are well spread even for small neighbouring cells.
    private int Hash(int x, int y, int z) => (int)(((uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791) * 2654435761u) >> _shift);
}
