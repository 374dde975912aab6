using System.Numerics;
using Highball.Engine.Rendering;
using EngineMaterial = Highball.Engine.Rendering.Material;
using EngineTexture = Highball.Engine.Rendering.Texture2D;

namespace Highball.Desktop.Rendering;

/// <summary>
/// The paintable glass's five textures folded into two, so that its fragment stage samples two instead of five (on
/// the software rasteriser each bilinear fetch costs more than the glass's arithmetic): <see cref="Colour"/> holds
/// "_MainTex" times "_MainTex2" where the mask "_LerpTex" is painted; <see cref="Relief"/> holds both normal maps'
/// offsets, each scaled by its layer's bump multiplication and mixed by the mask, in red and green (over
/// ±<see cref="ReliefScale"/>), and the mask itself in blue. Rebuilt on the CPU only when an input's contents or
/// a multiplication changed. A missing texture stands for its sampler's fallback (white colour, empty mask, flat
/// normal); a smaller texture is resampled to the largest one's size. The material packs only when its textures
/// are engine textures of one filter with one scale and offset; otherwise the glass samples its five as they are.
/// </summary>
public sealed class GlassTexturePack
{
    public const string MainTex = "_MainTex";
    public const string MainTex2 = "_MainTex2";
    public const string LerpTex = "_LerpTex";
    public const string BumpMap = "_BumpMap";
    public const string BumpMap2 = "_BumpMap2";

    private static readonly string[] Inputs = [MainTex, MainTex2, LerpTex, BumpMap, BumpMap2];

    private readonly Seen?[] _seen = new Seen?[5];
    private readonly TexelRegion[] _changes = new TexelRegion[32];
    private (float Bump, float Bump2) _reliefScales = (float.NaN, float.NaN);

    /// <summary>The base colour: "_MainTex" × mix(1, "_MainTex2", mask), alpha included.</summary>
    public EngineTexture? Colour { get; private set; }

    /// <summary>xy: the mixed normal-map offset / <see cref="ReliefScale"/> encoded as 0.5 + 0.5 x; z: the mask.</summary>
    public EngineTexture? Relief { get; private set; }

    /// <summary>The largest bump multiplication of the two layers: what a relief of 1 stands for.</summary>
    public float ReliefScale { get; private set; } = 1f;

    /// <summary>The textures' common scale and offset, as "NAME_ST" packs them.</summary>
    public Vector4 ScaleOffset { get; private set; } = new(1f, 1f, 0f, 0f);

    // The packed size (the largest width and height present; 1 × 1 when there is no texture) and the common scale
    // and offset, when the textures agree on filter, scale and offset.
    private static bool TryShape(EngineMaterial material, out int width, out int height, out Vector4 scaleOffset)
    {
        EngineTexture? first = null;
        width = height = 1;
        scaleOffset = new Vector4(1f, 1f, 0f, 0f);
        foreach (var name in Inputs)
        {
            var texture = material.GetTexture(name);
            if (texture is null) continue;
            if (texture is not EngineTexture t) return false;
            var st = MaterialBinder.ScaleOffset(material, name);
            if (first is null)
            {
                first = t;
                scaleOffset = st;
            }
            else if (t.Bilinear != first.Bilinear || st != scaleOffset)
            {
                return false;
            }

            width = Math.Max(width, t.Width);
            height = Math.Max(height, t.Height);
        }

        return true;
    }

