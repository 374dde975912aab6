using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Game.Liquids;

namespace Highball.Game.Tests.Liquids;

[Collection("Director")]
public class SospTests
{
    [Fact]
    public void FirstFrame_MakesTheBody_SpawnsAFrozenHiddenNodeAtTheEmitter_AndAddsRingZero()
    {
        using var f = new StreamFixture(ringVertices: 4, speed: 1f);
        f.Stream.star = true;

        f.Frames(1);

        var body = Assert.Single(f.Director.waterBodyList);
        Assert.NotNull(body.GetComponent<TriangleAndSkeleton>());
        var renderer = f.BodyRenderer();
        Assert.Same(f.Material, renderer.SharedMaterial);
        Assert.True(renderer.UpdateWhenOffscreen);
        Assert.Same(f.Stream.waterBodyMesh, body.GetComponent<MeshFilter>()!.Mesh);

        var node = Assert.Single(f.Stream.waterSospList);
        Assert.Same(node, f.Stream.waterSospNow);
        Assert.Null(f.Stream.waterSospLast);
        Assert.False(node.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Same(f.Emitter.Transform, node.Transform.Parent);
        Assert.Equal((RigidbodyConstraints)126, node.GetComponent<RigidBody>()!.Constraints);
        Assert.True(MathX.ApproximatelyEqual(f.Emitter.Transform.Position, node.Transform.Position));
        Assert.Equal(new Vector3(0.1f), node.Transform.LossyScale);

        var mesh = f.BodyMesh();
        Assert.Equal(4, mesh.VertexCount);
        Assert.Empty(mesh.TriangleSpan.ToArray());
        Assert.Equal([node.Transform], renderer.Bones);
        Assert.All(mesh.BoneWeights, w => Assert.Equal(new BoneWeight(0, 1f), w));
        // Ring 0 sits in the node's own plane (h = 0): radius 0.1 around the emitter.
        for (int i = 0; i < 4; i++) Assert.Equal(0.1f, Vector3.Distance(mesh.VertexSpan[i], node.Transform.Position), 4);
    }

    public static TheoryData<int, float> Rings => new() { { 4, 90f }, { 7, 51f }, { 12, 30f } };

    [Theory]
    [MemberData(nameof(Rings))]
    public void Ring_StepsInWholeDegreesFromLocalZTowardsX_AtTheNodesScale(int n, float stepDegrees)
    {
        using var f = new StreamFixture(ringVertices: n, speed: 1f);
        f.Emitter.Transform.Rotation = MathX.Euler(0, 90, 0);
        f.Stream.star = true;

        f.Frames(1);

        var node = f.Stream.waterSospNow!.Transform;
        var v = f.BodyMesh().VertexSpan;
        for (int i = 0; i < n; i++)
        {
            float a = stepDegrees * i * MathF.PI / 180f;
            var expected = node.TransformPoint(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)));
            Assert.True(Vector3.Distance(expected, v[i]) < 1e-5f, $"vertex {i}: {v[i]} vs {expected}");
        }

