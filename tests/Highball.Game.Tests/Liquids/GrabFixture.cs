using System.Numerics;
using Highball.Engine.Decals;
using Highball.Engine.Input;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;
using Highball.Game.Liquids;
using Highball.Testing;

namespace Highball.Game.Tests.Liquids;

/// <summary>
/// A camera at the origin looking along +z with the grab controller, a static wall whose front face is the
/// plane z = 9.5, an inactive director (only its shared fields are used) and a glass object. Frames are 1/50 s.
/// </summary>
internal sealed class GrabFixture : RuntimeFixture
{
    public const float Dt = 0.02f;
    public static readonly Vector2 Centre = new(540f, 960f);

    public GrabFixture()
    {
        Runtime.InputSource = Input;
        var cameraObject = Scene.CreateObject("Main Camera");
        Camera = cameraObject.AddComponent<Camera>();
        Scene.MainCamera = Camera;
        Catch = cameraObject.AddComponent<MainCameraCatch>();

        Wall = Scene.CreateObject("Wall");
        Wall.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        Wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 40f, 1f);

        var directorObject = Scene.CreateObject("Director");
        directorObject.SetActive(false);
        Director = directorObject.AddComponent<GlobalManager>();
        Director.LongGlass06 = Scene.CreateObject("LongGlass06");
        Director.LongGlass06.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        Director.FFTDADIReady = true;
        GlobalManager.globalManager = Director;
    }

    public ScriptedInput Input { get; } = new();

    public Camera Camera { get; }

    public MainCameraCatch Catch { get; }

    public GameObject Wall { get; }

    public GlobalManager Director { get; }

    /// <summary>A grabbable 1-unit box with snapping carry settings.</summary>
    public CanGet Prop(string name, Vector3 position, Vector3 colliderCenter = default)
    {
        var go = Scene.CreateObject(name);
        go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.Center = colliderCenter;
        var canGet = go.AddComponent<CanGet>();
        canGet.speedPos = -1f;
        canGet.speedRot = -1f;
        canGet.farFromCamera = 4f;
        canGet.farFromOther = 0.5f;
        return canGet;
    }

    /// <summary>A sticker prop: grabbable, sticking to the glass, with a decal projector.</summary>
    public StickersGoBottle Sticker(Vector3 position, float speed = 0.25f, float depth = 0.2f)
    {
        var canGet = Prop("Sticker", position);
        canGet.GameObject.AddComponent<DecalProjector>();
        var sticker = canGet.GameObject.AddComponent<StickersGoBottle>();
        sticker.speed = speed;
        sticker.depth = depth;
        return sticker;
    }

    public void Frame() => Runtime.Frame(Dt);

    public void Frames(int n) => Runtime.Frames(n, Dt);

    public void Play()
    {
        while (Input.Pending > 0) Frame();
    }

    public override void Dispose()
    {
        if (GlobalManager.globalManager == Director) GlobalManager.globalManager = null;
        base.Dispose();
    }
}
