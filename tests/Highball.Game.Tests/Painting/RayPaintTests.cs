/*
 * Checks RayPaint's strokes pixel by pixel: where the footprint lands, how the curve weights it,
 * what each WaterX mode touches, and what happens at texture edges. Each test builds a quad with
 * PaintFixture, runs one frame so that ReTexture puts its working copies on the material, and only
 * then adds a brush at z = −1 facing the quad. Every later frame is one more stroke tick, so the
 * frame count decides both the blended values and the expected texture versions.
 */
using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Painting;

namespace Highball.Game.Tests.Painting;

public class RayPaintTests
{
    // 1 at the centre down to 0 at twice the radius: corner pixels (e up to √2) still get a weight.
    private static readonly AnimationCurve Falloff = AnimationCurve.Linear(0f, 1f, 2f, 0f);

    /// <summary>
    /// The brush does nothing until the next frame, so a test can read pixels or versions after
    /// creating its target and still have the state before the stroke. Without a colour or curve it
    /// paints white with Falloff.
    /// </summary>
    private static RayPaint Brush(PaintFixture f, Vector3 at, float r, WaterX mode, Color? color = null, AnimationCurve? curve = null)
    {
        var b = f.Scene.CreateObject("Brush").AddComponent<RayPaint>();
        b.Transform.Position = at;
        b.textureR = r;
        b.watertype = mode;
        b.color = color ?? Color.White;
        b.textureRCurve = curve ?? Falloff;
        return b;
    }

    [Fact]
    public void Stroke_LandsAtTheHitCoordinate_WithTheFalloffProfile_OnASquareFootprint()
    {
        using var f = new PaintFixture();
        var target = f.Target(Vector3.Zero);
        f.Frames();
        // Through world (0.1, 0.2): (u, v) = (0.6, 0.7); R = 2.5 puts the 5 × 5 footprint's corner at ⌊38.4 − 2.5⌋, ⌊44.8 − 2.5⌋.
        var brush = Brush(f, new Vector3(0.1f, 0.2f, -1f), 2.5f, WaterX.color);
        f.Frames();
        brush.Enabled = false;

        AssertFootprint(PaintFixture.Tex(target, "_MainTex"), 35, 42, opaque: true);
        // The 32-pixel mask gets the same footprint centred at (0.6, 0.7) in its own pixels: corner ⌊19.2 − 2.5⌋, ⌊22.4 − 2.5⌋.
        AssertFootprint(PaintFixture.Tex(target, "_LerpTex"), 16, 19, opaque: false);
    }

