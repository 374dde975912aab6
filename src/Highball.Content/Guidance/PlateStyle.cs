using Highball.Engine.Core;

namespace Highball.Content.Guidance;

/// <summary>Colours of a text on its plate: the pair whose contrast is what the player reads.</summary>
public sealed record PlateStyle(string Name, Color Plate, Color Text);
