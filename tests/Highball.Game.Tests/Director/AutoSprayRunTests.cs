using System.Numerics;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;
using Highball.Game.Liquids;
using Highball.Game.Painting;

namespace Highball.Game.Tests.Director;

[Collection("Director")]
public class AutoSprayRunTests
{
    // The director fixture in mode 1, plus what this run touches: the stirrer and its swing points, table and cloth,
    // four parts on every bottle, a collider and the shrinker on the glass.
    private static DirectorFixture Fixture(float speed = 1f, float cbt = 0f) => new(mode: 1, configure: d =>
    {
        var scene = d.Scene;
        d.CB = scene.CreateObject("CB");
        d.CB.AddComponent<SplashOfColorAbsorption>().Enabled = false;
        d.CB1 = scene.CreateObject("CB1");
        d.CB1.Transform.Position = new Vector3(0.5f, 1f, -0.5f);
        d.CB2 = scene.CreateObject("CB2");
        d.CB2.Transform.Position = new Vector3(-0.5f, 1f, -0.5f);
        d.CBt = cbt;
        d.table = scene.CreateObject("table");
        d.table.SetActive(false);
        d.plane = scene.CreateObject("plane");
        foreach (var holder in d.SprayBottleTargers.Append(d.SprayBottleTarger5!))
        {
            var bottle = holder.Transform.GetChild(0);
            for (int k = 1; k < 4; k++) scene.CreateObject($"Part{k}", bottle);
        }

        d.LongGlass06!.AddComponent<MeshCollider>().Mesh = MeshBuilder.Box(new Vector3(0.5f, 1f, 0.5f));
        d.LongGlass06.AddComponent<Bottle>();
        d.woodenStick01!.GetComponent<Engine.Animation.AnimatorController>()!.SetFloat("Speed", speed);
    });

    private static GlobalManager Director(DirectorFixture f) => f.Director;

    [Fact]
    public void EveryFrame_HidesTheClothAndShowsTheTable()
    {
        using var f = Fixture();
        f.Frame();
        Assert.False(Director(f).plane!.ActiveSelf);
        Assert.True(Director(f).table!.ActiveSelf);
    }

    [Fact]
    public void BottleChain_SpinsTheStickWhileASprayIsOn_AndHandsOverToEachBottleInTurn()
    {
        using var f = Fixture();
        var d = Director(f);
        f.StartAt(1);
        f.Frame();
        Assert.Equal(2, d.Steps);
        var first = f.Controller(d.SprayBottleTargers[0]);
        var second = f.Controller(d.SprayBottleTargers[1]);
        Assert.True(first.Enabled);
        Assert.False(second.Enabled);

        d.particless[0]!.SetActive(true);
        f.Frames(4);
        Assert.True(d.woodenStick01_Animator_Round);
        Assert.True(second.Enabled);
        Assert.True(first.Enabled); // earlier bottles stay on
        f.Frames(4);
        Assert.InRange(d.Steps, 3, 4); // step 3 waits for nothing
    }

    [Fact]
    public void FinishedSweep_StartsTheFifthBottle_AndSwitchesTheShrinkerOff()
    {
        using var f = Fixture();
        var d = Director(f);
        f.StartAt(3);
        var mask = f.GlassMaterial.GetTexture("_LerpTex");
        f.Frame();
        Assert.Equal(4, d.Steps);
        Assert.NotSame(mask, f.GlassMaterial.GetTexture("_LerpTex")); // the layer shift ran
        Assert.True(f.Controller(d.Cleaner).Enabled);
        f.FramesUntilLeaving(4);
        Assert.True(f.Controller(d.SprayBottleTarger5).Enabled);
        Assert.False(d.LongGlass06!.GetComponent<Bottle>()!.Enabled);
    }

