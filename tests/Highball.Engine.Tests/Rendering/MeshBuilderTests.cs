using System.Numerics;
using Highball.Engine.Rendering;

namespace Highball.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    private static readonly Dictionary<string, Func<Mesh>> Builders = new()
    {
        ["box"] = () => MeshBuilder.Box(new Vector3(1f, 2f, 3f)),
        ["sphere"] = () => MeshBuilder.UvSphere(0.5f, 12, 8),
        ["cylinder"] = () => MeshBuilder.Cylinder(0.5f, 2f, 10),
        ["plane"] = () => MeshBuilder.Plane(4f, 2f, 3, 2),
        ["quad"] = () => MeshBuilder.Quad(2f, 1f),
        ["lathe, capped, narrowing"] = () => MeshBuilder.Lathe([new(1f, 0f), new(0.8f, 1f), new(0.3f, 1.5f), new(0.3f, 2f)], 9, true, true),
        ["lathe, falling profile"] = () => MeshBuilder.Lathe([new(1f, 2f), new(1f, 0f)], 6, true, true),
        ["rounded box"] = () => MeshBuilder.RoundedBox(new Vector3(1f, 2f, 0.5f), 0.1f, 4),
        ["rounded box, radius past half a side"] = () => MeshBuilder.RoundedBox(new Vector3(1f, 1f, 1f), 3f, 3),
        ["extrusion, star listed clockwise"] = () => MeshBuilder.Extrude(Star(5, 1f, 0.4f, clockwise: true), 0.2f),
        ["extrusion, star listed counter-clockwise"] = () => MeshBuilder.Extrude(Star(4, 1f, 0.3f, clockwise: false), 0.1f),
        ["lathe, faceted, from the axis"] = () => MeshBuilder.Lathe([new(0f, 0f), new(1f, 0f), new(1.2f, 2f), new(1.1f, 2f)], 8, faceted: true, vByHeight: true),
    };

    public static TheoryData<string> Names => new(Builders.Keys);

    // Front faces are clockwise seen from outside in our left-handed space, i.e. Cross(b - a, c - a) points along the normal.
    [Theory]
    [MemberData(nameof(Names))]
    public void EveryTriangle_IsWoundToFaceAlongItsNormals(string name)
    {
        var mesh = Builders[name]();
        mesh.Validate();
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var t = mesh.TriangleSpan;
        int checkedCount = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var cross = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (cross.LengthSquared() < 1e-12f) continue; // pole triangles of a sphere collapse to a line
            var normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(cross, normal) > 0f, $"{name}: triangle {i / 3} faces against its normals");
            checkedCount++;
        }

        Assert.True(checkedCount >= t.Length / 3 * 3 / 4);
        foreach (var normal in n) Assert.Equal(1f, normal.Length(), 3);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("rounded box")]
    [InlineData("rounded box, radius past half a side")]
    [InlineData("extrusion, star listed clockwise")]
    [InlineData("extrusion, star listed counter-clockwise")]
    public void ClosedShapes_FaceOutwards(string name)
    {
        var mesh = Builders[name]();
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        for (int i = 0; i < v.Length; i++) Assert.True(Vector3.Dot(n[i], v[i]) > 0f, $"{name}: vertex {i} normal {n[i]} points inwards at {v[i]}");
    }

    private static Vector2[] Star(int points, float outer, float inner, bool clockwise)
    {
        var outline = new Vector2[points * 2];
        for (int k = 0; k < outline.Length; k++)
        {
            float a = (clockwise ? -1f : 1f) * k * MathF.PI / points;
            outline[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (k % 2 == 0 ? outer : inner);
        }

        return outline;
    }

    [Theory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0f, 0f)]
    [InlineData(5f, 0.25f)] // clamped to half the smallest side: the thin side becomes a full round
    public void RoundedBox_KeepsItsSize_AndCutsItsCornersByTheRadius(float radius, float used)
    {
        var size = new Vector3(1f, 2f, 0.5f);
        var mesh = MeshBuilder.RoundedBox(size, radius, 4);
        Assert.Equal(-size / 2f, mesh.Bounds.Min);
        Assert.Equal(size / 2f, mesh.Bounds.Max);
        // The farthest a vertex gets towards a corner: the sharp corner less what a sphere of the radius leaves.
        float reach = 0f;
        foreach (var v in mesh.VertexSpan) reach = MathF.Max(reach, Vector3.Dot(Vector3.Abs(v), Vector3.Normalize(Vector3.One)));
        var inner = size / 2f - new Vector3(used);
        Assert.Equal(Vector3.Dot(inner, Vector3.Normalize(Vector3.One)) + used, reach, 3);
    }

    [Fact]
    public void Extrude_WithTooFewPointsOrNoDepth_Throws()
    {
        Assert.Throws<ArgumentException>(() => MeshBuilder.Extrude([Vector2.UnitX, Vector2.UnitY], 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Extrude([Vector2.UnitX, Vector2.UnitY, -Vector2.UnitX], 0f));
    }

    [Fact]
    public void Quad_FacesMinusZ_AndPlaneFacesUp()
    {
        Assert.All(MeshBuilder.Quad().Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(MeshBuilder.Plane(1, 1).Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(2f, 0f, 1f), MeshBuilder.Plane(2f, 1f, 4, 4).Bounds.Size);
    }

    [Fact]
    public void Lathe_WrapsUOnceAroundWithASeamColumn_AndVFollowsArcLength()
    {
        // Segment lengths 3 and sqrt(2): v = 0, 3 / (3 + sqrt 2), 1.
        Vector2[] profile = [new(1f, 0f), new(1f, 3f), new(2f, 4f)];
        const int segments = 8;

        var mesh = MeshBuilder.Lathe(profile, segments);

        var v = mesh.VertexSpan;
        var uv = mesh.UVSpan;
        Assert.Equal(3 * (segments + 1), mesh.VertexCount);
        float[] rowV = [0f, 3f / (3f + MathF.Sqrt(2f)), 1f];
        for (int k = 0; k < 3; k++)
        {
            for (int j = 0; j <= segments; j++)
            {
                int i = k * (segments + 1) + j;
                Assert.Equal(j / (float)segments, uv[i].X, 5);
                Assert.Equal(rowV[k], uv[i].Y, 5);
                float angle = 2f * MathF.PI * j / segments;
                var expected = new Vector3(profile[k].X * MathF.Cos(angle), profile[k].Y, profile[k].X * MathF.Sin(angle));
                Assert.True(Vector3.Distance(expected, v[i]) < 1e-5f, $"vertex ({k}, {j}) at {v[i]}");
            }

            Assert.Equal(v[k * (segments + 1)], v[k * (segments + 1) + segments]); // seam: same position, u 0 and 1
        }

        // Triangles never join the seam column back to column 0: each quad spans neighbouring columns.
        var t = mesh.TriangleSpan;
        for (int i = 0; i < t.Length; i += 3)
        {
            float du = MathF.Max(MathF.Abs(uv[t[i]].X - uv[t[i + 1]].X), MathF.Max(MathF.Abs(uv[t[i]].X - uv[t[i + 2]].X), MathF.Abs(uv[t[i + 1]].X - uv[t[i + 2]].X)));
            Assert.True(du <= 1f / segments + 1e-5f);
        }
    }

    [Fact]
    public void FacetedLathe_GivesEachSegmentItsOwnNormal_AndVByHeight()
    {
        // A floor, a flaring wall and a rim step: three segments, each with two rings of its own.
        Vector2[] profile = [new(0f, 0f), new(1f, 0f), new(1.5f, 2f), new(1.4f, 2f)];
        const int segments = 6, cols = segments + 1;

        var mesh = MeshBuilder.Lathe(profile, segments, faceted: true, vByHeight: true);

        Assert.Equal(3 * 2 * cols, mesh.VertexCount);
        var n = mesh.NormalSpan;
        var uv = mesh.UVSpan;
        var wall = Vector2.Normalize(new Vector2(2f, -0.5f));
        for (int ring = 0; ring < 6; ring++)
        {
            int segment = ring / 2;
            // Seen in the profile plane at angle 0 (column 0): floor down, wall out and a little down, rim step up.
            var expected = segment switch { 0 => -Vector3.UnitY, 1 => new Vector3(wall.X, wall.Y, 0f), _ => Vector3.UnitY };
            Assert.True(Vector3.Distance(expected, n[ring * cols]) < 1e-5f, $"ring {ring}: normal {n[ring * cols]}");
            float height = profile[segment + ring % 2].Y;
            Assert.Equal(height / 2f, uv[ring * cols].Y, 5);
        }

        // The hard edge: both rings at the wall's foot sit at the same place with different normals.
        Assert.Equal(mesh.VertexSpan[1 * cols], mesh.VertexSpan[2 * cols]);
        Assert.NotEqual(n[1 * cols], n[2 * cols]);
    }

    [Fact]
    public void Lathe_Caps_AddAFlatDiscAtEachEnd_FacingAwayFromTheProfile()
    {
        var open = MeshBuilder.Lathe([new(1f, 0f), new(1f, 2f)], 6);
        var capped = MeshBuilder.Lathe([new(1f, 0f), new(1f, 2f)], 6, capStart: true, capEnd: true);

        Assert.Equal(open.VertexCount + 2 * (1 + 7), capped.VertexCount);
        var n = capped.NormalSpan;
        var v = capped.VertexSpan;
        for (int i = open.VertexCount; i < capped.VertexCount; i++)
        {
            Assert.Equal(v[i].Y == 0f ? -Vector3.UnitY : Vector3.UnitY, n[i]);
        }

        Assert.Equal(open.TriangleSpan.Length + 2 * 6 * 3, capped.TriangleSpan.Length);
    }

    public static TheoryData<Vector2[], int> BadLathes => new()
    {
        { [new(1f, 0f)], 8 },
        { [new(1f, 0f), new(1f, 0f)], 8 },
        { [new(1f, 0f), new(-0.1f, 1f)], 8 },
        { [new(1f, 0f), new(1f, 1f)], 2 },
    };

    [Theory]
    [MemberData(nameof(BadLathes))]
    public void Lathe_WithABadProfile_Throws(Vector2[] profile, int segments)
    {
        Assert.ThrowsAny<ArgumentException>(() => MeshBuilder.Lathe(profile, segments));
    }

    [Fact]
    public void Sphere_HasEveryVertexOnItsRadius_AndVRunsPoleToPole()
    {
        var mesh = MeshBuilder.UvSphere(2f, 10, 6);

        foreach (var p in mesh.VertexSpan) Assert.Equal(2f, p.Length(), 4);
        var uv = mesh.UVSpan;
        var v = mesh.VertexSpan;
        for (int i = 0; i < v.Length; i++) Assert.Equal(MathF.Acos(-v[i].Y / 2f) / MathF.PI, uv[i].Y, 3);
    }
}
