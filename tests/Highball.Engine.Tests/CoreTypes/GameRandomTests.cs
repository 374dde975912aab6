using Highball.Engine.Core;

namespace Highball.Engine.Tests.CoreTypes;

public class GameRandomTests
{
    [Fact]
    public void Range_IsLowerInclusiveUpperExclusive_AndCoversAllValues()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1000; i++)
        {
            int v = r.Range(0, 6);
            Assert.InRange(v, 0, 5);
            seen.Add(v);
        }

        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void SameSeed_SameSequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 50; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Fact]
    public void EmptyRange_GivesLower()
    {
        Assert.Equal(3, new GameRandom().Range(3, 3));
    }
}
