using System.Collections;
using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Inventory;

/// <summary>
/// A paint button of the panel. Its press (bound to <see cref="AnimatorResurrection"/> in the scene) starts its
/// bottle's animation; when that animation has played once the button counts on the panel and removes itself.
/// </summary>
public class PaintBottleButton : Script
{
    public GameObject? paintBottle;
    public AnimatorController? paintBottle__Animator;
    public GameObject? father;
    public ClickInventory? father__ClickInventory;

    protected override void Start()
    {
        paintBottle__Animator = paintBottle!.GetComponent<AnimatorController>();
        father = Transform.Parent?.GameObject;
        father__ClickInventory = father?.GetComponent<ClickInventory>();
    }

    protected override void Update()
    {
        if (!paintBottle__Animator!.Enabled || paintBottle__Animator.NormalizedTime < 1f) return;
        father__ClickInventory!.buttonDown++;
        Destroy(this);
    }

    public void AnimatorResurrection()
    {
        // The press stays bound after the button has counted and removed itself: then it starts nothing.
        if (IsDestroyed || IsDestroyPending) return;
        paintBottle__Animator!.Enabled = true;
        StartSequence(nameof(Bag2Bag));
    }

    /// <summary>One scale pulse: 0.75 swells to about 1.5 and settles back to 0.75 in about 0.2 s.</summary>
    public IEnumerator Bag2Bag()
    {
        float t = 0f, m = 10f;
        bool running = true;
        while (running)
        {
            t += DeltaTime * m;
            if (t > 1f) m = -10f;
            if (t < 0f)
            {
                t = 0f;
                running = false;
            }

            Transform.LocalScale = new Vector3(0.75f * (1f + t));
            yield return null;
        }

        yield return null;
    }
}
