using Highball.Engine.Scene;

namespace Highball.Game.Liquids;

/// <summary>Shrinks to nothing every object whose collider starts touching this one.</summary>
public partial class Bottle : Script
{
}