        // With the emitter turned 90° about y, vertex 0 (local +z) lies along world +x.
        Assert.True(Vector3.Distance(node.Position + new Vector3(0.1f, 0, 0), v[0]) < 1e-5f);
    }

    [Fact]
    public void BandsForFourVertices_MatchTheWoundQuads()
    {
        using var f = new StreamFixture();
        int[] first = [6, 5, 1, 2, 6, 1, 7, 6, 2, 3, 7, 2, 4, 7, 3, 0, 4, 3, 5, 4, 0, 1, 5, 0];

        var one = f.Stream.Round3Add([], 4);
        var two = f.Stream.Round3Add(one, 4);

        Assert.Equal(first, one);
        Assert.Equal(first.Concat(first.Select(i => i + 4)), two);
        Assert.Equal(one, f.Stream.Round3Add(one, 0));
    }

    [Fact]
    public void FirstRingAtTheWorldOrigin_GetsFiniteNormals()
    {
        // A node of scale 0 at the origin puts every ring-0 vertex on (0, 0, 0): normalising them gives NaN.
        using var f = new StreamFixture(emitterPosition: Vector3.Zero);
        f.Template.Transform.LocalScale = Vector3.Zero;
        f.Stream.star = true;

        f.Frames(1);

        Assert.All(f.BodyMesh().NormalSpan.ToArray(), n => Assert.True(MathX.IsFinite(n) && MathF.Abs(n.Length() - 1f) < 1e-5f));
    }

    [Fact]
    public void Arrival_AddsASkinnedRingAndBand_ReleasesTheNode_WhichThenFalls()
    {
        // 5 per second at 50 frames per second: 0.1 of the path per frame, so the first node arrives on frame 10.
        using var f = new StreamFixture(ringVertices: 4, speed: 5f);
        f.Stream.star = true;
        f.Frames(9);
        Assert.Single(f.Stream.waterSospList);
        var first = f.Stream.waterSospNow!;
        Assert.Equal(0.8f, first.Transform.Position.X, 3);

        f.Frames(1);

        Assert.Same(first, f.Stream.waterSospLast);
        var second = f.Stream.waterSospNow!;
        Assert.Equal(2, f.Stream.waterSospList.Count);
        Assert.True(MathX.ApproximatelyEqual(f.Emitter.Transform.Position, second.Transform.Position));
        var mesh = f.BodyMesh();
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(24, mesh.TriangleSpan.Length);
        Assert.Equal(2, mesh.BindPoseSpan.Length);
        Assert.Equal([first.Transform, second.Transform], f.BodyRenderer().Bones);
        Assert.Equal(new BoneWeight(1, 1f), mesh.BoneWeightSpan[7]);
        Assert.Equal(new BoneWeight(0, 1f), mesh.BoneWeightSpan[3]);
        Assert.True(mesh.BindPoseSpan[1] == second.Transform.WorldToLocalMatrix);

        // Let go: no parent, no constraints, a push of speed × 0.1 towards the target; then gravity takes it.
        Assert.Null(first.Transform.Parent);
        var rb = first.GetComponent<RigidBody>()!;
        Assert.Equal(RigidbodyConstraints.None, rb.Constraints);
        float y = first.Transform.Position.Y;
        f.Frames(10);
        Assert.True(first.Transform.Position.Y < y - 0.05f, "the released node should fall");
        Assert.True(first.Transform.Position.X > 0.9f, "the release push points along the path");
    }

    [Fact]
    public void Skinning_MovesEachRingWithItsNode()
    {
        using var f = new StreamFixture(ringVertices: 6, speed: 5f);
        f.Stream.star = true;
        f.Frames(35);

        var renderer = f.BodyRenderer();
        renderer.Skin();

        var mesh = f.BodyMesh();
        var bones = renderer.Bones;
        Assert.Equal(mesh.VertexCount / 6, bones.Length);
        for (int r = 0; r < bones.Length; r++)
        {
            for (int i = 0; i < 6; i++)
            {
                float a = 60f * i * MathF.PI / 180f;
                var expected = bones[r].TransformPoint(new Vector3(MathF.Sin(a), r == 0 ? 0f : 1f, MathF.Cos(a)));
                Assert.True(Vector3.Distance(expected, renderer.SkinnedVertices[r * 6 + i]) < 1e-4f, $"ring {r} vertex {i}");
            }
        }
    }

    [Fact]
    public void StopAndRestart_LetsBothNodesGo_AndStartsASecondBody()
    {
        using var f = new StreamFixture(speed: 5f);
        f.Stream.star = true;
        f.Frames(13);
        var last = f.Stream.waterSospLast!;
        var sliding = f.Stream.waterSospNow!;
        var slidingAt = sliding.Transform.Position;

        f.Stream.star = false;
        f.Frames(1);

        Assert.Null(f.Stream.waterBody);
        Assert.Null(f.Stream.waterSospNow);
        Assert.Null(f.Stream.waterSospLast);
        Assert.Equal(0f, f.Stream.twoDistance);
        Assert.Null(sliding.Transform.Parent);
        Assert.Null(last.Transform.Parent);
        Assert.True(Vector3.Distance(slidingAt, sliding.Transform.Position) < 0.01f, "a stopped node starts from rest where it was");
        var firstMesh = f.BodyMesh();
        int firstVertices = firstMesh.VertexCount;

        f.Stream.star = true;
        f.Frames(1);

        Assert.Equal(2, f.Director.waterBodyList.Count);
        Assert.NotSame(firstMesh, f.BodyMesh(1));
        Assert.Equal(firstVertices, firstMesh.VertexCount);
        Assert.Equal(4, f.BodyMesh(1).VertexCount);
    }

    [Fact]
    public void SpeedPastOnePerFrame_ReleasesEveryNodeAtTheEmitter()
    {
        using var f = new StreamFixture(speed: 100f);
        f.Stream.star = true;

        f.Frames(1);
        Assert.Equal(2, f.Stream.waterSospList.Count);
        f.Frames(1);

        Assert.Equal(3, f.Stream.waterSospList.Count);
        var released = f.Stream.waterSospList[1];
        Assert.Same(released, f.Stream.waterSospLast);
        Assert.True(Vector3.Distance(f.Emitter.Transform.Position, released.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void MovedTarget_BendsTheSlideOfTheNodeInFlight()
    {
        using var f = new StreamFixture(speed: 5f);
        f.Stream.star = true;
        f.Frames(5);
        f.Target.Transform.Position = new Vector3(0, 0, 0);

        f.Frames(1);

        // Placed at parameter 0.5 on the path to the new target.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), f.Stream.waterSospNow!.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void LongPour_ContinuesOnNewBodies_JoinedRingToRing_AndKeepsEveryAppend()
    {
        using var f = new StreamFixture(ringVertices: 5, speed: 100f);
        f.Stream.maxRingsPerBody = 4;
        f.Stream.star = true;

        f.Frames(12);

        Assert.Equal(13, f.Stream.waterSospList.Count);
        Assert.True(f.Director.waterBodyList.Count >= 3, $"{f.Director.waterBodyList.Count} bodies");
        for (int b = 0; b < f.Director.waterBodyList.Count; b++)
        {
            var mesh = f.BodyMesh(b);
            Assert.InRange(mesh.VertexCount / 5, 1, 4);
            Assert.Equal(mesh.VertexCount, mesh.BoneWeightSpan.Length);
            Assert.Equal(f.BodyRenderer(b).Bones.Length, mesh.BindPoseSpan.Length);
            mesh.Validate();
        }

        // The last ring of a full body and the first ring of the next share a node.
        var full = f.BodyRenderer(0);
        var next = f.BodyRenderer(1);
        Assert.Same(full.Bones[^1], next.Bones[0]);
        full.Skin();
        next.Skin();
        for (int i = 0; i < 5; i++) Assert.True(Vector3.Distance(full.SkinnedVertices[15 + i], next.SkinnedVertices[i]) < 1e-4f);
    }

    [Fact]
    public void Builders_LeaveTheirInputsAlone_AndZeroTheGapInWeights()
    {
        using var f = new StreamFixture(ringVertices: 3);
        var a = new BoneWeight[] { new(0, 1f) };
        var weights = f.Stream.BoneWeightAdd(a, new Vector3[9]);
        Assert.Equal([new(0, 1f), default, default, default, default, default, new(2, 1f), new(2, 1f), new(2, 1f)], weights);
        Assert.Single(a);

        var normals = f.Stream.Normals3Add([Vector3.UnitX], [new Vector3(0, 0, 2)], 3, f.Emitter.Transform);
        Assert.Equal([Vector3.UnitX, Vector3.Zero, Vector3.UnitZ], normals);
    }

    [Fact]
    public void WithoutASharedDirector_AHandedDirectorIsKept_AndTheSharedOneWinsOtherwise()
    {
        using var f = new StreamFixture();
        var own = f.Scene.CreateObject("Stage director").AddComponent<Director.GlobalManager>();
        f.Stream.globalManager = own;
        Director.GlobalManager.globalManager = null;
        f.Stream.star = true;

        f.Frames(1);

        Assert.Single(own.waterBodyList);
        Assert.Empty(f.Director.waterBodyList);

        using var g = new StreamFixture();
        g.Stream.globalManager = own;
        g.Stream.star = true;
        g.Frames(1);
        Assert.Single(g.Director.waterBodyList);
    }
}