    [Fact]
    public void Swing_SpreadsThePoints_PlacesTheStick_AndNeverSwingsBack()
    {
        using var f = Fixture(speed: 2.9f, cbt: 0.2f);
        var d = Director(f);
        f.StartAt(5);
        var speeds = new List<float>();
        var cbts = new List<float>();
        for (int k = 0; k < 40 && d.Steps == 5; k++)
        {
            f.Frame(0.05f);
            float speed = d.woodenStick01_Animator!.GetFloat("Speed");
            speeds.Add(speed);
            cbts.Add(d.CBt);
            Assert.Equal(-0.04f * speed, d.CB1!.Transform.Position.X, 1e-5f);
            Assert.Equal(0.04f * speed, d.CB2!.Transform.Position.X, 1e-5f);
            Assert.Equal((1f, -0.5f), (d.CB1.Transform.Position.Y, d.CB1.Transform.Position.Z));
            Assert.Equal(speed > 3f, d.CB!.GetComponent<SplashOfColorAbsorption>()!.Enabled);
        }

        Assert.Equal(2.9f + 0.05f * 0.85f, speeds[0], 1e-5f);
        Assert.Equal(0.2f, cbts[0]); // below 3 the swing waits
        Assert.All(cbts, t => Assert.True(t >= 0.2f));
        Assert.Contains(1f, cbts);
        // At the far point it shivers: 1, then 1 − Speed·Δt, then 1 again.
        int i = cbts.IndexOf(1f);
        Assert.Equal(1f - speeds[i + 1] * 0.05f, cbts[i + 1], 1e-5f);
        Assert.Equal(1f, cbts[i + 2]);
        Assert.Null(d.LongGlass06!.GetComponent<Bottle>());
    }

    [Fact]
    public void Collapse_RunsInTheFirstFrameAboveFive_AfterThatFramesSwing()
    {
        using var f = Fixture(speed: 4.99f, cbt: 1f);
        var d = Director(f);
        f.StartAt(5);
        f.Frame(0.05f);

        Assert.Equal(6, d.Steps);
        float speed = 4.99f + 0.05f * 0.85f;
        Assert.Equal(new Vector3(0.04f * speed, 1f, -0.5f), d.woodenStick01!.Transform.Position);
        Assert.All(d.sprayBottle01s_Animators, c => Assert.False(c!.Enabled));
        Assert.False(d.sprayBottle01s_Animator5!.Enabled);
        foreach (var bottle in d.sprayBottle01s.Append(d.sprayBottle015!))
        {
            Assert.NotNull(bottle.GetComponent<RigidBody>());
            for (int k = 0; k < 4; k++) Assert.True(bottle.Transform.GetChild(k).GameObject.GetComponent<MeshCollider>()!.Convex);
        }

        var glass = d.LongGlass06!;
        Assert.True(glass.GetComponent<MeshCollider>()!.Convex);
        Assert.NotNull(glass.GetComponent<RigidBody>());
        Assert.Null(glass.Transform.Parent);
        Assert.NotNull(d.woodenStick01.GetComponent<RigidBody>());
        Assert.Equal(0, f.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void Pull_DrawsTheGlassTowardBottleOne_AndPushesWithNothingOnceItIsThere()
    {
        using var f = Fixture(speed: 5.5f);
        var d = Director(f);
        f.StartAt(5);
        PhysicsWorld.For(f.Scene).Gravity = Vector3.Zero;
        f.Frame(0.02f);
        Assert.Equal(6, d.Steps);
        var glass = d.LongGlass06!.GetComponent<RigidBody>()!;
        var target = d.sprayBottle01s[1];
        target.GetComponent<RigidBody>()!.IsKinematic = true;
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        glass.Velocity = Vector3.Zero;
        f.Frames(5, 0.02f);
        Assert.True(glass.Velocity.Z > 1f);

        // Held still on top of the bottle, the glass has no direction to be pulled in.
        glass.IsKinematic = true;
        target.Transform.Position = glass.Transform.Position;
        f.Frames(5, 0.02f);
        Assert.True(Engine.Core.MathX.IsFinite(glass.Transform.Position));
        Assert.DoesNotContain(f.Runtime.Log.Lines, l => l.Contains("force", StringComparison.OrdinalIgnoreCase));
    }
}
