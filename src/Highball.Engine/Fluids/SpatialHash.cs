using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Highball.Engine.Fluids;

/// <summary>
/// A dense grid of cells one smoothing length wide over the particles' bounding box, rebuilt each substep by a
/// stable counting sort that also reorders the particles by cell (<see cref="Positions"/>, <see cref="Order"/>),
/// so a cell's particles and most of a particle's neighbours sit next to each other in memory. Each sorted slot
/// gets a flat neighbour list of sorted slots, in a fixed scan order (rows of cells, each row's particles in
/// sorted order): the solver's sums run over it in that order, whatever the thread count. The grid is capped in
/// size: particles beyond it are clamped into its border cells, which keeps every true neighbour in an adjacent
/// cell (clamping never moves two cells further apart), at the cost of crowded border cells.
/// </summary>
internal sealed class SpatialHash
{
    public const int MaxNeighbours = 64;
    private const int MaxCellsPerAxis = 128;
    private const int MaxCells = 1 << 20;

    private int[] _cellStart = [];
    private int[] _particleCell = [];
    private int[] _neighbours = [];
    private int[] _neighbourCount = [];
    private Vector3 _origin;
    private float _inverseCell;
    private int _nx, _ny, _nz;
    private float _radiusSquared, _reachCells;
    private bool _trim;

    // The built positions again, one array per axis (eight floats of padding), for the eight-wide distance test.
    private float[] _x = [], _y = [], _z = [];

    /// <summary>Positions by sorted slot: a copy the solver then moves in place (the cells stay as built).</summary>
    public Vector3[] Positions = [];

    /// <summary>For each sorted slot, the place in the input it came from.</summary>
    public int[] Order = [];

    /// <summary>For each place in the input, its sorted slot.</summary>
    public int[] SlotOf = [];

    /// <summary>
    /// One float per neighbour entry for the solver's per-pair cache, in blocks of eight sorted slots: entry k of
    /// slot s sits at <see cref="PairAt"/>(s, k), so the eight slots' k-th entries are adjacent.
    /// </summary>
    public float[] PairScratch = [];

