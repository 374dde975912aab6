using System.Numerics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Physics;

/// <summary>One ray hit. Point and normal are in world space; the normal faces the ray's origin.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider, Vector2 TextureCoord)
{
    /// <summary>The body the collider belongs to (its own or its nearest ancestor's), or null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>The collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The object of the hit body, or the collider's object when it has none.</summary>
    public Transform Transform => (RigidBody?.GameObject ?? Collider.GameObject).Transform;
}
