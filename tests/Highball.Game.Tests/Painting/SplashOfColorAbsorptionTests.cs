using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Particles;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Painting;

namespace Highball.Game.Tests.Painting;

public class SplashOfColorAbsorptionTests
{
    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    // A stirrer at the origin rolling about z, spokes at the given heights; a green wall ahead (z = 1) to pick from and
    // a black wall to the right (x = 1) to paint. The splash mask paints only its left half.
    private sealed class Rig
    {
        public required SplashOfColorAbsorption Stirrer { get; init; }
        public required GameObject Wall { get; init; }
        public required GameObject Sink { get; init; }
        public required Transform[] Spokes { get; init; }
    }

    private static Rig Build(PaintFixture f, params float[] spokeHeights)
    {
        var wall = f.Target(new Vector3(0f, 0f, 1f), name: "Wall");
        wall.Transform.LocalScale = new Vector3(20f, 20f, 1f);
        var sink = f.Target(new Vector3(1f, 0f, 0f), mainWidth: 256, mainHeight: 256, name: "Sink");
        sink.Transform.LocalRotation = MathX.Euler(0f, 90f, 0f);
        sink.Transform.LocalScale = new Vector3(20f, 20f, 1f);
        f.Frames();
        PaintFixture.Tex(wall, "_MainTex").Fill(Green);

        var splash = f.Scene.CreateTemplate("Splash");
        splash.AddComponent<ParticleEmitter>().PlayOnAwake = false;
        var mask = TextureGenerator.HorizontalGradient(16, 16, Color.White, Color.Black);
        for (int y = 0; y < 16; y++) mask.FillRow(y, 0, 8, Color.White);
        for (int y = 0; y < 16; y++) mask.FillRow(y, 8, 8, new Color(0.749f, 0.749f, 0.749f, 1f));

        var stirrer = f.Scene.CreateObject("CB");
        var spokes = spokeHeights.Select((h, k) =>
        {
            var s = f.Scene.CreateObject($"Spoke{k}", stirrer.Transform);
            s.Transform.LocalPosition = new Vector3(0f, h, 0f);
            return s.Transform;
        }).ToArray();
        var absorber = stirrer.AddComponent<SplashOfColorAbsorption>();
        absorber.splash = splash;
        absorber.u = mask;
        absorber.rotSpeedPow = 0.1f;
        absorber.textureRCurve = AnimationCurve.Constant(1f);
        f.Frames();
        return new Rig { Stirrer = absorber, Wall = wall, Sink = sink, Spokes = spokes };
    }

    private static void Spin(PaintFixture f, SplashOfColorAbsorption s, float degreesPerFrame, int frames, float from = 0f)
    {
        for (int k = 1; k <= frames; k++)
        {
            s.Transform.Rotation = MathX.Euler(0f, 0f, from + k * degreesPerFrame);
            f.Frames();
        }
    }

    private static int Painted(GameObject sink) => PaintFixture.PixelsOf(PaintFixture.Tex(sink, "_MainTex"), Texture2D.Pack(Green)).Count;

    [Fact]
    public void AtRest_NothingIsPainted_AndTheSplashesStop()
    {
        using var f = new PaintFixture();
        var rig = Build(f, 0f);
        f.Frames(3);

        Assert.Equal((0f, 0f, 0f), (rig.Stirrer.rotSpeed, rig.Stirrer.longRay, rig.Stirrer.textureR));
        Assert.Equal(0, Painted(rig.Sink));
        var ps = rig.Stirrer.pss[0]!;
        Assert.Equal((0f, 0f), (ps.StartSpeed.Max, ps.StartSize.Max));
    }

    [Theory]
    [InlineData(0.05f, 0f)]   // 3 degrees per second: below the threshold
    [InlineData(0.2f, 0.7f)]  // 12 °/s · 0.1 − 0.5
    [InlineData(1f, 1.5f)]    // 60 °/s, capped at 20 · 0.1, less 0.5
    public void SpinMeasure_FollowsTheTurnRate_WithThresholdAndCap(float degreesPerFrame, float expected)
    {
        using var f = new PaintFixture();
        var rig = Build(f, 0f);
        Spin(f, rig.Stirrer, degreesPerFrame, 3);

        Assert.Equal(expected, rig.Stirrer.rotSpeed, 1e-3f);
        Assert.Equal(1.45f * expected, rig.Stirrer.longRay, 1e-3f);
        Assert.Equal(20f * expected, rig.Stirrer.textureR, 1e-2f);
        Assert.Equal(0.03f * expected, rig.Stirrer.pss[0]!.StartSize.Max, 1e-4f);
    }

    [Fact]
    public void ATurnAcrossZeroDegrees_JumpsToTheCap()
    {
        using var f = new PaintFixture();
        var rig = Build(f, 0f);
        Spin(f, rig.Stirrer, 0.02f, 3, from: 359.93f); // 1.2 degrees per second: no measure
        Assert.Equal(0f, rig.Stirrer.rotSpeed);
        Spin(f, rig.Stirrer, 0.02f, 1, from: 359.99f); // the same slow turn, but the angle goes 359.99 → 0.01
        Assert.Equal(1.5f, rig.Stirrer.rotSpeed, 1e-3f);
    }

    [Fact]
    public void ASpinningSpoke_PicksUpTheColourAhead_TintsItsSplash_AndLaysItThroughTheMask()
    {
        using var f = new PaintFixture();
        var rig = Build(f, 0f);
        var clone = rig.Spokes[0].GetChild(0);
        Assert.Same(rig.Stirrer.pss[0], clone.GameObject.GetComponent<ParticleEmitter>());
        Assert.True(MathF.Abs(Quaternion.Dot(clone.LocalRotation, MathX.Euler(90f, 0f, 0f))) > 0.9999f);
        Spin(f, rig.Stirrer, 1f, 1);

        Assert.Equal(Green, rig.Stirrer.pss[0]!.StartColor.Max);
        // R = 30 pixels on a 256-pixel texture; only the mask's left half (red 1, not 0.749) lays colour.
        int painted = Painted(rig.Sink);
        Assert.InRange(painted, 30 * 60 - 60, 30 * 60 + 60);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASpokeThatSeesNothing_EndsThePass_ForTheSpokesAfterIt(bool secondMisses)
    {
        using var f = new PaintFixture();
        var rig = Build(f, -5f, 0f, 5f);
        // Turned round, the second spoke looks away from the wall.
        if (secondMisses) rig.Spokes[1].LocalRotation = MathX.Euler(0f, 180f, 0f);
        Spin(f, rig.Stirrer, 1f, 1);

        // Each spoke paints its own patch of about 30 × 60 pixels; after a miss only the first one's is there.
        int painted = Painted(rig.Sink);
        Assert.InRange(painted, secondMisses ? 1700 : 5200, secondMisses ? 1900 : 5600);
    }
}
