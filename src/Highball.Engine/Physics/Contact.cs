using System.Numerics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Physics;

/// <summary>The start of a touch between two objects, as one of them sees it. Point and normal are world space; the normal points from the other object towards this one.</summary>
public readonly record struct Contact(GameObject Other, RigidBody? OtherRigidBody, Vector3 Point, Vector3 Normal);
