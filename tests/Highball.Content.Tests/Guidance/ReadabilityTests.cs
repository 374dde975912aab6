using Highball.Content.Guidance;
using Highball.Engine.Core;

namespace Highball.Content.Tests.Guidance;

public class ReadabilityTests
{
    public static TheoryData<string, Color, Color, double> KnownPairs => new()
    {
        { "black on white", Color.Black, Color.White, 21.0 },
        { "white on white", Color.White, Color.White, 1.0 },
        // The old failure banner: red text straight on the teal wall.
        { "old failure banner on the wall colour", new Color(0.85f, 0.2f, 0.2f), new Color(0.44f, 0.62f, 0.68f), 1.61 },
        { "mid grey on black", new Color(0.5f, 0.5f, 0.5f), Color.Black, 5.28 },
    };

    [Theory]
    [MemberData(nameof(KnownPairs))]
    public void Contrast_MatchesTheGuidelinesFormula(string pair, Color a, Color b, double expected)
    {
        Assert.True(Math.Abs(Readability.Contrast(a, b) - expected) < 0.02, $"{pair}: {Readability.Contrast(a, b):0.###}");
        Assert.Equal(Readability.Contrast(a, b), Readability.Contrast(b, a), 9);
    }

    [Fact]
    public void EveryPlateStyle_KeepsItsTextAboveTheFloor_OverBlackAndOverWhite()
    {
        foreach (var style in TextPlates.All)
        {
            double worst = Readability.WorstContrast(style.Text, style.Plate);
            Assert.True(worst >= Readability.MinimumContrast, $"{style.Name}: {worst:0.00} : 1");
        }
    }

    [Fact]
    public void ATranslucentPlate_IsJudgedOverWhatShowsThroughIt()
    {
        // Grey text on a faint white plate reads on white but not on black.
        var plate = new Color(1f, 1f, 1f, 0.3f);
        var text = new Color(0.45f, 0.45f, 0.45f);
        Assert.True(Readability.Contrast(text, Readability.Over(plate, Color.White)) > 4.5);
        Assert.True(Readability.WorstContrast(text, plate) < 4.5);
    }
}