    // White laid over black (opaque) or clear: every channel is the weight inside the 5 × 5 footprint, the old value outside.
    private static void AssertFootprint(Texture2D t, int x0, int y0, bool opaque)
    {
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                int i = x - x0, j = y - y0;
                float c = 0f;
                if (i is >= 0 and < 5 && j is >= 0 and < 5)
                {
                    // The distance from the footprint's centre is divided by R before the curve is
                    // read. Pixel (0, 0) is √12.5 ≈ 3.54 away, which is 1.41 on the curve and
                    // gives a weight of 1 − 1.41/2 ≈ 0.29.
                    float d = MathF.Sqrt((i - 2.5f) * (i - 2.5f) + (j - 2.5f) * (j - 2.5f));
                    c = Falloff.Evaluate(d / 2.5f);
                }

                var px = t.GetPixel(x, y);
                Assert.Equal(Texture2D.ToByte(c), Texture2D.ToByte(px.R));
                // Alpha is blended like the other channels: over opaque black it stays at 1
                // whatever the weight, over a clear pixel it becomes the weight itself.
                Assert.Equal(opaque ? 255 : Texture2D.ToByte(c), Texture2D.ToByte(px.A));
            }
        }
    }

    [Fact]
    public void Stroke_BuildsUpOverTicks()
    {
        using var f = new PaintFixture();
        var target = f.Target(Vector3.Zero);
        f.Frames();
        Brush(f, Vector3.UnitZ * -1f, 3f, WaterX.black, curve: AnimationCurve.Constant(0.5f));
        f.Frames(3);
        // Each tick blends what the last one stored (as a byte): 0 → 128 → 192 → 224.
        Assert.Equal(224, PaintFixture.Tex(target, "_MainTex").Pixels[(32 * 64 + 32) * 4]);
    }

    [Theory]
    [InlineData(Engine.Physics.PhysicsWorld.IgnoreRaycastLayer, true)]
    [InlineData(0, false)]
    public void AColliderInFront_BlocksTheStroke_UnlessItIsOnTheIgnoreLayer(int blockerLayer, bool painted)
    {
        using var f = new PaintFixture();
        var target = f.Target(Vector3.Zero);
        var blocker = f.Scene.CreateObject("Blocker");
        blocker.Layer = blockerLayer;
        blocker.Transform.Position = new Vector3(0f, 0f, -0.5f);
        blocker.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.1f;
        f.Frames();
        Brush(f, Vector3.UnitZ * -1f, 3f, WaterX.color);
        f.Frames();
        // The hit at (0.5, 0.5) puts the corner at 32 − 3 = 29, so pixel (32, 32) is exactly at
        // the centre, where Falloff is 1 and one tick gives full white. A blocked ray leaves the
        // black base at 0.
        Assert.Equal(painted ? 255 : 0, PaintFixture.Tex(target, "_MainTex").Pixels[(32 * 64 + 32) * 4]);
    }

    /// <summary>
    /// The value 7 has no name in the cases here and stands for an unknown mode, which must paint
    /// neither texture yet still apply both.
    /// </summary>
    public static TheoryData<WaterX, bool> MaskByMode => new()
    {
        { WaterX.color, true },
        { WaterX.black, false },
        { WaterX.water, false },
        { (WaterX)7, false },
    };

    [Theory]
    [MemberData(nameof(MaskByMode))]
    public void OnlyColourMode_PaintsTheMask_ButEveryModeAppliesBothTextures(WaterX mode, bool masks)
    {
        using var f = new PaintFixture();
        var target = f.Target(Vector3.Zero);
        f.Frames();
        var main = PaintFixture.Tex(target, "_MainTex");
        var mask = PaintFixture.Tex(target, "_LerpTex");
        var (mv, kv) = (main.Version, mask.Version);
        Brush(f, new Vector3(0f, 0f, -1f), 4f, mode);
        f.Frames(2);

        Assert.Equal(masks, mask.PixelWords.ToArray().Any(w => w != 0));
        // Water is expected to leave the colour texture black here because no snapshot has been
        // taken for it to wash back to.
        Assert.Equal(mode is WaterX.color or WaterX.black, main.PixelWords.ToArray().Any(w => w != Texture2D.Pack(new Color(0f, 0f, 0f, 1f))));
        // Two ticks raise each version by two even when no pixel changed, so Version counts
        // applies and not visible changes.
        Assert.Equal((mv + 2, kv + 2), (main.Version, mask.Version));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void NoRadius_VisitsNothing_ButStillApplies(float r)
    {
        using var f = new PaintFixture();
        var target = f.Target(Vector3.Zero);
        f.Frames();
        var main = PaintFixture.Tex(target, "_MainTex");
        var before = main.PixelWords.ToArray();
        int v = main.Version;
        Brush(f, new Vector3(0f, 0f, -1f), r, WaterX.color);
        f.Frames();
        // With a radius of zero or below the footprint is empty, so the pixels must match exactly,
        // while the version still moves by one for the single tick.
        Assert.Equal(before, main.PixelWords.ToArray());
        Assert.Equal(v + 1, main.Version);
    }

    [Fact]
    public void AFootprintOverTheLeftAndBottomEdges_WrapsColumns_AndLandsOnTheEdgeRow()
    {
        using var f = new PaintFixture();
        var target = f.Target(Vector3.Zero);
        f.Frames();
        // (u, v) = (1/128, 1/128): corner (−2.5, −2.5) → x0 = y0 = −3, a 6 × 6 footprint for R = 3.
        Brush(f, new Vector3(-0.5f + 1f / 128f, -0.5f + 1f / 128f, -1f), 3f, WaterX.black, curve: AnimationCurve.Constant(1f));
        f.Frames();

        var painted = PaintFixture.PixelsOf(PaintFixture.Tex(target, "_MainTex"), Texture2D.Pack(Color.White));
        var expected = new HashSet<(int, int)>();
        // Columns −3 to 2 wrap round to 61, 62, 63, 0, 1 and 2. The constant weight of 1 matters
        // for the rows: several of them land on row 0, and full white laid repeatedly is still
        // full white.
        foreach (int x in new[] { 61, 62, 63, 0, 1, 2 })
        {
            foreach (int y in new[] { 0, 1, 2 }) expected.Add((x, y)); // rows −3..−1 clamp onto row 0
        }

        Assert.Equal(expected, painted);
    }

    [Fact]
    public void Wash_PullsMaskedPixelsBackToTheSnapshot_AndLeavesUnmaskedOnes()
    {
        using var f = new PaintFixture();
        var target = f.Target(Vector3.Zero, maskSize: 64);
        var p = target.GetComponent<ReTexture>()!;
        f.Frames();
        var main = PaintFixture.Tex(target, "_MainTex");
        var green = new Color(0f, 1f, 0f, 1f);
        main.Fill(green);
        p.TextureDown(); // snapshot: all green; the mask is now 256 square and clear

        var red = Texture2D.Pack(new Color(1f, 0f, 0f, 1f));
        // The texture turns red only after the snapshot was taken, so any green found later must
        // have come from the snapshot.
        main.PixelWords.Fill(red);
        var mask = PaintFixture.Tex(target, "_LerpTex");
        // Mask the left half of the texture coordinates only.
        for (int y = 0; y < 256; y++) mask.FillRow(y, 0, 128, Color.White);

        // The mask's columns 0 to 127 cover u below 0.5, which is columns 0 to 31 of the 64-pixel
        // colour texture; that is why the result changes at x = 32 although the two sizes differ.
        Brush(f, new Vector3(0f, 0f, -1f), 6f, WaterX.water, curve: AnimationCurve.Constant(1f));
        f.Frames();

        // Footprint columns 26..37 around u = 0.5: left of 32 is masked and washes to green, the rest stays red.
        for (int x = 26; x < 38; x++) Assert.Equal(x < 32 ? Texture2D.Pack(green) : red, main.PixelWords[32 * 64 + x]);
        // Column 20 is masked but lies left of the footprint, so it shows that the wash stays
        // within the brush.
        Assert.Equal(red, main.PixelWords[32 * 64 + 20]);
        Assert.All(mask.PixelWords.ToArray()[..128], w => Assert.Equal(0xFFFFFFFFu, w));
    }

    [Fact]
    public void Wash_BeforeAnySnapshot_ChangesNothing_AndDoesNotFail()
    {
        using var f = new PaintFixture();
        var target = f.Target(Vector3.Zero);
        f.Frames();
        var main = PaintFixture.Tex(target, "_MainTex");
        var before = main.PixelWords.ToArray();
        Brush(f, new Vector3(0f, 0f, -1f), 6f, WaterX.water);
        f.Frames(3);
        Assert.Equal(before, main.PixelWords.ToArray());
        // Unchanged pixels alone would also result from a brush that threw before painting, so the
        // log must show no exception either.
        Assert.Equal(0, f.Runtime.Log.ExceptionCount);
    }
}