    /// <summary>
    /// Brings the packed textures up to date with <paramref name="material"/>; false (and nothing changed) when it
    /// cannot pack. <paramref name="bump"/> and <paramref name="bump2"/> are the layers' bump multiplications.
    /// </summary>
    public bool Update(EngineMaterial material, float bump, float bump2)
    {
        if (!TryShape(material, out int width, out int height, out var scaleOffset)) return false;
        var main = material.GetTexture(MainTex) as EngineTexture;
        var main2 = material.GetTexture(MainTex2) as EngineTexture;
        var mask = material.GetTexture(LerpTex) as EngineTexture;
        var normal = material.GetTexture(BumpMap) as EngineTexture;
        var normal2 = material.GetTexture(BumpMap2) as EngineTexture;
        ScaleOffset = scaleOffset;
        // One wrap mode for all: the mask's, which decides the layer; the others differ from it only within half a
        // texel of the edge.
        var wrap = (mask ?? main ?? main2 ?? normal ?? normal2)?.WrapMode ?? TextureWrapMode.Repeat;
        bool bilinear = (mask ?? main ?? main2 ?? normal ?? normal2)?.Bilinear ?? true;

        // Where, in the packed size, each input changed since the last pack: painting touches a few texels a frame.
        var mainRows = ChangedRows(0, main, width, height);
        var main2Rows = ChangedRows(1, main2, width, height);
        var maskRows = ChangedRows(2, mask, width, height);
        var normalRows = ChangedRows(3, normal, width, height);
        var normal2Rows = ChangedRows(4, normal2, width, height);

        var colour = Target(Colour, width, height, wrap, bilinear, "Glass colour");
        var colourRows = ReferenceEquals(colour, Colour) ? mainRows.Union(main2Rows).Union(maskRows) : TexelRegion.All(height);
        Colour = colour;
        if (!colourRows.IsEmpty)
        {
            PackColour(colour, Sized(0, main), Sized(1, main2), Sized(2, mask), (colourRows.RowStart, Math.Min(colourRows.RowEnd, height)));
        }

        var relief = Target(Relief, width, height, wrap, bilinear, "Glass relief");
        var reliefRows = ReferenceEquals(relief, Relief) && _reliefScales == (bump, bump2) ? normalRows.Union(normal2Rows).Union(maskRows) : TexelRegion.All(height);
        Relief = relief;
        if (!reliefRows.IsEmpty)
        {
            _reliefScales = (bump, bump2);
            ReliefScale = Math.Max(Math.Max(Math.Abs(bump), Math.Abs(bump2)), 1e-6f);
            PackRelief(relief, Sized(3, normal), Sized(4, normal2), Sized(2, mask), bump, bump2, ReliefScale, (reliefRows.RowStart, Math.Min(reliefRows.RowEnd, height)));
        }

        var changed = colourRows.Union(reliefRows);
        if (!changed.IsEmpty)
        {
            Revision++;
            _changes[Revision % _changes.Length] = changed;
        }

        return true;
    }

    /// <summary>Grows with every pack that changed a texel.</summary>
    public int Revision { get; private set; }

    /// <summary>
    /// Where the packed textures changed after <paramref name="revision"/>; every texel when that is further back
    /// than the pack remembers.
    /// </summary>
    public TexelRegion ChangedSince(int revision)
    {
        int height = Colour?.Height ?? 1;
        if (revision > Revision) return TexelRegion.All(height);
        if (Revision - revision >= _changes.Length) return TexelRegion.All(height);
        var region = TexelRegion.None;
        for (int r = revision + 1; r <= Revision; r++) region = region.Union(_changes[r % _changes.Length]);
        return region;
    }

    // Where input i's changes since the last call touch the pack: found by comparing the input with a copy of what
    // was last packed, row by row and, in a changed row, column cell by cell. A new texture or one that went away
    // counts as everything. An input smaller than the pack (the glass's grain, and its mask after a stage change) is
    // resampled here, only in the packed rows its changed rows reach, and its change grows by the cell the
    // resampling reads beside it.
    private TexelRegion ChangedRows(int input, EngineTexture? texture, int width, int height)
    {
        var seen = _seen[input] ??= new Seen();
        bool resampled = texture is not null && (texture.Width != width || texture.Height != height);
        bool copyFits = seen.Copy is not null && seen.Copy.Width == width && seen.Copy.Height == height;
        if (ReferenceEquals(seen.Source, texture) && (texture is null || seen.Version == texture.Version) && (!resampled || copyFits)) return TexelRegion.None;
        bool same = texture is not null && ReferenceEquals(seen.Source, texture) && seen.Words?.Length == texture.PixelWords.Length;
        seen.Source = texture;
        seen.Version = texture?.Version ?? 0;
        if (texture is null)
        {
            seen.Words = null;
            return TexelRegion.All(height);
        }

        var words = texture.PixelWords;
        TexelRegion rows;
        if (!same)
        {
            seen.Words = words.ToArray();
            rows = TexelRegion.All(texture.Height);
        }
        else
        {
            rows = Differing(words, seen.Words!, texture.Width);
            if (!rows.IsEmpty) words[(rows.RowStart * texture.Width)..(rows.RowEnd * texture.Width)].CopyTo(seen.Words.AsSpan(rows.RowStart * texture.Width));
        }

        if (!resampled) return rows;
        if (!copyFits)
        {
            seen.Copy = new EngineTexture(width, height, texture.Name);
            rows = TexelRegion.All(texture.Height);
        }

        var packed = PackedRows((rows.RowStart, rows.RowEnd), texture.Height, height);
        Resample(texture, seen.Copy!, packed);
        return packed.End <= packed.Start ? TexelRegion.None : new TexelRegion(packed.Start, packed.End, rows.Columns).Dilated(0);
    }

