using System.Numerics;
using Highball.Engine.Core;

namespace Highball.Game.Tests.Painting;

public sealed class TestParticleTests
{
    [Fact]
    public void EachReport_NamesItsPiecesFromZero_OnLayerNine_AtTheContactPoint()
    {
        using var f = new GlitterFixture();
        f.Sprinkle(3);
        var first = f.Pieces();
        Assert.Equal(["Mesh_0", "Mesh_1", "Mesh_2"], first.Select(p => p.Name));

        f.Sprinkle(2);
        var all = f.Pieces();
        Assert.Equal(["Mesh_0", "Mesh_1", "Mesh_2", "Mesh_0", "Mesh_1"], all.Select(p => p.Name));
        Assert.All(all, p =>
        {
            Assert.Equal(9, p.Layer);
            Assert.Same(f.Wall.Transform, p.Transform.Parent);
            // On the wall's face, within the emitter's disc.
            Assert.Equal(0f, p.Transform.Position.Z, 1e-3f);
            Assert.True(new Vector2(p.Transform.Position.X, p.Transform.Position.Y - 1f).Length() <= 0.3f + 1e-3f);
        });
    }

    public static TheoryData<string, bool> Names => new()
    {
        { "LongGlass06", true },
        { "LongGlass06 (Clone)", true },
        { "sticker decoration 3", true },
        { "Decoration", false },
        { "longglass06", false },
        { "Table", false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void OnlyTheGlassAndDecorations_TakeGlitter(string name, bool takes)
    {
        using var f = new GlitterFixture(name);
        f.Sprinkle(4);
        Assert.Equal(takes ? 4 : 0, f.Pieces().Count);
    }

    [Fact]
    public void Pieces_FaceIntoTheSurface_TiltedAtMostTwentyDegrees_AndKeepTheTemplateScale()
    {
        using var f = new GlitterFixture();
        f.Sprinkle(12);
        var pieces = f.Pieces();
        Assert.Equal(12, pieces.Count);
        var inward = Vector3.UnitZ; // the wall's normal there is −z
        var angles = new HashSet<float>();
        foreach (var p in pieces)
        {
            float cos = Vector3.Dot(p.Transform.Forward, inward);
            // Three tilts of at most 20° each leave the forward axis well within 35° of the inward direction.
            Assert.True(cos > MathF.Cos(35f * MathF.PI / 180f), $"forward {p.Transform.Forward} is not facing into the wall");
            var untilted = MathX.LookRotation(inward, Vector3.UnitZ);
            var tilt = MathX.ToEuler(Quaternion.Inverse(untilted) * p.Transform.Rotation);
            foreach (float a in new[] { tilt.X, tilt.Y, tilt.Z })
            {
                float signed = a > 180f ? a - 360f : a;
                Assert.InRange(signed, -20.01f, 19.01f);
                Assert.Equal(MathF.Round(signed), signed, 0.05f);
                angles.Add(MathF.Round(signed));
            }

            Assert.Equal(2f, p.Transform.LossyScale.X, 1e-4f);
        }

        Assert.True(angles.Count > 5, "the tilt is not drawn afresh for each piece");
    }

    [Fact]
    public void Pieces_MoveAndTurnWithTheirObject()
    {
        using var f = new GlitterFixture();
        f.Sprinkle(2);
        var piece = f.Pieces()[0];
        var local = f.Wall.Transform.InverseTransformPoint(piece.Transform.Position);

        f.Wall.Transform.Position += new Vector3(1f, 2f, 0f);
        f.Wall.Transform.Rotation = MathX.Euler(0f, 90f, 0f);

        Assert.True(Vector3.Distance(f.Wall.Transform.TransformPoint(local), piece.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    public void FacingInto_PointsForwardAgainstTheNormal_EvenAlongWorldForward(float x, float y, float z)
    {
        var normal = new Vector3(x, y, z);
        var q = Game.Painting.TestParticle.FacingInto(normal);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, q), -normal) < 1e-4f);
    }
}
