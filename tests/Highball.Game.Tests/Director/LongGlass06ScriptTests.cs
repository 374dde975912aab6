using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Loop;
using Highball.Engine.Physics;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Highball.Game.Director;

namespace Highball.Game.Tests.Director;

public sealed class LongGlass06ScriptTests
{
    public static readonly TheoryData<float, float, float> Heights = new()
    {
        { 0f, 0.1f, 0.9f },
        { 0.5f, 0.35f, 0.95f },
        { 1.25f, 0.725f, 1.025f },
        { 2f, 1.1f, 1.1f },
        { 3f, 1.1f, 1.1f },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void Water_FollowsTheCurves_KeepingItsLocalXY(float t, float z, float scale)
    {
        using var rt = new GameRuntime();
        var (script, water, _) = Glass(rt.CreateEmptyScene(), Array.Empty<Vector3>());
        rt.Frame(0.02f);
        script.t = t;
        rt.Frame(0.02f);
        Assert.Equal(new Vector3(0.1f, 0.2f, z), water.Transform.LocalPosition, new ApproxVector());
        Assert.Equal(new Vector3(scale), water.Transform.LocalScale, new ApproxVector());
    }

    // Pour parameter, ice height; the cube's vertical speed after a frame: up below the rest height (the water's
    // world height 0.2 times waterUp 1), down above it, none at it or at t = 0.5.
    [Theory]
    [InlineData(0.5f, 0f, 0)]
    [InlineData(1f, 0.2f, 0)]
    [InlineData(0.51f, 0f, 1)]
    [InlineData(1f, 2f, -1)]
    public void Ice_IsPulledTowardTheSurface_OnlyPastHalfAPour(float t, float iceY, int direction)
    {
        using var rt = new GameRuntime();
        var (script, water, ice) = Glass(rt.CreateEmptyScene(), [new Vector3(0f, iceY, 0f)]);
        rt.Frame(0.02f);
        script.t = t;
        rt.Frame(0.02f);
        rt.Frame(0.02f);
        float vy = ice[0].GetComponent<RigidBody>()!.Velocity.Y;
        Assert.Equal(direction, MathF.Abs(vy) < 1e-6f ? 0 : MathF.Sign(vy));
    }

    [Fact]
    public void EffectTip_CopiesTheTemplateUnderItsParent_WithAPraiseWord_AndLeavesAfterItsLifetime()
    {
        using var rt = new GameRuntime();
        var scene = rt.CreateEmptyScene();
        scene.Resources.Register(EffectTip.TemplateName, s =>
        {
            var root = s.CreateTemplate("effectTip");
            var tip = root.AddComponent<EffectTip>();
            tip.m_contentText = s.CreateTemplate("Word", root.Transform).AddComponent<Text>();
            return root;
        });
        var parent = scene.CreateObject("Parent");

        EffectTip.Create(parent.Transform, pHideText: true);

        var copy = parent.Transform.GetChild(0).GameObject.GetComponent<EffectTip>()!;
        Assert.True(Enum.TryParse<EffectTipType>(copy.m_contentText!.Content, out _), copy.m_contentText.Content);
        Assert.False(copy.m_contentText.GameObject.ActiveSelf);
        Assert.Equal("", scene.Resources.Load<EffectTip>(EffectTip.TemplateName)!.m_contentText!.Content);
        rt.Frames(15, 0.1f);
        Assert.Equal(1, parent.Transform.ChildCount);
        rt.Frames(3, 0.1f);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    private static (LongGlass06Script Script, GameObject Water, GameObject[] Ice) Glass(Scene scene, Vector3[] icePositions)
    {
        var glass = scene.CreateObject("LongGlass06");
        var water = scene.CreateObject("Water", glass.Transform);
        water.Transform.LocalPosition = new Vector3(0.1f, 0.2f, 0f);
        var script = glass.AddComponent<LongGlass06Script>();
        script.LongGlass06_water = water;
        script.LongGlass06_waterHC = AnimationCurve.Linear(0f, 0.1f, 2f, 1.1f);
        script.LongGlass06_waterSC = AnimationCurve.Linear(0f, 0.9f, 2f, 1.1f);
        script.waterUp = 1f;
        script.waterForce = 10f;
        script.ices = icePositions.Select((p, k) =>
        {
            var ice = scene.CreateObject($"Ice{k}");
            ice.Transform.Position = p;
            ice.AddComponent<BoxCollider>();
            ice.AddComponent<RigidBody>().UseGravity = false;
            return ice;
        }).ToArray();
        return (script, water, script.ices);
    }

    private sealed class ApproxVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
