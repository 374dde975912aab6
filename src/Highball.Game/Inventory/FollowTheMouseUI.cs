using Highball.Engine.SceneGraph;
using System.Numerics;
using Highball.Engine.UI;

namespace Highball.Game.Inventory;

/// <summary>
/// Keeps a UI element under the pointer. The whole root size is taken off the pointer and the resulting world
/// point is used as a local position, so the element lands under the pointer when its parent is a screen-centred,
/// unscaled UI root (as <see cref="UIFactory.CreateRoot"/> makes); the scene chooses that placement.
/// </summary>
public class FollowTheMouseUI : Script
{
    public RectTransform? myRectTransform;
    public Canvas? myFatherFinCanvas;
    public RectTransform? myFatherFinRectTransform;

    protected override void Start()
    {
        myRectTransform = GetComponent<RectTransform>();
        myFatherFinCanvas = Transform.Root.GameObject.GetComponent<Canvas>();
        myFatherFinRectTransform = myFatherFinCanvas!.GameObject.GetComponent<RectTransform>();
    }

    protected override void Update()
    {
        var screen = Runtime.Input.PointerPosition;
        var rootLocal = new Vector3(screen.X - myFatherFinRectTransform!.Width, screen.Y - myFatherFinRectTransform.Height, 0f);
        Transform.LocalPosition = myFatherFinCanvas!.Transform.TransformPoint(rootLocal);
    }
}