    /// <summary>Sorts <paramref name="positions"/> (bounded by <paramref name="min"/>, <paramref name="max"/>) into cells of <paramref name="cellSize"/>.</summary>
    public void Build(ReadOnlySpan<Vector3> positions, Vector3 min, Vector3 max, float cellSize)
    {
        int n = Layout(positions.Length, min, max, cellSize);
        int cells = _nx * _ny * _nz;
        var cellStart = _cellStart.AsSpan(0, cells + 1);
        cellStart.Clear();
        var particleCell = _particleCell.AsSpan(0, n);
        for (int a = 0; a < n; a++)
        {
            int cell = CellOf(positions[a]);
            particleCell[a] = cell;
            cellStart[cell + 1]++;
        }

        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        // Fill from each cell's start; the starts move and are restored afterwards.
        for (int a = 0; a < n; a++) Place(a, cellStart[particleCell[a]]++, positions[a]);
        for (int c = cells; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
    }

    /// <summary>Most counters the split sort keeps (parts × cells); beyond it, fewer parts.</summary>
    private const int MaxPartCounters = 1 << 20;

    /// <summary>
    /// As <see cref="Build"/>, in <paramref name="parts"/> runs of the input that several threads may take: each
    /// part's cells are counted, the counts give every part its own place in each cell (earlier parts first, as
    /// one pass in input order would), and each part places its particles. <paramref name="run"/> calls its body
    /// once for every part (in any order, on any threads) and returns when all are done. The result is
    /// <see cref="Build"/>'s to the bit. Returns the parts used (fewer for a very large grid).
    /// </summary>
    public int Build(Vector3[] positions, int count, Vector3 min, Vector3 max, float cellSize, int parts, Action<int, Action<int>> run)
    {
        int n = Layout(count, min, max, cellSize);
        int cells = _nx * _ny * _nz;
        parts = Math.Clamp(Math.Min(parts, MaxPartCounters / cells), 1, Math.Max(1, n));
        if (_partCounts.Length < parts * cells) _partCounts = new int[Math.Max(parts * cells, _partCounts.Length * 2)];
        _source = positions;
        _count = n;
        _parts = parts;
        run(parts, _countPart ??= CountPart);
        int start = 0;
        var partCounts = _partCounts;
        for (int c = 0; c < cells; c++)
        {
            _cellStart[c] = start;
            for (int p = 0, at = c; p < parts; p++, at += cells)
            {
                int k = partCounts[at];
                partCounts[at] = start;
                start += k;
            }
        }

        _cellStart[cells] = start;
        run(parts, _placePart ??= PlacePart);
        _source = [];
        return parts;
    }

    private int[] _partCounts = [];
    private Vector3[] _source = [];
    private int _count, _parts;
    private Action<int>? _countPart, _placePart;

    private (int From, int To) PartRange(int part) => ((int)((long)_count * part / _parts), (int)((long)_count * (part + 1) / _parts));

    private void CountPart(int part)
    {
        int cells = _nx * _ny * _nz;
        var counts = _partCounts.AsSpan(part * cells, cells);
        counts.Clear();
        var (from, to) = PartRange(part);
        var positions = _source;
        for (int a = from; a < to; a++)
        {
            int cell = CellOf(positions[a]);
            _particleCell[a] = cell;
            counts[cell]++;
        }
    }

    private void PlacePart(int part)
    {
        int cells = _nx * _ny * _nz;
        var next = _partCounts.AsSpan(part * cells, cells);
        var (from, to) = PartRange(part);
        var positions = _source;
        for (int a = from; a < to; a++) Place(a, next[_particleCell[a]]++, positions[a]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Place(int a, int slot, Vector3 p)
    {
        Order[slot] = a;
        SlotOf[a] = slot;
        Positions[slot] = p;
        _x[slot] = p.X;
        _y[slot] = p.Y;
        _z[slot] = p.Z;
    }

    /// <summary>Sizes the grid over [<paramref name="min"/>, <paramref name="max"/>] and the stores for <paramref name="n"/> particles.</summary>
    private int Layout(int n, Vector3 min, Vector3 max, float cellSize)
    {
        EnsureCapacity(n);
        _inverseCell = 1f / cellSize;
        _origin = min;
        var span = (max - min) * _inverseCell;
        _nx = Axis(span.X);
        _ny = Axis(span.Y);
        _nz = Axis(span.Z);
        // Every particle inside the grid (no axis capped) lets the search skip cells by their distance.
        _trim = float.IsFinite(span.X + span.Y + span.Z) && Math.Max(span.X, Math.Max(span.Y, span.Z)) < MaxCellsPerAxis - 1;
        while ((long)_nx * _ny * _nz > MaxCells)
        {
            _trim = false;
            // Shrink the longest axis: its far particles crowd into the border cells instead.
            if (_nx >= _ny && _nx >= _nz) _nx = Math.Max(1, _nx / 2);
            else if (_ny >= _nz) _ny = Math.Max(1, _ny / 2);
            else _nz = Math.Max(1, _nz / 2);
        }

        int cells = _nx * _ny * _nz;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        return n;
    }

    /// <summary>
    /// Fills the neighbour lists of the sorted slots [<paramref name="from"/>, <paramref name="to"/>), which start
    /// at a whole block of eight (each writes only its own lists), eight candidates at a time when
    /// <paramref name="wide"/> and the processor can. Within a block, the shorter lists are filled up to the
    /// longest with their own slot, so the eight-wide passes read current slots in every lane.
    /// </summary>
    public void FindNeighbours(int from, int to, bool wide)
    {
        bool eightWide = wide && Avx2.IsSupported;
        // Room for a last eight-wide store past a nearly full list.
        Span<int> found = stackalloc int[MaxNeighbours + 8];
        for (int block = from; block < to; block += 8)
        {
            int end = Math.Min(to, block + 8), most = 0;
            for (int s = block; s < end; s++)
            {
                int count = eightWide ? GatherWide(s, found) : Gather(s, found);
                _neighbourCount[s] = count;
                most = Math.Max(most, count);
                ref int list = ref _neighbours[PairAt(s, 0)];
                for (int k = 0; k < count; k++) Unsafe.Add(ref list, 8 * k) = found[k];
            }

            for (int s = block; s < block + 8; s++)
            {
                // A lane past the last particle reads the block's first slot, with no neighbours of its own.
                if (s >= end) _neighbourCount[s] = 0;
                ref int list = ref _neighbours[PairAt(s, 0)];
                for (int k = _neighbourCount[s]; k < most; k++) Unsafe.Add(ref list, 8 * k) = s < end ? s : block;
            }
        }
    }

    /// <summary>Sets the neighbour distance for the next <see cref="FindNeighbours"/>.</summary>
    public void SetRadius(float radius)
    {
        _radiusSquared = radius * radius;
        // In cells, widened a little: a cell is skipped only when clearly out of reach, whatever the rounding.
        _reachCells = _radiusSquared * _inverseCell * _inverseCell * 1.002f + 1e-6f;
    }

    /// <summary>
    /// How far, in cells, a point at <paramref name="u"/> (in cells, inside cell <paramref name="c"/>) is from the
    /// cell <paramref name="k"/> next to it or its own, less a margin for rounding: no particle of that cell is nearer.
    /// </summary>
    private static float Gap(float u, int c, int k) =>
        k < c ? MathF.Max(0f, u - c - TrimMargin) : k > c ? MathF.Max(0f, c + 1 - u - TrimMargin) : 0f;

    private const float TrimMargin = 1e-3f;

    /// <summary>
    /// The first and last cell along x of the row (<paramref name="y"/>, <paramref name="z"/>) that may hold
    /// neighbours of a point at <paramref name="u"/> (in cells) in cell (<paramref name="cx"/>, <paramref name="cy"/>,
    /// <paramref name="cz"/>); false when none can. Cells dropped hold only particles out of reach, so the lists
    /// are the same as from a scan of all three.
    /// </summary>
    private bool RowReach(Vector3 u, int cx, int cy, int cz, int y, int z, ref int x0, ref int x1)
    {
        if (!_trim) return true;
        float gy = Gap(u.Y, cy, y), gz = Gap(u.Z, cz, z);
        float yz = gy * gy + gz * gz;
        if (yz >= _reachCells) return false;
        if (x0 < cx && Square(Gap(u.X, cx, x0)) + yz >= _reachCells) x0 = cx;
        if (x1 > cx && Square(Gap(u.X, cx, x1)) + yz >= _reachCells) x1 = cx;
        return true;
    }

    private static float Square(float v) => v * v;

    /// <summary>
    /// The store of every slot's neighbour list (sorted slots, nearest cells' rows first), laid out as
    /// <see cref="PairScratch"/>: entry k of slot s at <see cref="PairAt"/>(s, k).
    /// </summary>
    public int[] NeighbourLists => _neighbours;

    /// <summary>Where entry <paramref name="k"/> of sorted slot <paramref name="s"/> sits in <see cref="NeighbourLists"/> and <see cref="PairScratch"/>.</summary>
    public static int PairAt(int s, int k) => (s & ~7) * MaxNeighbours + k * 8 + (s & 7);

    public int NeighbourCount(int s) => _neighbourCount[s];

    /// <summary>Each sorted slot's neighbour count (padded to whole blocks of eight).</summary>
    public int[] NeighbourCounts => _neighbourCount;

    private int Gather(int s, Span<int> found)
    {
        var positions = Positions;
        var p = positions[s];
        float radiusSquared = _radiusSquared;
        var (cx, cy, cz) = Coords(p);
        var u = (p - _origin) * _inverseCell;
        int count = 0;
        ref int list = ref MemoryMarshal.GetReference(found);
        ref int cellStart = ref MemoryMarshal.GetArrayDataReference(_cellStart);
        ref var first = ref MemoryMarshal.GetArrayDataReference(positions);
        for (int z = Math.Max(cz - 1, 0); z <= Math.Min(cz + 1, _nz - 1); z++)
            for (int y = Math.Max(cy - 1, 0); y <= Math.Min(cy + 1, _ny - 1); y++)
            {
                int x0 = Math.Max(cx - 1, 0), x1 = Math.Min(cx + 1, _nx - 1);
                if (!RowReach(u, cx, cy, cz, y, z, ref x0, ref x1)) continue;
                // The three cells of a row along x are contiguous in the sorted order.
                int row = (z * _ny + y) * _nx;
                for (int t = Unsafe.Add(ref cellStart, row + x0), end = Unsafe.Add(ref cellStart, row + x1 + 1); t < end; t++)
                {
                    // Written always and kept only when near: a branch here would be mispredicted on most candidates.
                    Unsafe.Add(ref list, count) = t;
                    bool near = (t != s) & !(Vector3.DistanceSquared(p, Unsafe.Add(ref first, t)) >= radiusSquared);
                    count += near ? 1 : 0;
                    if (count == MaxNeighbours) goto full;
                }
            }

    full:
        return count;
    }

    /// <summary>
    /// As <see cref="Gather"/>, eight candidates at a time, the near ones packed to the front of each eight
    /// (no branch per neighbour). The squared distance is summed in the same order as
    /// <see cref="Vector3.DistanceSquared"/> ((x² + y²) + z²), so both keep the same neighbours.
    /// </summary>
    private int GatherWide(int s, Span<int> found)
    {
        var p = Positions[s];
        var px = Vector256.Create(p.X);
        var py = Vector256.Create(p.Y);
        var pz = Vector256.Create(p.Z);
        var reach = Vector256.Create(_radiusSquared);
        var lanes = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        var (cx, cy, cz) = Coords(p);
        var u = (p - _origin) * _inverseCell;
        int count = 0;
        ref int list = ref MemoryMarshal.GetReference(found);
        ref int cellStart = ref MemoryMarshal.GetArrayDataReference(_cellStart);
        ref float xs = ref MemoryMarshal.GetArrayDataReference(_x);
        ref float ys = ref MemoryMarshal.GetArrayDataReference(_y);
        ref float zs = ref MemoryMarshal.GetArrayDataReference(_z);
        ref var pack = ref MemoryMarshal.GetArrayDataReference(PackNear);
        for (int z = Math.Max(cz - 1, 0); z <= Math.Min(cz + 1, _nz - 1); z++)
            for (int y = Math.Max(cy - 1, 0); y <= Math.Min(cy + 1, _ny - 1); y++)
            {
                int x0 = Math.Max(cx - 1, 0), x1 = Math.Min(cx + 1, _nx - 1);
                if (!RowReach(u, cx, cy, cz, y, z, ref x0, ref x1)) continue;
                int row = (z * _ny + y) * _nx;
                int end = Unsafe.Add(ref cellStart, row + x1 + 1);
                for (int t = Unsafe.Add(ref cellStart, row + x0); t < end; t += 8)
                {
                    var dx = px - Vector256.LoadUnsafe(ref xs, (nuint)t);
                    var dy = py - Vector256.LoadUnsafe(ref ys, (nuint)t);
                    var dz = pz - Vector256.LoadUnsafe(ref zs, (nuint)t);
                    var d2 = dx * dx + dy * dy + dz * dz;
                    // Not "less than": a NaN distance counts as near, as in the one-at-a-time test.
                    uint near = ~Vector256.GreaterThanOrEqual(d2, reach).ExtractMostSignificantBits() & 0xFFu;
                    int left = end - t;
                    if (left < 8) near &= (1u << left) - 1u;
                    if ((uint)(s - t) < 8u) near &= ~(1u << (s - t));
                    Avx2.PermuteVar8x32(Vector256.Create(t) + lanes, Unsafe.Add(ref pack, near)).StoreUnsafe(ref list, (nuint)count);
                    count += BitOperations.PopCount(near);
                    if (count >= MaxNeighbours) return MaxNeighbours;
                }
            }

        return count;
    }

    /// <summary>For each eight-bit mask, the lanes of its set bits in rising order: a permutation that packs them to the front.</summary>
    private static readonly Vector256<int>[] PackNear = MakePackNear();

    private static Vector256<int>[] MakePackNear()
    {
        var table = new Vector256<int>[256];
        Span<int> lanes = stackalloc int[8];
        for (int mask = 0; mask < 256; mask++)
        {
            lanes.Clear();
            int n = 0;
            for (int lane = 0; lane < 8; lane++)
                if ((mask & (1 << lane)) != 0) lanes[n++] = lane;
            table[mask] = Vector256.Create<int>(lanes);
        }

        return table;
    }

    private void EnsureCapacity(int n)
    {
        if (Order.Length >= n) return;
        int size = Math.Max(n, Order.Length * 2);
        // Whole blocks of eight, so the eight-wide passes may read a last, partly filled block.
        int blocks = (size + 7) & ~7;
        Order = new int[size];
        SlotOf = new int[size];
        // One more than needed: the eight-wide passes read each position as four floats.
        Positions = new Vector3[size + 1];
        _particleCell = new int[size];
        _neighbourCount = new int[blocks];
        _neighbours = new int[blocks * MaxNeighbours];
        PairScratch = new float[blocks * MaxNeighbours];
        _x = new float[size + 8];
        _y = new float[size + 8];
        _z = new float[size + 8];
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
