using System.Collections;
using System.Numerics;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;

namespace Highball.Game.Inventory;

/// <summary>
/// The endless sliding strip of item icons. It lays out one icon per item from its left edge, glides after a
/// fling, removes icons that slide wholly past an edge and recreates missing items at whichever end shows a gap.
/// Positions are local to the strip (its local origin is its centre); sideways means local x.
/// </summary>
public partial class FeelFreeToDragAndDropInventory : Script
{
    private const float NoBorder = 32767f;

    public RectTransform? myRectTransform;
    public PointerEventReceiver? myEventTrigger;
    public Canvas? myFatherFinCanvas;
    public RectTransform? myFatherFinRectTransform;
    public Vector3 starMousePos_L;

    /// <summary>Glide speed along local x, units per second.</summary>
    public float speedDrag;

    /// <summary>Fraction of the glide speed lost per frame (not per second).</summary>
    public float resistanceDrag;

    public float minSpeedDrag;

    /// <summary>A press on the strip or on one of its icons is in progress.</summary>
    public bool hadMouse;

    public GameObject? leftBorderObject;
    public GameObject? rightBorderObject;
    public int leftBorderObjectKey;
    public int rightBorderObjectKey;
    public float leftBorder;
    public float rightBorder;
    public float leftBordersecondary;
    public float rightBordersecondary;

    /// <summary>Item template names in the resource store; an item's key is its index here.</summary>
    public string[] resourcesLoadsName = [];

    public Dictionary<int, GameObject> InventoryObjectS = new();

    public GameObject? dragButton;
    public Vector3 stardragButtonPos_L;
    public CanDragAndButton? dragButton__CanDragAndButton;
    public Dictionary<GameObject, Vector3> starInventoryObjectLeftSPos_L = new();
    public Dictionary<GameObject, Vector3> starInventoryObjectRightSPos_L = new();

    /// <summary>Rate of the icon's return flight, per second.</summary>
    public float backSpeed = 10f;

    public int AccumulatedAWarehouse;

    /// <summary>Show request (written by the director).</summary>
    public bool useMe;

    /// <summary>Rate of the show and hide slide, per second.</summary>
    public float useSpeed = 10f;

    private float W => myRectTransform!.Width;

    private float H => myRectTransform!.Height;

    protected override void Start()
    {
        AccumulatedAWarehouse = 0;
        hadMouse = false;
        myRectTransform = GetComponent<RectTransform>();
        myEventTrigger = GameObject.AddComponent<PointerEventReceiver>();
        myFatherFinCanvas = Transform.Root.GameObject.GetComponent<Canvas>();
        myFatherFinRectTransform = myFatherFinCanvas!.GameObject.GetComponent<RectTransform>();
        myEventTrigger.AddHandler(PointerEventType.Down, PointerDownInventory);
        myEventTrigger.AddHandler(PointerEventType.Drag, DragInventory);
        myEventTrigger.AddHandler(PointerEventType.Up, PointerUpInventory);
        StartSequence(nameof(MoveUseMe));
        LoadingInventory();
    }

    protected override void Update()
    {
        SlideInventory(hadMouse);
        CalculateIconBorder();
        ObjectsAreAutomaticallyAddedOrDeleted(false);
    }

    /// <summary>The pointer in the strip's local space: screen pixels less half the root, taken as root-local.</summary>
    public Vector3 PointerLocal()
    {
        var root = myFatherFinRectTransform!;
        var screen = Runtime.Input.PointerPosition;
        var rootLocal = new Vector3(screen.X - root.Width / 2f, screen.Y - root.Height / 2f, 0f);
        var world = myFatherFinCanvas!.Transform.TransformPoint(rootLocal);
        return Transform.InverseTransformPoint(world);
    }

    public void LoadingInventory()
    {
        InventoryObjectS = new Dictionary<int, GameObject>();
        float x = -W / 2f;
        for (int k = 0; k < resourcesLoadsName.Length && x < W / 2f; k++)
        {
            var icon = MakeIcon(k);
            icon.Transform.LocalPosition = new Vector3(x + IconWidth(icon) / 2f, 0f, 0f);
            x += TemplateWidth(k);
        }
    }

    public void SlideInventory(bool hadMouse)
    {
        if (MathF.Abs(speedDrag) < minSpeedDrag) speedDrag = 0f;
        if (hadMouse)
        {
            speedDrag = 0f;
            return;
        }

        var move = new Vector3(speedDrag * DeltaTime, 0f, 0f);
        foreach (var icon in InventoryObjectS.Values) icon.Transform.LocalPosition += move;
        speedDrag *= 1f - resistanceDrag;
    }

