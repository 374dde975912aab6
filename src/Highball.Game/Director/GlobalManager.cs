using Highball.Engine.Animation;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Inventory;
using Highball.Game.Liquids;
using Highball.Game.Painting;

namespace Highball.Game.Director;

/// <summary>
/// The director of a level: holds every actor the game flow touches, the flow counters and flags, and the
/// shared instance through which other scripts reach it. It ticks before every other script.
/// The start routine, the step machine and the timed sequences live in the other parts of this class.
/// </summary>
[ExecutionOrder(-1000)]
public partial class GlobalManager : Script
{
    /// <summary>The director of the most recently started scene.</summary>
    public static GlobalManager? globalManager;

    public GameObject? woodenStick01;
    public AnimatorController? woodenStick01_Animator;
    public GameObject? LongGlass06;
    public LongGlass06Script? longGlass06_Script;
    public ReTexture? LongGlass06_ReTexture;
    public Material? LongGlass06material;
    public Texture2D? LongGlass06CleanerNormal;
    public Texture2D? LongGlass06CleanerLerp;
    public Texture2D? LongGlass06CleanerNormal2;
    public Texture2D? LongGlass06CleanerLerp2;
    public float LongGlass06CleanerTime;
    public GameObject? LongGlass06Targer;
    public GameObject? moto_finish;
    public GameObject? MainCameraTarger;
    public GameObject? mainCamera;
    internal AnimatorController? MainCameraTarger_Animator;
    public GameObject[] SprayBottleTargers = [];
    public GameObject[] sprayBottle01s = [];
    public GameObject?[] particless = [];
    public AnimatorController?[] sprayBottle01s_Animators = [];
    internal int sprayBottle01s_Animators_NowIndex;
    public GameObject? FFTDADI;
    public FeelFreeToDragAndDropInventory? FFTDADI__FeelFreeToDragAndDropInventory;
    public int FFTDADINum;
    public bool FFTDADIReady;
    public GameObject? Paint_selection_panel;
    public ClickInventory? Paint_selection_panel__ClickInventory;
    public GameObject? Cleaner;
    public AnimatorController? Cleaner_Animators;
    public bool woodenStick01_Animator_Round;
    public GameObject? SprayBottleTarger5;
    public GameObject? sprayBottle015;
    public GameObject? particles5;
    public AnimatorController? sprayBottle01s_Animator5;
    public GameObject? glitterTarger7;
    public AnimatorController? glitterTarger7_Animator;
    public GameObject? tableCube;
    public GameObject? sink;
    public GameObject? prop_003;
    public AnimatorController? prop_003_Animator;
    public GameObject[] NeedToEmptyItems = [];
    public GameObject? endLongGlassTarger;
    public GameObject? shui;
    public Component? shuiCachePlayer;
    public GameObject? Spoon;
    public AnimatorController? Spoon_Animator;
    public GameObject? orange;
    public AnimatorController? orange_Animator;
    public GameObject? beaker;
    public AnimatorController? beaker_Animator;
    public GameObject? mf2;
    public List<GameObject> waterBodyList = [];
    public GameObject? CB;
    public GameObject? CB1;
    public GameObject? CB2;
    public float CBt;
    public GameObject[] SprayBottleTargersF = [];
    public GameObject[] sprayBottle01sF = [];
    public GameObject[] particlessF = [];
    public AnimatorController[] sprayBottle01s_AnimatorsF = [];
    internal int sprayBottle01s_Animators_NowIndexF;
    public Texture2D? LongGlass06CleanerNormalD;
    public Texture2D? LongGlass06CleanerLerpD;
    public GameObject? CR;
    public GameObject? table;
    public GameObject? plane;
    public int Steps;
    public int Mode;
    public int LoadLevelNum;
    public float endWaiting;
    public bool OneBottle;
    public bool ThreeBottles;

    /// <summary>The shared instance: the director of the running scene.</summary>
    public static GlobalManager? GetGlobalManager() => globalManager;
}
