using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Game.Director;

namespace Highball.Game.Tests.Director;

public sealed class CleaningSweepTests
{
    private const int W = DirectorFixture.Size;

    // T, sweeping from the top (runs 0 and 2) or climbing (run 1), first and last row written.
    public static readonly TheoryData<float, bool, int, int> Bands = new()
    {
        { 0.5f, true, 96, 127 },
        { 0f, true, 224, 255 },
        { 0.25f, false, 32, 63 },
        { 0.5f, false, 96, 127 },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Band_Writes32RowsBelowItsTop_ColumnsAcrossTheWholeWidth(float T, bool fromTop, int first, int last)
    {
        var (material, target) = Target();
        var source = DirectorFixture.Pattern(W, 0.5f);

        GlobalManager.SweepBand(material, "_BumpMap2", source, T, sourceScale: 0, fromTop);

        Assert.Equal(1, target.Version);
        for (int y = 0; y < W; y++)
        {
            bool inBand = y >= Math.Clamp(first, 0, W - 1) && y <= Math.Clamp(last, 0, W - 1);
            foreach (int x in new[] { 0, 77, W - 1 })
            {
                var c = target.GetPixel(x, y);
                if (!inBand) Assert.Equal(0f, c.A);
                else if (first >= 0 && last < W) Assert.Equal(source.GetPixel(x, y), c);
            }
        }
    }

    // Before the sweep (T < 0) the band lies above the top and parks on the top row; after it (T > 1) on row 0.
    [Theory]
    [InlineData(-0.5f, true, W - 1)]
    [InlineData(1.5f, true, 0)]
    [InlineData(-0.5f, false, 0)]
    [InlineData(1.5f, false, W - 1)]
    public void BandOutsideTheTexture_LandsOnTheNearestEdgeRow(float T, bool fromTop, int edgeRow)
    {
        var (material, target) = Target();
        GlobalManager.SweepBand(material, "_BumpMap2", DirectorFixture.Pattern(W, 0.5f), T, sourceScale: 0, fromTop);

        for (int y = 0; y < W; y++)
        {
            Assert.Equal(y == edgeRow ? 1f : 0f, target.GetPixel(5, y).A);
        }

        Assert.Equal(0.5f, target.GetPixel(5, edgeRow).R, 2);
    }

    [Fact]
    public void LargerSource_IsSampledAtTheWidthRatio()
    {
        var (material, target) = Target();
        var source = DirectorFixture.Pattern(W * 2, 0.5f);
        GlobalManager.SweepBand(material, "_BumpMap2", source, 0.5f, sourceScale: -1, fromTop: true);
        Assert.Equal(source.GetPixel(2 * 40, 2 * 100), target.GetPixel(40, 100));
    }

    [Fact]
    public void StickBand_ClimbsFromRowZero_AsTheSweepRunsPastOne()
    {
        var (material, target) = Target();
        var source = DirectorFixture.Pattern(W * 4, 0.5f);
        // W − ((1 − T) + 1)·W at T = 1.5 is W/2: rows 96..127, read at 4× the pixel position.
        GlobalManager.SweepBand(material, "_BumpMap2", source, 1.5f, sourceScale: 4, fromTop: false, stickClimb: true);
        Assert.Equal(source.GetPixel(4 * 9, 4 * 100), target.GetPixel(9, 100));
        Assert.Equal(0f, target.GetPixel(9, 95).A);
        Assert.Equal(0f, target.GetPixel(9, 128).A);
    }

    [Fact]
    public void MissingTarget_IsSkipped()
    {
        var material = new Material("Highball/PaintableGlass");
        GlobalManager.SweepBand(material, "_LerpTex", DirectorFixture.Pattern(W, 0.5f), 0.5f, sourceScale: -1, fromTop: true);
        Assert.Null(material.GetTexture("_LerpTex"));
    }

    private static (Material Material, Texture2D Target) Target()
    {
        var target = new Texture2D(W, W) { WrapMode = TextureWrapMode.Clamp };
        var material = new Material("Highball/PaintableGlass");
        material.SetTexture("_BumpMap2", target);
        return (material, target);
    }
}
