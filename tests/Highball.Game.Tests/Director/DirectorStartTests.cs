using Highball.Engine.Particles;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;

namespace Highball.Game.Tests.Director;

[Collection("Director")]
public sealed class DirectorStartTests
{
    [Fact]
    public void Start_WiresBottles_LastEmitterChildWins_AndResetsStepsButKeepsSceneValues()
    {
        using var f = new DirectorFixture(mode: 3, d =>
        {
            d.Steps = 9;
            d.FFTDADINum = 3;
            d.woodenStick01_Animator_Round = true;
        });
        var bottle1 = f.Director.SprayBottleTargers[1].Transform.GetChild(0);
        var later = f.Scene.CreateObject("Later emitter", bottle1);
        later.AddComponent<ParticleEmitter>().PlayOnAwake = false;
        f.Scene.CreateObject("No emitter", bottle1);

        f.Frame();

        var d = f.Director;
        Assert.Same(d, GlobalManager.GetGlobalManager());
        Assert.Equal(0, d.Steps);
        Assert.Equal(3, d.Mode);
        Assert.Equal(3, d.FFTDADINum);
        Assert.True(d.woodenStick01_Animator_Round);
        Assert.Equal(["Bottle", "Bottle"], d.sprayBottle01s.Select(b => b.Name));
        Assert.Equal("Emitter", d.particless[0]!.Name);
        Assert.Same(later, d.particless[1]);
        Assert.Same(f.Controller(d.SprayBottleTargers[1]), d.sprayBottle01s_Animators[1]);
        Assert.Same(f.Director.SprayBottleTarger5!.Transform.GetChild(0).GameObject, d.sprayBottle015);
        Assert.Same(f.GlassMaterial, d.LongGlass06material);
        Assert.NotNull(d.longGlass06_Script);
        Assert.NotNull(d.LongGlass06_ReTexture);
        Assert.Same(f.Panel, d.Paint_selection_panel__ClickInventory);
        Assert.Same(f.Strip, d.FFTDADI__FeelFreeToDragAndDropInventory);
        Assert.Same(f.Controller(d.beaker), d.beaker_Animator);
        Assert.Empty(f.Runtime.Log.Entries);
    }

    [Fact]
    public void Start_WithNoBottleHolders_GivesEmptyArrays()
    {
        using var f = new DirectorFixture(configure: d => d.SprayBottleTargers = []);
        f.Frame();
        Assert.Empty(f.Director.sprayBottle01s);
        Assert.Empty(f.Director.sprayBottle01s_Animators);
        Assert.Empty(f.Director.particless);
        Assert.Equal(0, f.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void SharedInstance_IsSetBeforeScriptsEarlierInTheSceneStart()
    {
        using var f = new DirectorFixture();
        // Created after the director but first in scene order would not matter: the director's order runs it first.
        var probe = f.Scene.CreateObject("Probe").AddComponent<SharedInstanceProbe>();
        f.Frame();
        Assert.Same(f.Director, probe.SeenAtStart);
    }

    private sealed class SharedInstanceProbe : Script
    {
        public GlobalManager? SeenAtStart;

        protected override void Start() => SeenAtStart = GlobalManager.globalManager;
    }
}
