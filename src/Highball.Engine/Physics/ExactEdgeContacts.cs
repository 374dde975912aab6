using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Highball.Engine.Physics;

/// <summary>
/// The solver's internal-edge rules (<see cref="TriangleEdgeCollisionFilter"/>) for a contact that is already
/// exact. The solver's filter first detects the pair again with its general routine, because that routine is not
/// exact against flat shapes; for a sphere the closed-form contact is, and the second detection was most of the
/// cost of a sphere resting on a curved wall. The rules are the same: a contact from behind the triangle is
/// dropped; one near an edge gets the normal of the triangle or of its neighbour there, or is dropped when its
/// normal runs along the crease.
/// </summary>
internal static class ExactEdgeContacts
{
    public static bool Filter(TriangleEdgeCollisionFilter rules, TriangleShape triangle, bool triangleFirst,
        ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        float cosAngle = MathF.Cos(rules.AngleThreshold.Radian);
        ref readonly var indices = ref triangle.Mesh.Indices[triangle.Index];
        var orientation = triangle.RigidBody.Data.Orientation;
        // Both normals point from the first shape towards the second, as the contact normal does.
        var own = JVector.Transform(indices.Normal, orientation);
        if (!triangleFirst) own = -own;
        if (JVector.Dot(normal, own) < -cosAngle) return false;

        triangle.GetWorldVertices(out var a, out var b, out var c);
        var onTriangle = OntoPlane(triangleFirst ? pointA : pointB, a, b, c);
        float toAB = DistanceToLineSquared(onTriangle, a, b);
        float toAC = DistanceToLineSquared(onTriangle, a, c);
        float toBC = DistanceToLineSquared(onTriangle, b, c);
        float threshold = rules.EdgeThreshold;
        if (MathF.Min(MathF.Min(toAB, toAC), toBC) > threshold * threshold) return true;

        // A triangle's neighbour across an edge is stored under the vertex opposite it.
        int neighbour = toAB < toAC && toAB < toBC ? indices.NeighborC : toAC < toBC ? indices.NeighborB : indices.NeighborA;
        if (neighbour < 0) return true;
        var other = JVector.Transform(triangle.Mesh.Indices[neighbour].Normal, orientation);
        if (!triangleFirst) other = -other;

        if (JVector.Dot(own, other) > cosAngle)
        {
            Snap(own, other, ref pointA, ref pointB, ref normal, ref penetration);
            return true;
        }

        // Across a crease: keep a normal that lies between the two faces' normals (seen along the crease), snap
        // one outside them, drop one that runs nearly along the crease.
        var crease = JVector.Cross(other, own);
        var across = normal - JVector.Dot(crease, normal) / crease.LengthSquared() * crease;
        float minimum = rules.ProjectionThreshold;
        if (across.LengthSquared() < minimum * minimum) return false;
        bool between = JVector.Dot(JVector.Cross(across, other), crease) <= 0f && JVector.Dot(JVector.Cross(across, own), crease) >= 0f;
        if (!between) Snap(own, other, ref pointA, ref pointB, ref normal, ref penetration);
        return true;
    }

    /// <summary>Takes whichever face normal is nearer the contact's and rests the contact at its midpoint.</summary>
    private static void Snap(JVector own, JVector other, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var chosen = JVector.Dot(normal, other) > JVector.Dot(normal, own) ? other : own;
        if (penetration >= 0f)
        {
            penetration = 0f;
            pointA = pointB = 0.5f * (pointA + pointB);
        }

        normal = chosen;
    }

    private static JVector OntoPlane(JVector point, JVector a, JVector b, JVector c)
    {
        var up = JVector.Normalize(JVector.Cross(b - a, c - a));
        return point - JVector.Dot(point - a, up) * up;
    }

    private static float DistanceToLineSquared(JVector point, JVector from, JVector to)
    {
        var along = to - from;
        var offset = point - from;
        return (offset - JVector.Dot(offset, along) / along.LengthSquared() * along).LengthSquared();
    }
}
