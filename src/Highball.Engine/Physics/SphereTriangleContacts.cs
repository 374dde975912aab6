using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Highball.Engine.Physics;

/// <summary>
/// Sphere against mesh triangle in closed form, ahead of the solver's general narrow phase. The general one
/// (portal refinement, then polytope expansion with exact arithmetic for deep or degenerate cases) is slow where
/// a sphere rests on the vertex that many triangles share, such as the centre of a lathe's flat bottom, and it
/// runs for every such triangle each step. The closest point on the triangle gives the same contact exactly.
/// The pair then takes the solver's own path on: the narrow-phase filter, the manifold and the contact.
/// </summary>
internal sealed class SphereTriangleContacts(World world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sA || proxyB is not RigidBodyShape sB) return true;
        if (!(sA is SphereShape && sB is TriangleShape) && !(sA is TriangleShape && sB is SphereShape)) return true;
        // The same order and early outs as the solver's own detection.
        if (sB.ShapeId < sA.ShapeId) (sA, sB) = (sB, sA);
        var bodyA = sA.RigidBody;
        var bodyB = sB.RigidBody;
        ref var b1 = ref bodyA.Data;
        ref var b2 = ref bodyB.Data;
        if (!b1.IsActive && !b2.IsActive) return false;
        if (b1.MotionType != MotionType.Dynamic && b2.MotionType != MotionType.Dynamic) return false;

        bool sphereFirst = sA is SphereShape;
        var sphere = (SphereShape)(sphereFirst ? sA : sB);
        var triangle = (TriangleShape)(sphereFirst ? sB : sA);
        triangle.GetWorldVertices(out var a, out var b, out var c);
        var centre = sphere.RigidBody.Position.ToNumerics();
        if (!Collide(centre, sphere.Radius, a.ToNumerics(), b.ToNumerics(), c.ToNumerics(), sphereFirst,
                out var pA, out var pB, out var normal, out float penetration)) return false;

        var jA = pA.ToJ();
        var jB = pB.ToJ();
        var jN = normal.ToJ();
        if (world.NarrowPhaseFilter is { } narrow && !narrow.Filter(sA, sB, ref jA, ref jB, ref jN, ref penetration)) return false;
        if (world.EnableAuxiliaryContactPoints)
        {
            CollisionManifold manifold = default;
            manifold.BuildManifold(sA, sB, jA, jB, jN);
            world.RegisterContact(sA.ShapeId, sB.ShapeId, bodyA, bodyB, jN, ref manifold);
        }
        else
        {
            world.RegisterContact(sA.ShapeId, sB.ShapeId, bodyA, bodyB, jA, jB, jN);
        }

        return false;
    }

    /// <summary>
    /// Whether a sphere overlaps triangle (a, b, c), with the solver's conventions: pA and pB the deepest points of
    /// the first and second shape inside the other, the unit normal from the first shape towards the second and
    /// the penetration depth.
    /// </summary>
    internal static bool Collide(Vector3 centre, float radius, Vector3 a, Vector3 b, Vector3 c, bool sphereFirst,
        out Vector3 pA, out Vector3 pB, out Vector3 normal, out float penetration)
    {
        pA = pB = normal = default;
        penetration = 0f;
        var q = ClosestPointOnTriangle(centre, a, b, c);
        var away = centre - q;
        float d2 = away.LengthSquared();
        if (d2 >= radius * radius) return false;
        float d = MathF.Sqrt(d2);
        Vector3 up;
        if (d > 1e-7f) up = away / d;
        else
        {
            // Centre on the triangle: push out along the face normal.
            up = Vector3.Cross(b - a, c - a);
            float len = up.Length();
            if (!(len > 0f)) return false;
            up /= len;
        }

        var deepestOnSphere = centre - up * radius;
        penetration = radius - d;
        if (sphereFirst)
        {
            pA = deepestOnSphere;
            pB = q;
            normal = -up;
        }
        else
        {
            pA = q;
            pB = deepestOnSphere;
            normal = up;
        }

        return true;
    }

    /// <summary>The point of triangle (a, b, c) nearest to p (by Voronoi regions of its vertices and edges).</summary>
    internal static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
