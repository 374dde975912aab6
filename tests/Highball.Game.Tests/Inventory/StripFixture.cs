using System.Numerics;
using Highball.Engine.Input;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Highball.Game.Director;
using Highball.Game.Inventory;
using Highball.Game.Liquids;
using Highball.Testing;

namespace Highball.Game.Tests.Inventory;

/// <summary>
/// A 1080×1920 UI root with a strip 600 wide and 200 tall (shown: screen x 240–840, y 0–200, so strip-local x is
/// screen x − 540 and local y is screen y − 100), item templates "item0".."itemN" with 100-wide icons, a main
/// camera with the grab controller, and a director (inactive: only its shared fields are used) with a glass.
/// Frames are 1/50 s so that every frame runs exactly one physics tick.
/// </summary>
internal sealed class StripFixture : RuntimeFixture
{
    public const float Dt = 0.02f;
    public const float StripWidth = 600f;
    public const float StripHeight = 200f;
    public const float IconWidth = 100f;

    public StripFixture(int items = 8, bool useMe = true, int itemCount = -1)
    {
        Runtime.InputSource = Input;
        Root = UIFactory.CreateRoot(Scene);

        var directorObject = Scene.CreateObject("Director");
        directorObject.SetActive(false);
        Director = directorObject.AddComponent<GlobalManager>();
        Director.LongGlass06 = Scene.CreateObject("LongGlass06");
        Director.FFTDADIReady = true;
        GlobalManager.globalManager = Director;

        var cameraObject = Scene.CreateObject("Main Camera");
        Scene.MainCamera = cameraObject.AddComponent<Camera>();
        Catch = cameraObject.AddComponent<MainCameraCatch>();

        var names = new string[itemCount < 0 ? items : itemCount];
        for (int k = 0; k < names.Length; k++)
        {
            names[k] = $"item{k}";
            int key = k;
            Scene.Resources.Register(names[k], s => BuildItem(s, key));
        }

        var stripRect = UIFactory.CreateElement(Root.Transform, "Strip", new Vector2(StripWidth, StripHeight));
        stripRect.GameObject.AddComponent<Image>();
        Strip = stripRect.GameObject.AddComponent<FeelFreeToDragAndDropInventory>();
        Strip.resourcesLoadsName = names;
        Strip.resistanceDrag = 0.1f;
        Strip.minSpeedDrag = 5f;
        Strip.useMe = useMe;
    }

    public Canvas Root { get; }

    public ScriptedInput Input { get; } = new();

    public GlobalManager Director { get; }

    public MainCameraCatch Catch { get; }

    public FeelFreeToDragAndDropInventory Strip { get; }

    /// <summary>Screen point of a strip-local point while the strip is shown.</summary>
    public static Vector2 Screen(float localX, float localY = 0f) => new(540f + localX, 100f + localY);

    public GameObject Icon(int key) => Strip.InventoryObjectS[key];

    public float IconX(int key) => Icon(key).Transform.LocalPosition.X;

    /// <summary>Keys in ascending order of their icons' local x.</summary>
    public int[] KeysLeftToRight() => Strip.InventoryObjectS.OrderBy(p => p.Value.Transform.LocalPosition.X).Select(p => p.Key).ToArray();

    public void Frame() => Runtime.Frame(Dt);

    public void Frames(int n) => Runtime.Frames(n, Dt);

    /// <summary>Runs frames until the queued input is used up.</summary>
    public void Play()
    {
        while (Input.Pending > 0) Frame();
    }

    private static GameObject BuildItem(Scene s, int key)
    {
        var prop = s.CreateTemplate($"Sticker{key}");
        var canGet = prop.AddComponent<CanGet>();
        canGet.speedPos = -1f;
        canGet.farFromCamera = 5f;
        prop.AddComponent<BoxCollider>();

        var icon = s.CreateTemplate($"Icon{key}");
        icon.AddComponent<RectTransform>().Size = new Vector2(IconWidth, IconWidth);
        icon.AddComponent<Image>();
        icon.AddComponent<CanDragAndButton>().itemObject = prop;

        var item = s.CreateTemplate($"item{key}");
        item.AddComponent<CanDragAndDropInventory>().icon = icon;
        return item;
    }

    public override void Dispose()
    {
        if (GlobalManager.globalManager == Director) GlobalManager.globalManager = null;
        base.Dispose();
    }
}
