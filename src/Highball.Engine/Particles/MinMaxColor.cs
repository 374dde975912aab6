using Highball.Engine.Core;

namespace Highball.Engine.Particles;

/// <summary>A constant colour (Min == Max) or one drawn between two colours (one random blend for all channels).</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public static MinMaxColor Constant(Color value) => new(value, value);

    public static MinMaxColor Range(Color min, Color max) => new(min, max);

    public static implicit operator MinMaxColor(Color value) => Constant(value);

    public Color Evaluate(GameRandom random)
    {
        if (Min == Max) return Min;
        float t = random.Value();
        return Min + (Max - Min) * t;
    }
}