    private static TexelRegion Differing(ReadOnlySpan<uint> now, ReadOnlySpan<uint> before, int width)
    {
        int first = -1, last = -1;
        ulong columns = 0;
        for (int y = 0; y < now.Length / width; y++)
        {
            var row = now.Slice(y * width, width);
            var old = before.Slice(y * width, width);
            if (row.SequenceEqual(old)) continue;
            if (first < 0) first = y;
            last = y;
            for (int c = 0; c < TexelRegion.Cells; c++)
            {
                int x0 = (int)((long)c * width / TexelRegion.Cells), x1 = (int)((long)(c + 1) * width / TexelRegion.Cells);
                if (x1 > x0 && !row[x0..x1].SequenceEqual(old[x0..x1])) columns |= 1UL << c;
            }
        }

        return first < 0 ? TexelRegion.None : new TexelRegion(first, last + 1, columns);
    }

    // Packed row y reads source rows around (y + 0.5) · sourceHeight / height − 0.5, one either side; rows at the
    // edge reach the far edge too when the source repeats, so an edge row counts as all rows.
    private static (int Start, int End) PackedRows((int Start, int End) source, int sourceHeight, int height)
    {
        if (source.End <= source.Start) return (0, 0);
        if (source.Start <= 0 || source.End >= sourceHeight) return (0, height);
        float k = height / (float)sourceHeight;
        int start = (int)MathF.Floor((source.Start - 0.5f) * k - 0.5f);
        int end = (int)MathF.Ceiling((source.End + 0.5f) * k - 0.5f) + 1;
        return (Math.Max(0, start), Math.Min(height, end));
    }

    // Bilinear reads at the copy's texel centres, as the sampler would have read the source there (and as
    // Texture2D.GetPixelBilinear reads); the columns' taps and weights are worked out once per call.
    private static void Resample(EngineTexture source, EngineTexture copy, (int Start, int End) rows)
    {
        copy.WrapMode = source.WrapMode;
        int sw = source.Width, w = copy.Width;
        var left = new int[w];
        var right = new int[w];
        var across = new float[w];
        for (int x = 0; x < w; x++)
        {
            float sx = (x + 0.5f) / w * sw - 0.5f;
            int x0 = (int)MathF.Floor(sx);
            across[x] = sx - x0;
            left[x] = EngineTexture.Wrap(x0, sw, source.WrapMode);
            right[x] = EngineTexture.Wrap(x0 + 1, sw, source.WrapMode);
        }

        ForRows(rows, w, (start, end) => ResampleRows(source, copy, left, right, across, start, end));
    }

    private static void ResampleRows(EngineTexture source, EngineTexture copy, int[] left, int[] right, float[] across, int start, int end)
    {
        int sw = source.Width, sh = source.Height, w = copy.Width;
        ReadOnlySpan<uint> from = source.PixelWords;
        var to = copy.PixelWords;
        for (int y = start; y < end; y++)
        {
            float sy = (y + 0.5f) / copy.Height * sh - 0.5f;
            int y0 = (int)MathF.Floor(sy);
            float down = sy - y0;
            var top = from.Slice(EngineTexture.Wrap(y0, sh, source.WrapMode) * sw, sw);
            var bottom = from.Slice(EngineTexture.Wrap(y0 + 1, sh, source.WrapMode) * sw, sw);
            for (int x = 0; x < w; x++)
            {
                uint a = top[left[x]], b = top[right[x]], c = bottom[left[x]], d = bottom[right[x]];
                float fx = across[x];
                uint word = 0;
                for (int shift = 0; shift < 32; shift += 8)
                {
                    float upper = Channel(a, shift) + (Channel(b, shift) - Channel(a, shift)) * fx;
                    float lower = Channel(c, shift) + (Channel(d, shift) - Channel(c, shift)) * fx;
                    word |= (uint)Math.Clamp(MathF.Round(upper + (lower - upper) * down), 0f, 255f) << shift;
                }

                to[y * w + x] = word;
            }
        }
    }

    private static float Channel(uint word, int shift) => (word >> shift) & 0xFF;

    // The input as the pack reads it: itself, or its resampled copy.
    private EngineTexture? Sized(int input, EngineTexture? source) =>
        source is null || _seen[input]?.Copy is not { } copy || (source.Width == copy.Width && source.Height == copy.Height) ? source : copy;

    private static EngineTexture Target(EngineTexture? current, int width, int height, TextureWrapMode wrap, bool bilinear, string name)
    {
        var t = current is not null && current.Width == width && current.Height == height ? current : new EngineTexture(width, height, name);
        t.WrapMode = wrap;
        t.Bilinear = bilinear;
        return t;
    }

    private static void PackColour(EngineTexture into, EngineTexture? main, EngineTexture? main2, EngineTexture? mask, (int Start, int End) rows)
    {
        ForRows(rows, into.Width, (start, end) => PackColourRows(into, main, main2, mask, start, end));
        into.Apply();
    }

