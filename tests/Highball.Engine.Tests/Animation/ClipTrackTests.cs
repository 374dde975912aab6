using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Tests.Animation;

public sealed class ClipTrackTests
{
    internal sealed class Gauge : Script
    {
        public float Amount = -1f;
        public Color Tint = Color.Clear;
        public bool Lit = true;
        public int Count = 0;
        public Vector2 Aim = new(7f, 0f);
    }

    internal sealed class Nozzle : Behaviour
    {
    }

    /// <summary>Stands in for a renderer: records material values it is given.</summary>
    internal sealed class FakeRenderer : Component, IAnimatableProperties
    {
        public readonly Dictionary<string, object> Values = [];

        public bool TrySetAnimatedFloat(string property, float value) => Set(property, value);

        public bool TrySetAnimatedColor(string property, Color value) => Set(property, value);

        private bool Set(string property, object value)
        {
            if (!property.StartsWith('_')) return false;
            Values[property] = value;
            return true;
        }
    }

    [Theory]
    [InlineData(1, true)]   // time 0
    [InlineData(2, true)]   // time 1/16: the "off" key is at 1/8
    [InlineData(3, false)]  // exactly on the key
    [InlineData(6, false)]  // past the clip: holds the last key
    public void ActiveTrack_StepsAtItsKeys(int frames, bool expected)
    {
        using var f = new AnimFixture();
        f.Controller.AddState("Blink", new AnimationClip("Blink", 0.25f).Active("Model", (0f, true), (0.125f, false)));

        f.Frames(frames);

        Assert.Equal(expected, f.Model.ActiveSelf);
    }

    [Fact]
    public void FieldTracks_DriveScriptFloatColourBoolAndOneAxisOfAVector()
    {
        using var f = new AnimFixture();
        var gauge = f.Model.AddComponent<Gauge>();
        f.Controller.AddState("Fill", new AnimationClip("Fill", 0.25f)
            .Field("Model", nameof(Gauge), nameof(Gauge.Amount), (0f, 0f), (0.25f, 2f))
            .Field("Model", nameof(Gauge), nameof(Gauge.Tint), (0f, Color.Black), (0.25f, Color.White))
            .Field("Model", nameof(Gauge), nameof(Gauge.Lit), (0f, false), (0.1875f, true))
            .Field("Model", nameof(Gauge), "Aim.y", (0f, 0f), (0.25f, -4f)));

        f.Frames(3); // time 1/8

        Assert.Equal(1f, gauge.Amount, 4);
        Assert.Equal(new Vector2(7f, -2f), gauge.Aim);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), gauge.Tint);
        Assert.False(gauge.Lit);
        f.Frames(2);
        Assert.True(gauge.Lit);
    }

    [Fact]
    public void FieldOfTheWrongType_IsLoggedOnceAndOtherTracksStillPlay()
    {
        using var f = new AnimFixture();
        var gauge = f.Model.AddComponent<Gauge>();
        f.Controller.AddState("Fill", new AnimationClip("Fill", 0.25f)
            .Field("Model", nameof(Gauge), nameof(Gauge.Count), (0f, 1f))
            .Field("Model", nameof(Gauge), "Missing", (0f, 1f))
            .Field("Model", nameof(Gauge), "Aim.z", (0f, 1f))
            .Field("Model", nameof(Gauge), "Amount.x", (0f, 1f))
            .Field("Model", nameof(Gauge), nameof(Gauge.Amount), (0f, 3f)));

        f.Frames(5);

        Assert.Equal((0, 3f, new Vector2(7f, 0f)), (gauge.Count, gauge.Amount, gauge.Aim));
        Assert.Equal(1, f.WarningsContaining("'Count'"));
        Assert.Equal(1, f.WarningsContaining("'Missing'"));
        Assert.Equal(1, f.WarningsContaining("axis 'z'"));
        Assert.Equal(1, f.WarningsContaining("vector field 'Amount'"));
    }

    [Fact]
    public void EnabledTrack_SwitchesTheNamedBehaviour()
    {
        using var f = new AnimFixture();
        var nozzle = f.Model.AddComponent<Nozzle>();
        f.Controller.AddState("Spray", new AnimationClip("Spray", 0.25f).Enabled<Nozzle>("Model", (0f, false), (0.125f, true)));

        f.Frame();
        Assert.False(nozzle.Enabled);
        f.Frames(2);
        Assert.True(nozzle.Enabled);
    }

    [Fact]
    public void MaterialAndCustomTracks_ReachTheirTargets()
    {
        using var f = new AnimFixture();
        var renderer = f.Model.AddComponent<FakeRenderer>();
        float custom = float.NaN;
        f.Controller.AddState("Glow", new AnimationClip("Glow", 0.25f)
            .Material("Model", "_Glow", (0f, 0f), (0.25f, 4f))
            .Material("Model", "_Color", (0f, Color.Red), (0.25f, Color.Red))
            .Material("Model", "NoSuchProperty", (0f, 1f))
            .Custom("", "wobble", AnimationCurve.Linear(0f, 0f, 0.25f, 1f), (go, v) => custom = go == f.Rig ? v : -1f));

        f.Frames(5);

        Assert.Equal(4f, (float)renderer.Values["_Glow"], 4);
        Assert.Equal(Color.Red, renderer.Values["_Color"]);
        Assert.Equal(1f, custom, 4);
        Assert.Equal(1, f.WarningsContaining("NoSuchProperty"));
    }

    [Fact]
    public void MissingPath_IsLoggedOnce()
    {
        using var f = new AnimFixture();
        f.Controller.AddState("Fly", new AnimationClip("Fly", 0.25f).Position("Ghost", (0f, Vector3.One)));

        f.Frames(8);

        var entry = Assert.Single(f.Runtime.Log.Entries, e => e.Message.Contains("'Ghost'", StringComparison.Ordinal));
        Assert.True(entry.Count > 1);
    }

    [Fact]
    public void ChildMovedElsewhere_IsNoLongerDriven_AndANewChildAtThePathIs()
    {
        using var f = new AnimFixture();
        f.Controller.AddState("Hold", AnimFixture.HoldX("Hold", 3f));
        f.Frame();
        var old = f.Model;

        old.Transform.SetParent(null);
        old.Transform.LocalPosition = new Vector3(-9f, 0f, 0f);
        var replacement = f.Scene.CreateObject("Model", f.Rig.Transform);
        f.Frames(2);

        Assert.Equal(-9f, old.Transform.LocalPosition.X);
        Assert.Equal(3f, replacement.Transform.LocalPosition.X);
    }

    [Fact]
    public void ScaleKeys_AndTracksOnTheControllersOwnObject()
    {
        using var f = new AnimFixture();
        f.Controller.AddState("Grow", new AnimationClip("Grow", 0.25f)
            .Scale("", (0f, Vector3.Zero), (0.25f, new Vector3(2f, 4f, 6f)))
            .Position("", Axis.Y, AnimationCurve.Linear(0f, 0f, 0.25f, 1f)));

        f.Frames(3);

        Assert.Equal(new Vector3(1f, 2f, 3f), f.Rig.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), f.Rig.Transform.LocalPosition);
    }
}
