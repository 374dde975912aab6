using System.Numerics;

namespace Highball.Engine.Physics;

/// <summary>A point on a collider's surface (world space), its outward unit normal and a query point's signed distance to it (negative inside).</summary>
public readonly record struct SurfacePoint(Vector3 Point, Vector3 Normal, float SignedDistance);
