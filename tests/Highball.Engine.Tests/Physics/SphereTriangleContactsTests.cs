using System.Numerics;
using Highball.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Highball.Engine.Tests.Physics;

public class SphereTriangleContactsTests
{
    // The closed form must agree with the solver's general narrow phase (same conventions for points, normal and
    // depth) wherever the latter is well-conditioned: over the face, near an edge, near a vertex, either order.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Contact_AgreesWithTheGeneralNarrowPhase(bool sphereFirst)
    {
        using var world = new World();
        var verts = new[] { new JVector(-1f, 0f, -1f), new JVector(1.5f, 0.2f, -0.8f), new JVector(0.1f, -0.1f, 1.2f) };
        var triangleBody = world.CreateRigidBody();
        var triangle = new TriangleShape(new TriangleMesh(verts, new[] { 0, 1, 2 }), 0);
        triangleBody.AddShape(triangle, MassInertiaUpdateMode.Preserve);
        triangleBody.MotionType = MotionType.Static;
        var sphereBody = world.CreateRigidBody();
        var sphere = new SphereShape(0.3f);
        sphereBody.AddShape(sphere);
        var a = verts[0].ToNumerics();
        var b = verts[1].ToNumerics();
        var c = verts[2].ToNumerics();
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));

        var random = new Random(3);
        int compared = 0;
        for (int k = 0; k < 400; k++)
        {
            // Barycentric weights a little outside the triangle reach the edge and vertex regions too.
            float u = random.NextSingle() * 1.4f - 0.2f, v = random.NextSingle() * 1.4f - 0.2f;
            var onPlane = a + (b - a) * u + (c - a) * v;
            var centre = onPlane + n * ((random.NextSingle() * 2f - 1f) * 0.25f);
            sphereBody.Position = centre.ToJ();
            bool ours = SphereTriangleContacts.Collide(centre, 0.3f, a, b, c, sphereFirst, out var pA, out var pB, out var normal, out float depth);
            bool general = sphereFirst
                ? NarrowPhase.MprEpa(sphere, triangle, sphereBody.Data.Orientation, triangleBody.Data.Orientation, sphereBody.Data.Position, triangleBody.Data.Position, out var gA, out var gB, out var gN, out float gDepth)
                : NarrowPhase.MprEpa(triangle, sphere, triangleBody.Data.Orientation, sphereBody.Data.Orientation, triangleBody.Data.Position, sphereBody.Data.Position, out gA, out gB, out gN, out gDepth);
            // Grazing contacts are where the two may round differently.
            if (!general || !ours || depth < 0.01f)
            {
                if (depth > 0.01f || (general && gDepth > 0.01f)) Assert.Equal(general, ours);
                continue;
            }

            compared++;
            Assert.True(Vector3.Dot(normal, gN.ToNumerics()) > 0.999f, $"normal {normal} vs {gN}");
            Assert.Equal(gDepth, depth, 2e-3f);
            Assert.True(Vector3.Distance(pA, gA.ToNumerics()) < 5e-3f, $"pA {pA} vs {gA}");
            Assert.True(Vector3.Distance(pB, gB.ToNumerics()) < 5e-3f, $"pB {pB} vs {gB}");
        }

        Assert.True(compared > 100, $"only {compared} overlapping cases compared");
    }

    // A square of two triangles over the diagonal (0, 0)-(1, 1), flat or folded along that diagonal by raising the
    // corner (1, 0). A sphere over the diagonal is nearest to the shared edge: only the flat square is flat there.
    [Theory]
    [InlineData(0f, 0.55f, 0.45f, true)]
    [InlineData(0.4f, 0.55f, 0.45f, false)]
    // Over the outer edge z = 1 (no neighbour): never flat.
    [InlineData(0f, 0.5f, 1.1f, false)]
    public void EdgeContact_IsLaidFlatOnlyWhereTheNeighbourIsCoplanar(float fold, float x, float z, bool flat)
    {
        var verts = new[] { new JVector(0f, 0f, 0f), new JVector(1f, fold, 0f), new JVector(1f, 0f, 1f), new JVector(0f, 0f, 1f) };
        var mesh = new TriangleMesh(verts, new[] { 0, 2, 1, 0, 3, 2 });
        var second = new TriangleShape(mesh, 1);
        var p = new Vector3(x, 0.1f, z);
        var feature = SphereTriangleContacts.ClosestFeature(p, verts[0].ToNumerics(), verts[3].ToNumerics(), verts[2].ToNumerics());
        Assert.NotEqual(SphereTriangleContacts.Feature.Face, feature);
        Assert.Equal(flat, SphereTriangleContacts.FlatAround(second, feature, out _));
    }

    // The internal-edge rules applied to the exact contact must decide as the solver's own filter does (which
    // detects the pair again first): keep or drop, and the normal and points it leaves. A square folded along its
    // diagonal, up (a ridge), down (a valley) or not at all, with spheres all round the shared edge.
    [Theory]
    [InlineData(0.4f)]
    [InlineData(-0.4f)]
    [InlineData(0f)]
    public void EdgeRules_DecideAsTheSolversFilterDoes(float fold)
    {
        using var world = new World();
        var verts = new[] { new JVector(0f, 0f, 0f), new JVector(1f, fold, 0f), new JVector(1f, 0f, 1f), new JVector(0f, 0f, 1f) };
        var mesh = new TriangleMesh(verts, new[] { 0, 2, 1, 0, 3, 2 });
        var meshBody = world.CreateRigidBody();
        var triangle = new TriangleShape(mesh, 1);
        meshBody.AddShape(triangle, MassInertiaUpdateMode.Preserve);
        meshBody.MotionType = MotionType.Static;
        var sphereBody = world.CreateRigidBody();
        var sphere = new SphereShape(0.2f);
        sphereBody.AddShape(sphere);
        var rules = new TriangleEdgeCollisionFilter();
        triangle.GetWorldVertices(out var ja, out var jb, out var jc);
        var (a, b, c) = (ja.ToNumerics(), jb.ToNumerics(), jc.ToNumerics());
        var faceNormals = new[] { mesh.Indices[0].Normal.ToNumerics(), mesh.Indices[1].Normal.ToNumerics() };

        var random = new Random(11);
        int compared = 0, snapped = 0;
        for (int k = 0; k < 600; k++)
        {
            // Points along the diagonal, pushed off it to either side and either face.
            float along = 0.1f + 0.8f * random.NextSingle();
            var centre = new Vector3(along, 0f, along) + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.45f;
            sphereBody.Position = centre.ToJ();
            if (!SphereTriangleContacts.Collide(centre, 0.2f, a, b, c, sphereFirst: true, out var pA, out var pB, out var normal, out float depth) || depth < 0.01f) continue;
            // A normal along either face's normal sits on the rules' knife edge (kept or snapped to that same normal).
            if (faceNormals.Any(f => MathF.Abs(Vector3.Dot(f, normal)) > 0.999f)) continue;

            JVector oA = pA.ToJ(), oB = pB.ToJ(), oN = normal.ToJ();
            float oDepth = depth;
            bool ours = ExactEdgeContacts.Filter(rules, triangle, triangleFirst: false, ref oA, ref oB, ref oN, ref oDepth);
            JVector sA = pA.ToJ(), sB = pB.ToJ(), sN = normal.ToJ();
            float sDepth = depth;
            bool solvers = rules.Filter(sphere, triangle, ref sA, ref sB, ref sN, ref sDepth);

            Assert.Equal(solvers, ours);
            compared++;
            if (!ours) continue;
            if (JVector.Dot(oN, normal.ToJ()) < 0.9999f) snapped++;
            Assert.True(JVector.Dot(oN, sN) > 0.999f, $"normal {oN} vs {sN} at {centre}");
            Assert.True((oA - sA).Length() < 5e-3f && (oB - sB).Length() < 5e-3f, $"points {oA} {oB} vs {sA} {sB} at {centre}");
            Assert.Equal(sDepth, oDepth, 5e-3f);
        }

        Assert.True(compared > 100, $"only {compared} overlapping cases compared");
        // Most contacts near the edge get a face's normal; all of them agreed.
        Assert.True(snapped > compared / 4, $"only {snapped} of {compared} contacts were changed by the rules");

        // From behind the face (the sphere under it, normal along the face's): dropped by both.
        var under = new Vector3(0.2f, -0.12f, 0.7f);
        sphereBody.Position = under.ToJ();
        Assert.True(SphereTriangleContacts.Collide(under, 0.2f, a, b, c, sphereFirst: true, out var uA, out var uB, out var uN, out float uDepth));
        JVector bA = uA.ToJ(), bB = uB.ToJ(), bN = uN.ToJ();
        Assert.False(ExactEdgeContacts.Filter(rules, triangle, triangleFirst: false, ref bA, ref bB, ref bN, ref uDepth));
        bA = uA.ToJ(); bB = uB.ToJ(); bN = uN.ToJ();
        Assert.False(rules.Filter(sphere, triangle, ref bA, ref bB, ref bN, ref uDepth));
    }

    [Fact]
    public void BallDroppedOntoTheSharedVertexOfAFan_StaysOnTheSurface()
    {
        // A disc of 32 triangles meeting at its centre, like the flat bottom of a lathe; its top face is y = 0.05.
        using var f = new PhysicsFixture();
        f.Scene.CreateObject("Fan").AddComponent<MeshCollider>().Mesh = Engine.Rendering.MeshBuilder.Cylinder(1f, 0.1f, 32);
        var ball = f.Ball(new Vector3(0f, 0.6f, 0f), radius: 0.2f);
        f.Steps(150);
        var at = ball.Transform.Position;
        var before = at;
        f.Steps(10);
        // Neither sunk through nor bounced off (it may roll: a ball on a flat floor has no preferred spot).
        Assert.InRange(at.Y, 0.19f, 0.26f);
        Assert.Equal(before.Y, ball.Transform.Position.Y, 1e-3f);
        // Near the centre all 32 triangles are touched; the flat contact there is made once, not once per triangle.
        Assert.InRange(ball.GetComponent<Engine.Physics.RigidBody>()!.Body!.Jitter.Contacts.Count, 1, 3);
    }
}
