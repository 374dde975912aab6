using System.Numerics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.UI;

/// <summary>
/// One pointer event. Positions are logical screen pixels, origin bottom-left. <see cref="Delta"/> is the
/// movement since the previous drag event of the press, or since the press when there was none (zero for down).
/// </summary>
public readonly record struct PointerEventData(
    PointerEventType Type,
    Vector2 Position,
    Vector2 Delta,
    Vector2 PressPosition,
    GameObject Target);
