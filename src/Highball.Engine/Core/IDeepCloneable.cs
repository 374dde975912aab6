namespace Highball.Engine.Core;

/// <summary>
/// Data that scene cloning copies by value (curves, gradients, tuning tables) instead of sharing.
/// Assets such as textures, meshes and materials are shared and do not implement this.
/// </summary>
public interface IDeepCloneable
{
    object DeepClone();
}
