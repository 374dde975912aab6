namespace Highball.Desktop.Tests.Window;

public sealed class ColourfulnessTests
{
    private static byte[] Picture(params (byte R, byte G, byte B)[] pixels) => pixels.SelectMany(p => new[] { p.R, p.G, p.B }).ToArray();

    public static TheoryData<(byte, byte, byte)[], double, double> Cases => new()
    {
        // Greys of any brightness carry no colour at all.
        { [(0, 0, 0), (128, 128, 128), (255, 255, 255), (40, 40, 40)], 0, 0 },
        // One flat red: no spread, only the mean term (0.3 × |(255, 127.5)|) and full saturation.
        { [(255, 0, 0), (255, 0, 0), (255, 0, 0), (255, 0, 0)], 0.3 * Math.Sqrt(255 * 255 + 127.5 * 127.5), 1 },
        // Red beside green: the means cancel on the red–green axis, the spread is all of it.
        { [(255, 0, 0), (0, 255, 0), (255, 0, 0), (0, 255, 0)], 255 + 0.3 * 127.5, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Measure_KnownPictures_GivesTheirColourfulnessAndSaturation((byte, byte, byte)[] pixels, double m, double saturation)
    {
        var (gotM, gotSat) = Colourfulness.Measure(Picture(pixels), 2, 0, 0, 2, 2);
        Assert.Equal(m, gotM, 3);
        Assert.Equal(saturation, gotSat, 3);
    }

    [Fact]
    public void Measure_OnlyReadsTheRegion()
    {
        // A 3 × 1 picture: grey, red, grey; the region x = 1 alone is pure red.
        var rgb = Picture((90, 90, 90), (255, 0, 0), (90, 90, 90));
        Assert.Equal(1, Colourfulness.Measure(rgb, 3, 1, 0, 2, 1).Saturation, 6);
        Assert.Equal(0, Colourfulness.Measure(rgb, 3, 0, 0, 1, 1).Saturation, 6);
        Assert.Throws<ArgumentException>(() => Colourfulness.Measure(rgb, 3, 1, 0, 1, 1));
    }
}
