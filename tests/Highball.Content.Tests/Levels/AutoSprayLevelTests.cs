using System.Numerics;
using Highball.Content.Levels;
using Highball.Engine.Core;
using Highball.Engine.Loop;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Game.Director;
using Highball.Game.Liquids;
using Highball.Game.Painting;

namespace Highball.Content.Tests.Levels;

[Collection("Director")]
public class AutoSprayLevelTests
{
    public static TheoryData<string, float[]> Rates => new()
    {
        { "60 Hz", [1 / 60f] },
        { "30 Hz", [1 / 30f] },
        { "irregular", [1 / 60f, 1 / 45f, 1 / 90f, 1 / 24f, 1 / 60f, 1 / 33f] },
    };

    /// <summary>Plays the level with no input until the collapse and then until every body has come to rest.</summary>
    private static (GameRuntime Rt, GlobalManager Director, bool Collapsed, bool Settled) Play(float[] frameTimes, float maxSeconds = 60f)
    {
        var rt = new GameRuntime(GameLevels.CreateRegistry());
        var scene = rt.LoadLevelNow(GameLevels.AutoSprayIndex);
        var director = scene.FindFirst<GlobalManager>()!;
        int frame = 0;
        while (director.Steps < 6 && rt.Time.Elapsed < maxSeconds) rt.Frame(frameTimes[frame++ % frameTimes.Length]);
        bool collapsed = director.Steps == 6;
        // At rest: over a whole second no body has moved more than 3 cm (the glass is pushed for ever, so contacts
        // hum a little; a body that rolls, slides or falls moves far more).
        bool settled = false;
        double until = rt.Time.Elapsed + maxSeconds;
        var bodies = scene.FindAll<RigidBody>();
        var before = bodies.Select(b => b.Transform.Position).ToArray();
        while (collapsed && !settled && rt.Time.Elapsed < until)
        {
            double next = rt.Time.Elapsed + 1.0;
            while (rt.Time.Elapsed < next) rt.Frame(frameTimes[frame++ % frameTimes.Length]);
            var now = bodies.Select(b => b.Transform.Position).ToArray();
            settled = now.Zip(before).All(p => Vector3.Distance(p.First, p.Second) < 0.03f);
            before = now;
        }

        return (rt, director, collapsed, settled);
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void TheRun_PlaysByItself_CollapsesAndComesToRest_InsideTheRoom(string rate, float[] frameTimes)
    {
        var (rt, director, collapsed, settled) = Play(frameTimes);
        using var _ = rt;
        Assert.True(collapsed, $"{rate}: stuck at step {director.Steps}");
        Assert.True(settled, $"{rate}: bodies still moving");
        Assert.Equal(0, rt.Log.ExceptionCount);

        var bodies = rt.CurrentScene.FindAll<RigidBody>();
        Assert.Equal(AutoSprayLevel.Bottles + 3, bodies.Count); // three bottles, the fifth, the glass and the stick
        Assert.All(bodies, b =>
        {
            var p = b.Transform.Position;
            Assert.True(MathX.IsFinite(p), $"{b.GameObject.Name} at {p}");
            Assert.InRange(p.Y, -0.2f, 3f);
            Assert.InRange(p.X, -1.8f, 1.8f);
            Assert.InRange(p.Z, -4.7f, 2.1f);
        });
        Assert.Null(director.LongGlass06!.GetComponent<Bottle>());
        Assert.True(director.LongGlass06.GetComponent<MeshCollider>()!.Convex);
        Assert.Null(director.LongGlass06.Transform.Parent);
    }

    [Fact]
    public void TheRun_PaintsTheGlass_SweepsItAndThrowsColourBeforeTheCollapse()
    {
        var (rt, director, collapsed, _) = Play([1 / 60f], maxSeconds: 60f);
        using var _ = rt;
        Assert.True(collapsed);
        var material = director.LongGlass06!.GetComponent<ReTexture>()!.material!;
        var main = (Texture2D)material.GetTexture("_MainTex")!;
        var colours = new HashSet<uint>(main.PixelWords.ToArray());
        for (int k = 0; k < AutoSprayLevel.Bottles; k++) Assert.Contains(Texture2D.Pack(Content.Painting.SprayBottleFactory.Colors[k]), colours);
        Assert.NotNull(director.LongGlass06.GetComponent<ReTexture>()!.memberTexture2D);
        Assert.True(director.CB!.GetComponent<SplashOfColorAbsorption>()!.Enabled);
        Assert.True(director.CBt >= 0f);
    }

    [Fact]
    public void TheSameRun_EndsInTheSamePlaces()
    {
        var a = Play([1 / 60f]);
        var b = Play([1 / 60f]);
        using var ra = a.Rt;
        using var rb = b.Rt;
        var pa = ra.CurrentScene.FindAll<RigidBody>().Select(x => x.Transform.Position).ToArray();
        var pb = rb.CurrentScene.FindAll<RigidBody>().Select(x => x.Transform.Position).ToArray();
        Assert.Equal(pa, pb);
    }
}
