namespace Highball.Engine.Core;

/// <summary>
/// The game's random numbers: a seedable source owned by the runtime, so a run with a given seed repeats exactly.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed = 12345)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A whole number in [lower, upper); gives lower when upper ≤ lower.</summary>
    public int Range(int lower, int upper) => upper <= lower ? lower : _random.Next(lower, upper);

    /// <summary>A float in [lower, upper].</summary>
    public float Range(float lower, float upper) => lower + (upper - lower) * (float)_random.NextDouble();

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (float)_random.NextDouble();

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
