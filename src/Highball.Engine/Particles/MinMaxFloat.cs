using Highball.Engine.Core;

namespace Highball.Engine.Particles;

/// <summary>A constant (Min == Max) or a value drawn uniformly from [Min, Max] per particle.</summary>
public readonly record struct MinMaxFloat(float Min, float Max)
{
    public static MinMaxFloat Constant(float value) => new(value, value);

    public static MinMaxFloat Range(float min, float max) => new(min, max);

    public static implicit operator MinMaxFloat(float value) => Constant(value);

    public float Evaluate(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