    private static void PackColourRows(EngineTexture into, EngineTexture? main, EngineTexture? main2, EngineTexture? mask, int start, int end)
    {
        var output = into.PixelWords;
        ReadOnlySpan<uint> a = main is null ? default : main.PixelWords, b = main2 is null ? default : main2.PixelWords;
        ReadOnlySpan<uint> m = mask is null ? default : mask.PixelWords;
        for (int i = start * into.Width; i < end * into.Width; i++)
        {
            uint ca = a.IsEmpty ? 0xFFFFFFFFu : a[i];
            uint cb = b.IsEmpty ? 0xFFFFFFFFu : b[i];
            int k = m.IsEmpty ? 0 : (int)(m[i] & 0xFF);
            // Most of the glass is unpainted: there the colour is the main texture's.
            if (k == 0)
            {
                output[i] = ca;
                continue;
            }

            uint word = 0;
            for (int shift = 0; shift < 32; shift += 8)
            {
                // a × (1 + (b − 1) k) in bytes: t is 255² at k = 0 and 255 b at k = 1 (a × t < 2²⁴, exact in a float).
                int t = 255 * 255 + ((int)((cb >> shift) & 0xFF) - 255) * k;
                word |= (uint)((int)((ca >> shift) & 0xFF) * t * (1f / 65025f) + 0.5f) << shift;
            }

            output[i] = word;
        }
    }

    private static void PackRelief(EngineTexture into, EngineTexture? normal, EngineTexture? normal2, EngineTexture? mask, float bump, float bump2, float scale, (int Start, int End) rows)
    {
        // A missing normal map is flat: its layer adds no offset, as the unpacked shader skips it.
        float k1 = normal is null ? 0f : bump / scale, k2 = normal2 is null ? 0f : bump2 / scale;
        // Where the mask is empty only the first layer counts, and each byte of it encodes the same way.
        var firstLayer = new uint[256];
        for (int v = 0; v < 256; v++) firstLayer[v] = Encode(Offset((uint)v, 0) * k1);
        ForRows(rows, into.Width, (start, end) => PackReliefRows(into, normal, normal2, mask, k1, k2, firstLayer, start, end));
        into.Apply();
    }

    private static void PackReliefRows(EngineTexture into, EngineTexture? normal, EngineTexture? normal2, EngineTexture? mask, float k1, float k2, uint[] firstLayer, int start, int end)
    {
        var output = into.PixelWords;
        ReadOnlySpan<uint> n1 = normal is null ? default : normal.PixelWords, n2 = normal2 is null ? default : normal2.PixelWords;
        ReadOnlySpan<uint> m = mask is null ? default : mask.PixelWords;
        for (int i = start * into.Width; i < end * into.Width; i++)
        {
            uint w = m.IsEmpty ? 0u : m[i] & 0xFF;
            uint p = n1.IsEmpty ? 0u : n1[i], q = n2.IsEmpty ? 0u : n2[i];
            if (w == 0)
            {
                output[i] = firstLayer[(int)(p & 0xFF)] | firstLayer[(int)((p >> 8) & 0xFF)] << 8 | 0xFF000000u;
                continue;
            }

            float t = w / 255f;
            float x = Offset(p, 0) * k1 * (1f - t) + Offset(q, 0) * k2 * t;
            float y = Offset(p, 8) * k1 * (1f - t) + Offset(q, 8) * k2 * t;
            output[i] = Encode(x) | Encode(y) << 8 | w << 16 | 0xFF000000u;
        }
    }

    // Rows [start, end) in bands on the thread pool once they are enough to pay for it: a stage that changes the
    // whole mask every frame repacks all of it, several milliseconds on one core. Each row depends only on the
    // inputs, so the result is the same however the rows are split.
    private static void ForRows((int Start, int End) rows, int width, Action<int, int> body)
    {
        const int BandRows = 32;
        const long ParallelTexels = 64 * 1024;
        int count = rows.End - rows.Start;
        if (count <= 0) return;
        if ((long)count * width < ParallelTexels)
        {
            body(rows.Start, rows.End);
            return;
        }

        int bands = (count + BandRows - 1) / BandRows;
        Parallel.For(0, bands, b => body(rows.Start + b * BandRows, Math.Min(rows.End, rows.Start + (b + 1) * BandRows)));
    }

    private static float Offset(uint word, int shift) => ((word >> shift) & 0xFF) / 255f * 2f - 1f;

    private static uint Encode(float v) => (uint)Math.Clamp(MathF.Round((v * 0.5f + 0.5f) * 255f), 0f, 255f);

    // An input as last packed.
    private sealed class Seen
    {
        public EngineTexture? Source;
        public int Version;
        public uint[]? Words;
        public EngineTexture? Copy;
    }
}
