using System.Collections;
using System.Numerics;
using Highball.Engine.SceneGraph;
using Highball.Game.Liquids;

namespace Highball.Game.Inventory;

// The icon side of the strip: a pressed icon follows the finger, its neighbours close the gap, and the icon is
// handed to the 3D scene when the finger leaves the strip or flies back when it is lifted inside.
public partial class FeelFreeToDragAndDropInventory
{
    private bool _returning;

    /// <summary>
    /// Whether an icon is flying back to its place. The strip serves one gesture at a time: icons ignore
    /// presses until the flight has ended.
    /// </summary>
    public bool IsReturning => _returning;

    public void ButtonBePointerDown(GameObject button, CanDragAndButton canDragAndButton)
    {
        dragButton = button;
        dragButton__CanDragAndButton = canDragAndButton;
        stardragButtonPos_L = button.Transform.LocalPosition;
        starInventoryObjectLeftSPos_L = new Dictionary<GameObject, Vector3>();
        starInventoryObjectRightSPos_L = new Dictionary<GameObject, Vector3>();
        float x = stardragButtonPos_L.X;
        foreach (var icon in InventoryObjectS.Values)
        {
            if (icon == button) continue;
            var pos = icon.Transform.LocalPosition;
            if (pos.X > x) starInventoryObjectRightSPos_L[icon] = pos;
            else starInventoryObjectLeftSPos_L[icon] = pos;
        }
    }

    public void ButtonBeDrag(GameObject button, CanDragAndButton canDragAndButton)
    {
        Spread(button);
        var p = PointerLocal();
        if (MathF.Abs(p.X) > W / 2f || MathF.Abs(p.Y) > H / 2f) PointerExitInventory();
    }

    public void ButtonBePointerUp(GameObject button, CanDragAndButton canDragAndButton)
    {
        if (dragButton != null)
        {
            _returning = true;
            StartSequence(nameof(MoveBack));
        }
        else
        {
            dragButton = null;
            dragButton__CanDragAndButton = null;
        }
    }

    /// <summary>The hand-over: the held icon becomes a scene item carried on by the main camera's grab controller.</summary>
    public void PointerExitInventory()
    {
        if (dragButton == null || dragButton__CanDragAndButton == null || !hadMouse) return;
        var item = Instantiate(dragButton__CanDragAndButton.itemObject!);
        item.SetActive(true);
        Scene.MainCamera!.GameObject.GetComponent<MainCameraCatch>()!.getObject = item;
        foreach (var (key, icon) in InventoryObjectS)
        {
            if (icon != dragButton) continue;
            InventoryObjectS.Remove(key);
            break;
        }

        Destroy(dragButton);
        dragButton = null;
        dragButton__CanDragAndButton = null;
        hadMouse = false;
        AccumulatedAWarehouse++;
    }

    /// <summary>
    /// The return flight in a straight line from the release point. It ends once its progress has reached 1 (the
    /// icon is then exactly home), so rounding cannot keep it, and the drag fields, alive.
    /// </summary>
    public IEnumerator MoveBack()
    {
        float vl = 0f;
        var tp = dragButton!.Transform.LocalPosition;
        try
        {
            while (dragButton != null && !dragButton.IsDestroyPending)
            {
                var pos = dragButton.Transform.LocalPosition;
                if (Vector3.DistanceSquared(pos, stardragButtonPos_L) < 9.99999944e-11f || vl >= 1f) break;
                vl += backSpeed * DeltaTime;
                dragButton.Transform.LocalPosition = vl >= 1f ? stardragButtonPos_L : tp + (stardragButtonPos_L - tp) * vl;
                Spread(dragButton);
                yield return null;
            }

            // Home within rounding: put it exactly there, with its neighbours back on their places.
            if (dragButton != null && !dragButton.IsDestroyPending)
            {
                dragButton.Transform.LocalPosition = stardragButtonPos_L;
                Spread(dragButton);
            }

            dragButton = null;
            dragButton__CanDragAndButton = null;
        }
        finally
        {
            _returning = false;
        }
    }

    // Neighbours move towards the gap by up to half the icon's width, fully once the icon is half the strip's
    // height away from its place.
    private void Spread(GameObject button)
    {
        float d = Vector3.Distance(button.Transform.LocalPosition, stardragButtonPos_L);
        float s = MathF.Min(1f, d / (H / 2f)) * (IconWidth(button) / 2f);
        foreach (var (icon, pos) in starInventoryObjectLeftSPos_L)
        {
            if (icon != null) icon.Transform.LocalPosition = pos + new Vector3(s, 0f, 0f);
        }

        foreach (var (icon, pos) in starInventoryObjectRightSPos_L)
        {
            if (icon != null) icon.Transform.LocalPosition = pos - new Vector3(s, 0f, 0f);
        }
    }
}
