namespace Highball.Engine.Core;

/// <summary>
/// The game's random numbers: a seedable source owned by the runtime, so a run with a given seed repeats exactly.
/// The generator is PCG32 (XSH RR, 64-bit state) written here rather than the runtime's, whose seeded sequences
/// may change between runtime versions: every stored replay depends on these numbers staying as they are.
/// </summary>
public sealed class GameRandom
{
    private const ulong Multiplier = 6364136223846793005UL;

    // The generator's stream (odd increment) is fixed; only the seed picks the sequence.
    private const ulong Stream = 54;
    private const ulong Increment = (Stream << 1) | 1UL;

    private ulong _state;

    public GameRandom(int seed = 12345) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _state = 0;
        NextUInt32();
        _state += unchecked((uint)seed);
        NextUInt32();
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt32()
    {
        ulong old = _state;
        _state = unchecked(old * Multiplier + Increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rotation = (int)(old >> 59);
        return uint.RotateRight(xorShifted, rotation);
    }

    /// <summary>A whole number in [lower, upper), every value equally likely; gives lower when upper ≤ lower.</summary>
    public int Range(int lower, int upper)
    {
        if (upper <= lower) return lower;
        uint span = (uint)((long)upper - lower);
        // Multiply-shift with rejection of the few low products that would favour some values.
        ulong product = (ulong)NextUInt32() * span;
        if ((uint)product < span)
        {
            uint threshold = unchecked(0u - span) % span;
            while ((uint)product < threshold) product = (ulong)NextUInt32() * span;
        }

        return (int)(lower + (long)(product >> 32));
    }

    /// <summary>A float in [lower, upper).</summary>
    public float Range(float lower, float upper) => lower + (upper - lower) * Value();

    /// <summary>A float in [0, 1): 24 random bits, every representable step equally likely.</summary>
    public float Value() => (NextUInt32() >> 8) * (1f / (1 << 24));

    /// <summary>A uniformly distributed point inside the unit sphere.</summary>
    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>A uniformly distributed unit direction.</summary>
    public System.Numerics.Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            float l = v.LengthSquared();
            if (l > 1e-6f) return v / MathF.Sqrt(l);
        }
    }
}
