using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Game.Liquids;
using Highball.Game.Painting;

namespace Highball.Game.Director;

public partial class GlobalManager
{
    /// <summary>Newtons: the push that sends the glass off at the collapse and then pulls it toward bottle 1.</summary>
    internal const float CollapsePush = 100f;

    /// <summary>Mass (kg), drag and angular drag (per second) of the body the collapse gives the glass: it is pulled
    /// for ever, so a scene that wants it to come to rest makes it heavy and damped.</summary>
    public float collapseGlassMass = 1f;

    public float collapseGlassDrag;
    public float collapseGlassAngularDrag = 0.05f;

    /// <summary>Mass (kg) and angular drag (per second) of the bodies the collapse gives the bottles and the stick.</summary>
    public float collapseBodyMass = 1f;

    public float collapseBodyAngularDrag = 0.05f;

    /// <summary>
    /// The automatic spray run: bottles spray one after another, the cleaner sweeps upward, the stick spins up and
    /// swings while the stirrer throws colour, then everything falls under physics and the glass is drawn to bottle 1.
    /// </summary>
    private void RunAutoSpray()
    {
        plane!.SetActive(false);
        table!.SetActive(true);
        switch (Steps)
        {
            case 0:
                if (MainCameraTarger_Animator!.CurrentStateName == "MainCameraTargerIdel2") Steps++;
                break;
            case 1:
                sprayBottle01s_Animators[sprayBottle01s_Animators_NowIndex]!.Enabled = true;
                Steps++;
                break;
            case 2:
                BottleChain();
                break;
            case 3:
                PrepareCleaning(withWater: false);
                Cleaner_Animators!.Enabled = true;
                Steps++;
                break;
            case 4:
                if (CleaningSweep(run: 1))
                {
                    sprayBottle01s_Animator5!.Enabled = true;
                    if (LongGlass06!.GetComponent<Bottle>() is { } shrinker) shrinker.Enabled = false;
                }

                break;
            case 5:
                SpinSwingCollapse();
                break;
            case 6:
                PullTowardBottleOne();
                break;
        }
    }

    /// <summary>One frame of the bottle chain: the stick spins while any spray is on; each finished bottle hands over to the next.</summary>
    private void BottleChain()
    {
        foreach (var spray in particless)
        {
            if (spray is { ActiveSelf: true }) woodenStick01_Animator_Round = true;
        }

        if (!Finished(sprayBottle01s_Animators[sprayBottle01s_Animators_NowIndex])) return;
        sprayBottle01s_Animators_NowIndex++;
        // Earlier bottles keep their controllers on: they hold their flown-out pose.
        if (sprayBottle01s_Animators_NowIndex >= sprayBottle01s_Animators.Length) Steps++;
        else sprayBottle01s_Animators[sprayBottle01s_Animators_NowIndex]!.Enabled = true;
    }

    private void SpinSwingCollapse()
    {
        if (LongGlass06!.GetComponent<Bottle>() is { } shrinker) Destroy(shrinker);

        float speed = woodenStick01_Animator!.GetFloat("Speed") + DeltaTime * 0.85f;
        woodenStick01_Animator.SetFloat("Speed", speed);
        SetWorldX(CB1!.Transform, -0.04f * speed);
        SetWorldX(CB2!.Transform, 0.04f * speed);

        if (speed > 3f)
        {
            CB!.GetComponent<SplashOfColorAbsorption>()!.Enabled = true;
            woodenStick01!.Transform.Position = Vector3.Lerp(CB1.Transform.Position, CB2.Transform.Position, Math.Clamp(CBt, 0f, 1f));
            float s = CBt < 1f ? speed : -speed;
            float n = CBt + DeltaTime * s;
            CBt = n > 1f ? 1f : n < -1f ? -1f : n;
        }

        if (speed > 5f) Collapse();
    }

    private void Collapse()
    {
        foreach (var controller in sprayBottle01s_Animators) controller!.Enabled = false;
        foreach (var bottle in sprayBottle01s) FallApart(bottle);
        sprayBottle01s_Animator5!.Enabled = false;
        FallApart(sprayBottle015!);
        if (LongGlass06!.GetComponent<Bottle>() is { } shrinker) shrinker.Enabled = false;

        LongGlass06.GetComponent<MeshCollider>()!.Convex = true;
        var body = LongGlass06.AddComponent<RigidBody>();
        body.Mass = collapseGlassMass;
        body.Drag = collapseGlassDrag;
        body.AngularDrag = collapseGlassAngularDrag;
        body.AddForce(MathX.Forward * CollapsePush);
        LongGlass06.Transform.SetParent(null);
        Tune(woodenStick01!.AddComponent<RigidBody>());
        Steps++;
    }

    private void Tune(RigidBody body)
    {
        body.Mass = collapseBodyMass;
        body.AngularDrag = collapseBodyAngularDrag;
    }

    // A body on the bottle, and a hull collider on each of its first four parts.
    private void FallApart(Engine.SceneGraph.GameObject bottle)
    {
        Tune(bottle.AddComponent<RigidBody>());
        for (int k = 0; k < 4; k++) bottle.Transform.GetChild(k).GameObject.AddComponent<MeshCollider>().Convex = true;
    }

    private void PullTowardBottleOne()
    {
        var glass = LongGlass06!.Transform.Position;
        var to = sprayBottle01s[1].Transform.Position - glass;
        // Once the glass reaches the bottle the direction has no length: push with nothing rather than NaN.
        var direction = to.LengthSquared() > 1e-12f ? Vector3.Normalize(to) : Vector3.Zero;
        LongGlass06.GetComponent<RigidBody>()!.AddForce(direction * CollapsePush);
    }

    private static void SetWorldX(Engine.SceneGraph.Transform t, float x)
    {
        var p = t.Position;
        t.Position = new Vector3(x, p.Y, p.Z);
    }
}
