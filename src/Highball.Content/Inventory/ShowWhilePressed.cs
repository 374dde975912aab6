using Highball.Engine.SceneGraph;
using Highball.Engine.UI;

namespace Highball.Content.Inventory;

/// <summary>
/// Draws its element's image only while the pointer is held: a mark under the finger that stays on screen
/// would sit on a paint button and read as "this colour is chosen".
/// </summary>
public sealed class ShowWhilePressed : Script
{
    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (GetComponent<Image>() is { } image) image.Enabled = Input.PointerHeld;
    }
}
