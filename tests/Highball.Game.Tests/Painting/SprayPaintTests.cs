using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Game.Painting;

namespace Highball.Game.Tests.Painting;

public class SprayPaintTests
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);
    private static readonly uint White = Texture2D.Pack(Color.White);

    public static TheoryData<float, float, float> Discs => new()
    {
        { 0.5f, 0.5f, 1f },      // a single pixel
        { 0.5f, 0.5f, 2.5f },
        { 0.37f, 0.61f, 6f },    // whole radius: rim pixels exactly at distance R stay out
        { 0.31f, 0.77f, 5.3f },
        { 0.01f, 0.5f, 7f },     // cut at the left edge, no wrap to the right
        { 0.99f, 0.02f, 7f },    // cut at two edges
        { 0.5f, 0.5f, 100f },    // larger than the texture
        { 1.4f, 0.5f, 5f },      // centre off the texture: only the part on it
        { 0.5f, 0.5f, 0f },
        { 0.5f, 0.5f, -3f },
    };

    [Theory]
    [MemberData(nameof(Discs))]
    public void Disc_WritesExactlyThePixelsStrictlyInsideR_CutAtTheEdges(float u, float v, float r)
    {
        var t = new Texture2D(64, 48) { WrapMode = TextureWrapMode.Repeat };
        SprayDisc.Paint(t, u, v, r, White);
        Assert.Equal(PaintFixture.ReferenceDisc(64, 48, u, v, r), PaintFixture.PixelsOf(t, White));
    }

    [Fact]
    public void Disc_OfRadiusOne_IsThePixelDiagonallyPastTheCorner()
    {
        var t = new Texture2D(16, 16);
        SprayDisc.Paint(t, 0.5f, 0.5f, 1f, White);
        Assert.Equal([(8, 8)], PaintFixture.PixelsOf(t, White));
    }

    [Fact]
    public void Spray_PaintsColourAndMask_AtTheHitCoordinate_WithTheSamePixelRadiusInEach()
    {
        using var f = new PaintFixture();
        var target = f.Target(Vector3.Zero, mainWidth: 64, mainHeight: 64, maskSize: 32);
        var (emitter, _) = f.Sprayer(new Vector3(0.125f, -0.25f, -1f), Red, 4f);
        f.Frames();
        emitter.Emit(1);
        f.Frames(12);

        // The ray through (0.125, −0.25) meets the quad at (u, v) = (0.625, 0.25).
        var main = PaintFixture.Tex(target, "_MainTex");
        var mask = PaintFixture.Tex(target, "_LerpTex");
        Assert.Equal(PaintFixture.ReferenceDisc(64, 64, 0.625f, 0.25f, 4f), PaintFixture.PixelsOf(main, Texture2D.Pack(Red)));
        Assert.Equal(PaintFixture.ReferenceDisc(32, 32, 0.625f, 0.25f, 4f), PaintFixture.PixelsOf(mask, White));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void Spray_WithNoRadius_WritesNothing_ButAppliesBothTexturesPerContact(float r)
    {
        using var f = new PaintFixture();
        var target = f.Target(Vector3.Zero);
        var (emitter, _) = f.Sprayer(new Vector3(0f, 0f, -1f), Red, r);
        f.Frames();
        var main = PaintFixture.Tex(target, "_MainTex");
        var mask = PaintFixture.Tex(target, "_LerpTex");
        var (mainBefore, maskBefore) = (main.Version, mask.Version);
        var pixels = main.PixelWords.ToArray();
        emitter.Emit(3);
        f.Frames(12);

        Assert.Equal(pixels, main.PixelWords.ToArray());
        Assert.Empty(PaintFixture.PixelsOf(mask, White));
        Assert.Equal((mainBefore + 3, maskBefore + 3), (main.Version, mask.Version));
    }

    [Fact]
    public void Spray_OnAnObjectWithoutTheTextureSet_IsIgnored()
    {
        using var f = new PaintFixture();
        var target = f.Target(Vector3.Zero, paintable: false);
        var (emitter, _) = f.Sprayer(new Vector3(0f, 0f, -1f), Red, 5f);
        f.Frames();
        var main = (Texture2D)target.GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture("_MainTex")!;
        int version = main.Version;
        emitter.Emit(2);
        f.Frames(12);

        Assert.Empty(PaintFixture.PixelsOf(main, Texture2D.Pack(Red)));
        Assert.Equal(version, main.Version);
        Assert.Equal(0, f.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void TwoEmitters_InOneFrame_ShareTheBuffer_AndEachPaintsOnlyItsOwnContacts()
    {
        using var f = new PaintFixture();
        var left = f.Target(new Vector3(-2f, 0f, 0f), name: "Left");
        var right = f.Target(new Vector3(2f, 0f, 0f), name: "Right");
        var (a, _) = f.Sprayer(new Vector3(-2.25f, 0f, -1f), Red, 3f);
        var (b, _) = f.Sprayer(new Vector3(2.25f, 0.25f, -1f), Blue, 2f);
        f.Frames();
        a.Emit(4);
        b.Emit(1);
        f.Frames(12);

        Assert.Equal(PaintFixture.ReferenceDisc(64, 64, 0.25f, 0.5f, 3f), PaintFixture.PixelsOf(PaintFixture.Tex(left, "_MainTex"), Texture2D.Pack(Red)));
        Assert.Empty(PaintFixture.PixelsOf(PaintFixture.Tex(left, "_MainTex"), Texture2D.Pack(Blue)));
        Assert.Equal(PaintFixture.ReferenceDisc(64, 64, 0.75f, 0.75f, 2f), PaintFixture.PixelsOf(PaintFixture.Tex(right, "_MainTex"), Texture2D.Pack(Blue)));
        Assert.Empty(PaintFixture.PixelsOf(PaintFixture.Tex(right, "_MainTex"), Texture2D.Pack(Red)));
    }

    [Fact]
    public void Spray_IntoAnotherProperty_LeavesTheColourTextureAlone()
    {
        using var f = new PaintFixture();
        var target = f.Target(Vector3.Zero);
        target.GetComponent<ReTexture>()!.backupTexture =
            [.. target.GetComponent<ReTexture>()!.backupTexture, new BackupTexture { DifTextureName = "_BumpMap2", DifColorName = "_BumpColor2" }];
        var (emitter, _) = f.Sprayer(new Vector3(0f, 0f, -1f), Red, 3f, "_BumpMap2");
        f.Frames();
        emitter.Emit(1);
        f.Frames(12);

        Assert.Empty(PaintFixture.PixelsOf(PaintFixture.Tex(target, "_MainTex"), Texture2D.Pack(Red)));
        Assert.Equal(PaintFixture.ReferenceDisc(256, 256, 0.5f, 0.5f, 3f), PaintFixture.PixelsOf(PaintFixture.Tex(target, "_BumpMap2"), Texture2D.Pack(Red)));
    }
}
