using System.Runtime.InteropServices;

namespace Highball.Engine.Replay;

/// <summary>
/// The 64-bit FNV-1a hash, fed piece by piece. Stable across runs, machines and processes (unlike
/// <see cref="HashCode"/>), so a hash written to a file can be compared in another process.
/// </summary>
public struct Fnv1a64
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _value;
    private bool _started;

    public readonly ulong Value => _started ? _value : OffsetBasis;

    public void Add(ReadOnlySpan<byte> bytes)
    {
        ulong h = Value;
        foreach (byte b in bytes)
        {
            h ^= b;
            h *= Prime;
        }

        _value = h;
        _started = true;
    }

    public void Add(int value) => Add(MemoryMarshal.AsBytes(new ReadOnlySpan<int>(ref value)));

    public void Add(uint value) => Add(MemoryMarshal.AsBytes(new ReadOnlySpan<uint>(ref value)));

    /// <summary>Adds the float's bit pattern (so -0 and 0 differ, and every NaN payload is kept as it is).</summary>
    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public void Add(bool value) => Add(value ? 1 : 0);

    /// <summary>Adds the text's UTF-16 code units after its length, so "ab"+"c" and "a"+"bc" differ.</summary>
    public void Add(string value)
    {
        Add(value.Length);
        Add(MemoryMarshal.AsBytes(value.AsSpan()));
    }

    public static ulong Of(ReadOnlySpan<byte> bytes)
    {
        var h = new Fnv1a64();
        h.Add(bytes);
        return h.Value;
    }
}
