using Highball.Engine.SceneGraph;

namespace Highball.Engine.UI;

/// <summary>
/// Clips the element's descendants, for drawing and for the pointer, to the element's screen bounds (a rotated
/// mask clips to its axis-aligned bounding box). Nested masks clip to their overlap.
/// </summary>
public sealed class Mask : Behaviour
{
}
