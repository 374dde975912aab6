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
/// The pair then takes the solver's own path on: its internal-edge rules (applied to the exact contact by
/// <see cref="ExactEdgeContacts"/>; any other narrow-phase filter is called as is), the manifold and the contact.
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
        var va = a.ToNumerics();
        var vb = b.ToNumerics();
        var vc = c.ToNumerics();
        var feature = ClosestFeature(centre, va, vb, vc);
        bool flat = MeshFlatness.FlatAround(triangle, feature, out bool owner);
        if (flat && !owner) return false;
        if (!(flat
                ? CollideFace(centre, sphere.Radius, va, vb, vc, sphereFirst, out var pA, out var pB, out var normal, out float penetration)
                : Collide(centre, sphere.Radius, va, vb, vc, sphereFirst, out pA, out pB, out normal, out penetration))) return false;

        var jA = pA.ToJ();
        var jB = pB.ToJ();
        var jN = normal.ToJ();
        // Face contacts, and edge or vertex contacts already laid flat, have no internal edge left to filter.
        if (feature != Feature.Face && !flat && world.NarrowPhaseFilter is { } narrow)
        {
            bool keep = narrow is TriangleEdgeCollisionFilter rules
                ? ExactEdgeContacts.Filter(rules, triangle, !sphereFirst, ref jA, ref jB, ref jN, ref penetration)
                : narrow.Filter(sA, sB, ref jA, ref jB, ref jN, ref penetration);
            if (!keep) return false;
        }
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

    internal enum Feature { Face, VertexA, VertexB, VertexC, EdgeAB, EdgeAC, EdgeBC }

    /// <summary>Which part of triangle (a, b, c) is nearest to p.</summary>
    internal static Feature ClosestFeature(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return Feature.VertexA;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return Feature.VertexB;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return Feature.EdgeAB;
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return Feature.VertexC;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return Feature.EdgeAC;
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return Feature.EdgeBC;
        return Feature.Face;
    }

    /// <summary>
    /// Whether the mesh is flat around <paramref name="feature"/>: the neighbour across the edge, or every triangle
    /// around the vertex, lies in this triangle's plane. Then an edge or vertex contact is an artefact of the
    /// tessellation, the same plane contact for every triangle there: <paramref name="owner"/> says whether this
    /// triangle is the one (the lowest index) that reports it, so the contact is made once.
    /// </summary>
    internal static bool FlatAround(TriangleShape shape, Feature feature, out bool owner)
    {
        owner = false;
        var indices = shape.Mesh.Indices;
        int self = shape.Index;
        ref readonly var t = ref indices[self];
        var n = t.Normal;
        int vertex;
        switch (feature)
        {
            case Feature.EdgeAB: return FlatEdge(indices, self, t.IndexA, t.IndexB, n, out owner);
            case Feature.EdgeAC: return FlatEdge(indices, self, t.IndexA, t.IndexC, n, out owner);
            case Feature.EdgeBC: return FlatEdge(indices, self, t.IndexB, t.IndexC, n, out owner);
            case Feature.VertexA: vertex = t.IndexA; break;
            case Feature.VertexB: vertex = t.IndexB; break;
            case Feature.VertexC: vertex = t.IndexC; break;
            default: return false;
        }

        // Every triangle around the vertex, found through edge neighbours; a boundary or a fold means not flat.
        Span<int> found = stackalloc int[64];
        int count = 0, next = 0, lowest = self;
        found[count++] = self;
        while (next < count)
        {
            ref readonly var tri = ref indices[found[next++]];
            foreach (int k in (ReadOnlySpan<int>)[tri.NeighborA, tri.NeighborB, tri.NeighborC])
            {
                if (k < 0) continue;
                ref readonly var other = ref indices[k];
                if (other.IndexA != vertex && other.IndexB != vertex && other.IndexC != vertex) continue;
                if (found[..count].Contains(k)) continue;
                if (count == found.Length || !(MathF.Abs(JVector.Dot(other.Normal, n)) > 0.9999f)) return false;
                found[count++] = k;
                lowest = Math.Min(lowest, k);
            }

            if (!SharedEdgesHaveNeighbours(indices, tri, vertex)) return false;
        }

        owner = lowest == self;
        return true;
    }

    /// <summary>Whether both edges of the triangle that meet at the vertex have a neighbour (the vertex is not on the boundary).</summary>
    private static bool SharedEdgesHaveNeighbours(ReadOnlySpan<TriangleMesh.Triangle> indices, in TriangleMesh.Triangle tri, int vertex)
    {
        int found = 0;
        foreach (int k in (ReadOnlySpan<int>)[tri.NeighborA, tri.NeighborB, tri.NeighborC])
        {
            if (k < 0) continue;
            ref readonly var other = ref indices[k];
            if (other.IndexA == vertex || other.IndexB == vertex || other.IndexC == vertex) found++;
        }

        return found >= 2;
    }

    /// <summary>Whether the neighbour across mesh edge (i, j) exists and lies in the plane of normal n.</summary>
    private static bool FlatEdge(ReadOnlySpan<TriangleMesh.Triangle> indices, int self, int i, int j, JVector n, out bool owner)
    {
        owner = false;
        ref readonly var tri = ref indices[self];
        foreach (int k in (ReadOnlySpan<int>)[tri.NeighborA, tri.NeighborB, tri.NeighborC])
        {
            if (k < 0) continue;
            ref readonly var other = ref indices[k];
            bool hasI = other.IndexA == i || other.IndexB == i || other.IndexC == i;
            bool hasJ = other.IndexA == j || other.IndexB == j || other.IndexC == j;
            if (!hasI || !hasJ) continue;
            owner = self < k;
            return MathF.Abs(JVector.Dot(other.Normal, n)) > 0.9999f;
        }

        return false;
    }

    /// <summary>As <see cref="Collide"/>, against the triangle's whole plane (for contacts where the surface is flat).</summary>
    internal static bool CollideFace(Vector3 centre, float radius, Vector3 a, Vector3 b, Vector3 c, bool sphereFirst,
        out Vector3 pA, out Vector3 pB, out Vector3 normal, out float penetration)
    {
        pA = pB = normal = default;
        penetration = 0f;
        var up = Vector3.Cross(b - a, c - a);
        float len = up.Length();
        if (!(len > 0f)) return false;
        up /= len;
        float height = Vector3.Dot(centre - a, up);
        if (height < 0f)
        {
            up = -up;
            height = -height;
        }

        if (height >= radius) return false;
        var q = centre - up * height;
        var deepestOnSphere = centre - up * radius;
        penetration = radius - height;
        pA = sphereFirst ? deepestOnSphere : q;
        pB = sphereFirst ? q : deepestOnSphere;
        normal = sphereFirst ? -up : up;
        return true;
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