    public void CalculateIconBorder()
    {
        float left = NoBorder, right = -NoBorder, leftSecondary = NoBorder, rightSecondary = -NoBorder;
        GameObject? leftObject = null, rightObject = null;
        foreach (var (key, icon) in InventoryObjectS)
        {
            float p = icon.Transform.LocalPosition.X;
            float w = IconWidth(icon);
            float l = p - w / 2f, r = p + w / 2f;
            if (l < left)
            {
                left = l;
                leftSecondary = r;
                leftObject = icon;
                leftBorderObjectKey = key;
            }

            if (r > right)
            {
                right = r;
                rightSecondary = l;
                rightObject = icon;
                rightBorderObjectKey = key;
            }
        }

        leftBorder = left;
        rightBorder = right;
        leftBordersecondary = leftSecondary;
        rightBordersecondary = rightSecondary;
        leftBorderObject = leftObject;
        rightBorderObject = rightObject;
    }

    public void ObjectsAreAutomaticallyAddedOrDeleted(bool hadMouse)
    {
        if (hadMouse) return;
        float half = W / 2f;
        if (leftBordersecondary < -half)
        {
            InventoryObjectS.Remove(leftBorderObjectKey);
            Destroy(leftBorderObject);
        }

        if (rightBordersecondary > half)
        {
            InventoryObjectS.Remove(rightBorderObjectKey);
            Destroy(rightBorderObject);
        }

        // With no icon left there are no real borders to grow from (they hold the far-away start values):
        // lay the strip out afresh from its left edge instead of walking icons back from there.
        if (InventoryObjectS.Count == 0)
        {
            if (resourcesLoadsName.Length > 0) LoadingInventory();
            return;
        }

        if (leftBorder > -half)
        {
            for (int k = 0; k < resourcesLoadsName.Length && leftBorder > -half; k++)
            {
                if (InventoryObjectS.ContainsKey(k)) continue;
                var icon = MakeIcon(k);
                icon.Transform.LocalPosition = new Vector3(leftBorder - IconWidth(icon) / 2f, 0f, 0f);
                leftBorder -= TemplateWidth(k);
            }
        }

        if (rightBorder < half)
        {
            for (int k = 0; k < resourcesLoadsName.Length && rightBorder < half; k++)
            {
                if (InventoryObjectS.ContainsKey(k)) continue;
                var icon = MakeIcon(k);
                icon.Transform.LocalPosition = new Vector3(rightBorder + IconWidth(icon) / 2f, 0f, 0f);
                rightBorder += TemplateWidth(k);
            }
        }
    }

    public void PointerDownInventory()
    {
        hadMouse = true;
        starMousePos_L = PointerLocal();
    }

    public void DragInventory()
    {
        var p = PointerLocal();
        var move = new Vector3(p.X - starMousePos_L.X, 0f, 0f);
        foreach (var icon in InventoryObjectS.Values) icon.Transform.LocalPosition += move;
        starMousePos_L = p;
    }

    public void PointerUpInventory()
    {
        hadMouse = false;
        speedDrag = (PointerLocal().X - starMousePos_L.X) / DeltaTime;
    }

    /// <summary>The show and hide slide; it never ends.</summary>
    public IEnumerator MoveUseMe()
    {
        float vl = 0f;
        var usePos = new Vector3(0f, H / 2f - myFatherFinRectTransform!.Height / 2f, 0f);
        var hiddenPos = new Vector3(0f, -myFatherFinRectTransform.Height / 2f - H / 2f, 0f);
        while (true)
        {
            vl = useMe ? MathF.Min(1f, vl + useSpeed * DeltaTime) : MathF.Max(0f, vl - useSpeed * DeltaTime);
            Transform.LocalPosition = hiddenPos + (usePos - hiddenPos) * vl;
            yield return null;
        }
    }

    private GameObject MakeIcon(int k)
    {
        var template = ItemTemplate(k).icon!;
        var clone = Instantiate(template);
        clone.GetComponent<CanDragAndButton>()!.fatherFeelFreeToDragAndDropInventory = this;
        clone.SetActive(true);
        clone.Transform.SetParent(Transform, keepWorldPose: true);
        InventoryObjectS[k] = clone;
        return clone;
    }

    private CanDragAndDropInventory ItemTemplate(int k) =>
        Scene.Resources.Load(resourcesLoadsName[k])!.GetComponent<CanDragAndDropInventory>()!;

    private float TemplateWidth(int k) => IconWidth(ItemTemplate(k).icon!);

    private static float IconWidth(GameObject icon) => icon.GetComponent<RectTransform>()!.Width;
}
