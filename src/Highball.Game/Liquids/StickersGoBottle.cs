using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Decals;
using Highball.Game.Director;

namespace Highball.Game.Liquids;

/// <summary>
/// A sticker prop. When let go it is pinned to the glass, its decal is cast onto the glass, and after a rest it
/// slides into the surface on the physics tick; on landing it counts one sticker for the director.
/// </summary>
public class StickersGoBottle : Engine.SceneGraph.Script
{
    public CanGet? myCanGet;
    public bool firstLetItGo;
    public bool over;

    /// <summary>Slide distance along the sticker's down direction (world units).</summary>
    public float depth;

    /// <summary>Added to <see cref="starT"/> on every physics tick (not scaled by time).</summary>
    public float speed;

    public Vector3 starPos_W;
    public Vector3 starPosEnd_W;
    public Quaternion starRot_W = Quaternion.Identity;
    public Quaternion starRotEnd_W = Quaternion.Identity;

    /// <summary>Slide parameter, 0 to 2: rests up to 1, slides from 1 to 2.</summary>
    public float starT;

    protected override void Start()
    {
        firstLetItGo = false;
        over = false;
        starT = 0f;
        myCanGet = GetComponent<CanGet>();
        myCanGet!.AddTouch(Touch);
        myCanGet.AddCatch(Catch);
        myCanGet.AddLetItGo(LetItGo);
    }

    public void Touch()
    {
    }

    public void Catch() => GlobalManager.GetGlobalManager()!.FFTDADIReady = false;

    public void LetItGo()
    {
        var director = GlobalManager.GetGlobalManager()!;
        firstLetItGo = true;
        Transform.SetParent(director.LongGlass06!.Transform, keepWorldPose: true);
        starPos_W = Transform.Position;
        starRot_W = Transform.Rotation;
        starPosEnd_W = starPos_W - Transform.Up * depth;
        starRotEnd_W = starRot_W * MathX.LookRotation(new Vector3(0f, 0f, -1f), new Vector3(0f, 1f, 0f));
        // A sticker that has already landed and is moved again will not slide again, so its carry must not
        // leave the director waiting: the director is ready again unless another sticker is still sliding.
        if (over) director.FFTDADIReady = !AnotherStickerSliding();
        myCanGet!.GetComponent<DecalProjector>()!.Target = director.LongGlass06;
    }

    /// <summary>Turns the sticker half a turn about its up axis (a scene control may call it).</summary>
    public void Reverse()
    {
        Log.Info("Reverse()");
        Transform.Rotation = starRotEnd_W;
    }

    protected override void FixedUpdate()
    {
        if (!firstLetItGo || over) return;
        var director = GlobalManager.GetGlobalManager()!;
        director.FFTDADIReady = false;
        starT += speed;
        if (starT >= 2f)
        {
            starT = 2f;
            director.FFTDADIReady = true;
            director.FFTDADINum++;
            over = true;
        }

        Transform.Position = Vector3.Lerp(starPos_W, starPosEnd_W, Math.Clamp(starT - 1f, 0f, 1f));
    }

    private bool AnotherStickerSliding()
    {
        foreach (var s in Scene.FindAll<StickersGoBottle>())
        {
            if (s != this && s.firstLetItGo && !s.over) return true;
        }

        return false;
    }
}
