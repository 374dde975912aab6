using System.Numerics;
using Highball.Desktop.Rendering;
using EngineColor = Highball.Engine.Core.Color;
using EngineMesh = Highball.Engine.Rendering.Mesh;

namespace Highball.Desktop.Tests.Rendering;

public sealed class CopyBatchTests
{
    private static EngineMesh Triangle()
    {
        var mesh = new EngineMesh("Piece");
        mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], colors: [EngineColor.White, EngineColor.White, new EngineColor(1f, 0f, 0f, 1f)]);
        return mesh;
    }

    [Fact]
    public void Copies_AreMergedInWorldSpace_WithTheirOwnTriangles_AndUnitNormals()
    {
        using var batch = new CopyBatch();
        var source = Triangle();
        var moved = Matrix4x4.CreateTranslation(5f, 0f, 0f);
        // Squashed along x and turned a quarter about y: the normal must still come out unit length and turned.
        var squashed = Matrix4x4.CreateScale(0.5f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2f);
        batch.Fill(source, [moved, squashed]);

        var merged = batch.Merged;
        Assert.Equal(6, merged.VertexCount);
        Assert.Equal([0, 1, 2, 3, 4, 5], merged.TriangleSpan.ToArray());
        Assert.Equal(new Vector3(6f, 0f, 0f), merged.VertexSpan[1]);
        Assert.Equal(Vector3.Transform(Vector3.UnitX, squashed), merged.VertexSpan[4]);
        var n = merged.NormalSpan[3];
        Assert.Equal(1f, n.Length(), 4);
        Assert.Equal(Vector3.UnitX.X, n.X, 4);
        Assert.Equal(merged.UVSpan[2], merged.UVSpan[5]);
        Assert.Equal(new EngineColor(1f, 0f, 0f, 1f), merged.ColorSpan[5]);
    }

    [Fact]
    public void AChangedCopyCount_RebuildsTheTopology_AndAMovedCopyOnlyItsVertices()
    {
        using var batch = new CopyBatch();
        var source = Triangle();
        batch.Fill(source, [Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity]);
        Assert.Equal(9, batch.Merged.TriangleSpan.Length);

        batch.Fill(source, [Matrix4x4.Identity]);
        Assert.Equal(3, batch.Merged.VertexCount);
        int version = batch.Merged.Version;
        batch.Fill(source, [Matrix4x4.CreateTranslation(0f, 2f, 0f)]);
        Assert.NotEqual(version, batch.Merged.Version);
        Assert.Equal(new Vector3(0f, 3f, 0f), batch.Merged.VertexSpan[2]);
        Assert.Equal(2f, batch.Merged.Bounds.Min.Y, 4);
    }
}
