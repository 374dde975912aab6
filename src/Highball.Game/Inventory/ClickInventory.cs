using Highball.Engine.SceneGraph;
using System.Collections;
using System.Numerics;
using Highball.Engine.UI;

namespace Highball.Game.Inventory;

/// <summary>The paint selection panel: it slides up from the bottom edge while shown and counts finished bottles.</summary>
public class ClickInventory : Script
{
    public RectTransform? myRectTransform;
    public RectTransform? myFatherFinRectTransform;

    /// <summary>Buttons whose bottle animation has played to its end (only grows).</summary>
    public int buttonDown;

    /// <summary>Show request (written by the director).</summary>
    public bool useMe;

    /// <summary>Rate of the slide, per second.</summary>
    public float useSpeed = 10f;

    protected override void Start()
    {
        myRectTransform = GetComponent<RectTransform>();
        myFatherFinRectTransform = Transform.Root.GameObject.GetComponent<RectTransform>();
        StartSequence(nameof(MoveUseMe));
    }

    /// <summary>The show and hide slide; it never ends.</summary>
    public IEnumerator MoveUseMe()
    {
        float vl = 0f;
        float h = myRectTransform!.Height, rh = myFatherFinRectTransform!.Height;
        var usePos = new Vector3(0f, h / 2f - rh / 2f, 0f);
        var hiddenPos = new Vector3(0f, -rh / 2f - h / 2f, 0f);
        while (true)
        {
            vl = useMe ? MathF.Min(1f, vl + useSpeed * DeltaTime) : MathF.Max(0f, vl - useSpeed * DeltaTime);
            Transform.LocalPosition = hiddenPos + (usePos - hiddenPos) * vl;
            yield return null;
        }
    }
}
