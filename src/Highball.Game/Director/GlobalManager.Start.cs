using Highball.Engine.Animation;
using Highball.Engine.Particles;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Inventory;
using Highball.Game.Painting;

namespace Highball.Game.Director;

public partial class GlobalManager
{
    /// <summary>
    /// The shared instance goes with its scene: left set, it would keep an unloaded scene alive until the next
    /// director starts, and hand scripts in a scene without one a director that is gone.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(globalManager, this)) globalManager = null;
        base.OnDestroyed();
    }

    /// <summary>
    /// Wires the scene's actors. The director ticks first (its execution order), so scripts that take the
    /// shared instance at their own start find it set.
    /// </summary>
    protected override void Start()
    {
        PublisherKit.Initialize();
        globalManager = this;
        Steps = 0;
        _spoonReleased = false;

        woodenStick01_Animator = woodenStick01!.GetComponent<AnimatorController>();
        longGlass06_Script = LongGlass06!.GetComponent<LongGlass06Script>();
        LongGlass06material = LongGlass06.GetComponent<MeshRenderer>()!.Material;
        LongGlass06_ReTexture = LongGlass06.GetComponent<ReTexture>();

        MainCameraTarger_Animator = MainCameraTarger!.GetComponent<AnimatorController>();

        sprayBottle01s = new GameObject[SprayBottleTargers.Length];
        sprayBottle01s_Animators = new AnimatorController?[SprayBottleTargers.Length];
        for (int i = 0; i < SprayBottleTargers.Length; i++)
        {
            sprayBottle01s[i] = SprayBottleTargers[i].Transform.GetChild(0).GameObject;
            sprayBottle01s_Animators[i] = SprayBottleTargers[i].GetComponent<AnimatorController>();
        }

        particless = new GameObject?[sprayBottle01s.Length];
        for (int i = 0; i < sprayBottle01s.Length; i++)
        {
            var bottle = sprayBottle01s[i].Transform;
            for (int c = 0; c < bottle.ChildCount; c++)
            {
                var child = bottle.GetChild(c).GameObject;
                if (child.GetComponent<ParticleEmitter>() is not null) particless[i] = child;
            }
        }

        sprayBottle01s_Animators_NowIndex = 0;

        FFTDADI__FeelFreeToDragAndDropInventory = FFTDADI!.GetComponent<FeelFreeToDragAndDropInventory>();
        Paint_selection_panel__ClickInventory = Paint_selection_panel!.GetComponent<ClickInventory>();
        Cleaner_Animators = Cleaner!.GetComponent<AnimatorController>();

        sprayBottle015 = SprayBottleTarger5!.Transform.GetChild(0).GameObject;
        sprayBottle01s_Animator5 = SprayBottleTarger5.GetComponent<AnimatorController>();

        glitterTarger7_Animator = glitterTarger7!.GetComponent<AnimatorController>();
        prop_003_Animator = prop_003!.GetComponent<AnimatorController>();
        Spoon_Animator = Spoon!.GetComponent<AnimatorController>();
        orange_Animator = orange!.GetComponent<AnimatorController>();
        beaker_Animator = beaker!.GetComponent<AnimatorController>();
    }
}
