using Highball.Engine.SceneGraph;
using Highball.Engine.Core;
using Highball.Engine.UI;
using System.Numerics;

namespace Highball.Game.Inventory;

/// <summary>A flash: the image doubles in size while it fades out over one second, then its object is removed.</summary>
public class SummonButtonSD : Script
{
    /// <summary>Age of the flash in seconds.</summary>
    public float t;

    public Image? myImage;

    protected override void Start() => myImage = GetComponent<Image>();

    protected override void Update()
    {
        t += DeltaTime;
        Transform.LocalScale = new Vector3(1f + t);
        myImage!.Color = new Color(1f, 1f, 1f, 1f - t);
        if (t >= 1f) Destroy(GameObject);
    }
}
