namespace Highball.Engine.Input;

/// <summary>A small set of <see cref="Key"/> values as bits.</summary>
public readonly record struct KeySet(uint Bits)
{
    public bool Contains(Key key) => (Bits & (1u << (int)key)) != 0;

    public KeySet With(Key key) => new(Bits | (1u << (int)key));

    public KeySet Without(Key key) => new(Bits & ~(1u << (int)key));

    public static KeySet Of(params Key[] keys)
    {
        uint bits = 0;
        foreach (var k in keys) bits |= 1u << (int)k;
        return new KeySet(bits);
    }
}
