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
