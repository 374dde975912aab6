using Highball.Engine.Animation;
using Highball.Game.Director;

namespace Highball.Game.Liquids;

/// <summary>
/// Holds the director's <c>woodenStick01_Animator_Round</c> false while this prop's controller is enabled; when
/// the controller's current state has played through once, removes the controller, parents the prop onto the
/// glass (keeping its world pose), sets the flag and removes itself.
/// </summary>
public class AutomaticTransfer : Engine.SceneGraph.Script
{
    public AnimatorController? myAnimator;

    protected override void Start() => myAnimator = GetComponent<AnimatorController>();

    protected override void Update()
    {
        var director = GlobalManager.GetGlobalManager()!;
        if (myAnimator!.Enabled) director.woodenStick01_Animator_Round = false;
        if (myAnimator.NormalizedTime < 1f) return;

        Scene.DestroyComponent(myAnimator);
        Transform.SetParent(director.LongGlass06!.Transform, true);
        director.woodenStick01_Animator_Round = true;
        Scene.DestroyComponent(this);
    }
}
