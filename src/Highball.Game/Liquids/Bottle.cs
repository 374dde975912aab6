using System.Numerics;
using Highball.Engine.Physics;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Liquids;

/// <summary>Shrinks to nothing every object whose collider starts touching this one.</summary>
public class Bottle : Script, IContactBeginHandler
{
    public void OnContactBegin(Contact contact)
    {
        // Only the scale: the object keeps its place, body and children.
        if (contact.Other is { } other) other.Transform.LocalScale = Vector3.Zero;
    }
}
