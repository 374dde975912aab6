using System.Numerics;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;

namespace Highball.Game.Inventory;

/// <summary>
/// An icon of the strip: it follows the finger that pressed it and hands its item to the 3D scene when the finger
/// leaves the strip. The strip does the work; the icon reports its press, drags and release.
/// </summary>
public class CanDragAndButton : Script
{
    public PointerEventReceiver? myEventTrigger;

    /// <summary>Template of the scene item that the hand-over creates.</summary>
    public GameObject? itemObject;

    public FeelFreeToDragAndDropInventory? fatherFeelFreeToDragAndDropInventory;

    /// <summary>True from the icon's press until its release.</summary>
    public bool hadMouse;

    public Vector3 starMousePos_L;

    // Set for a press that arrived while the strip was busy with another icon's return flight: that whole
    // gesture is ignored, so the flight can finish and the two icons cannot fight over the strip's drag fields.
    private bool _ignoredGesture;

    protected override void Start()
    {
        myEventTrigger = GameObject.AddComponent<PointerEventReceiver>();
        myEventTrigger.AddHandler(PointerEventType.Down, PointerDownButton);
        myEventTrigger.AddHandler(PointerEventType.Drag, DragButton);
        myEventTrigger.AddHandler(PointerEventType.Up, PointerUpButton);
    }

    public void PointerDownButton()
    {
        var strip = fatherFeelFreeToDragAndDropInventory!;
        _ignoredGesture = strip.IsReturning;
        if (_ignoredGesture) return;
        hadMouse = true;
        strip.hadMouse = true;
        strip.ButtonBePointerDown(GameObject, this);
    }

    public void DragButton()
    {
        if (_ignoredGesture) return;
        var strip = fatherFeelFreeToDragAndDropInventory!;
        hadMouse = true;
        strip.hadMouse = true;
        Transform.LocalPosition = strip.PointerLocal();
        strip.ButtonBeDrag(GameObject, this);
    }

    public void PointerUpButton()
    {
        if (_ignoredGesture)
        {
            _ignoredGesture = false;
            return;
        }

        var strip = fatherFeelFreeToDragAndDropInventory!;
        hadMouse = false;
        strip.hadMouse = false;
        strip.ButtonBePointerUp(GameObject, this);
    }

    /// <summary>Writes "Summon" to the log; a control or an animation event of the scene may call it.</summary>
    public void Summon() => Log.Info("Summon");
}
