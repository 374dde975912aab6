using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Decals;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Tests.Decals;

public sealed class DecalProjectorTests : IDisposable
{
    private const float Radius = 0.5f;
    private const float Offset = 0.002f;
    private readonly GameRuntime _runtime = new();
    private readonly Scene _scene;
    private readonly GameObject _cylinder;
    private readonly DecalProjector _projector;

    // A cylinder of radius 0.5 and height 2 along y at the origin; a projector 1 unit in front of it (at −z)
    // casting along +z (its local −y) a 0.4 × 0.4 picture whose local z is world up.
    public DecalProjectorTests()
    {
        _scene = _runtime.CreateEmptyScene();
        _cylinder = _scene.CreateObject("Glass");
        _cylinder.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cylinder(Radius, 2f, 32);
        var go = _scene.CreateObject("Sticker");
        go.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        go.Transform.LocalRotation = MathX.LookRotation(new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, -1f));
        _projector = go.AddComponent<DecalProjector>();
        _projector.Size = new Vector3(0.4f, 2f, 0.4f);
        _projector.NormalOffset = Offset;
        _projector.Texture = new Texture2D(4, 4);
    }

    public void Dispose() => _runtime.Dispose();

    private Vector3[] WorldVertices()
    {
        var m = _projector.Transform.LocalToWorldMatrix;
        return _projector.Mesh.Vertices.Select(v => Vector3.Transform(v, m)).ToArray();
    }

    [Fact]
    public void Cylinder_DecalLiesOnTheFrontOfTheSurface_InsideTheBox()
    {
        _projector.Target = _cylinder;
        _runtime.Frame(1f / 60f);

        var mesh = _projector.Mesh;
        mesh.Validate();
        Assert.True(_projector.HasGeometry);
        foreach (var v in mesh.Vertices)
        {
            // The lift along the normals may push a border vertex out by at most the offset.
            Assert.InRange(v.X, -0.2f - Offset, 0.2f + Offset);
            Assert.InRange(v.Z, -0.2f - Offset, 0.2f + Offset);
            Assert.InRange(v.Y, -1f, 1f + Offset);
        }

        foreach (var w in WorldVertices())
        {
            // Only the half facing the projector, lifted off the faceted wall by the offset.
            Assert.True(w.Z < 0f, $"vertex {w} lies on the far side");
            float r = new Vector2(w.X, w.Z).Length();
            Assert.InRange(r, Radius * MathF.Cos(MathF.PI / 32f) + Offset - 1e-4f, Radius + Offset + 1e-4f);
        }

        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0f));
        Assert.All(mesh.UV, uv =>
        {
            Assert.InRange(uv.X, -1e-4f, 1f + 1e-4f);
            Assert.InRange(uv.Y, -1e-4f, 1f + 1e-4f);
        });
    }

    [Fact]
    public void Cylinder_DecalCoversTheWholePicture_WithoutOverlap()
    {
        _projector.Target = _cylinder;
        _projector.NormalOffset = 0f;
        _runtime.Frame(1f / 60f);

        // Seen along the cast, the clipped pieces tile the 0.4 × 0.4 picture exactly once.
        var v = _projector.Mesh.Vertices;
        var tris = _projector.Mesh.Triangles;
        float area = 0f;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = new Vector2(v[tris[i]].X, v[tris[i]].Z);
            var b = new Vector2(v[tris[i + 1]].X, v[tris[i + 1]].Z);
            var c = new Vector2(v[tris[i + 2]].X, v[tris[i + 2]].Z);
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
        }

        Assert.Equal(0.16f, area, 4);
    }

    [Fact]
    public void BoxThatMissesTheTarget_GivesNoDecal()
    {
        _projector.Target = _cylinder;
        _projector.Transform.LocalPosition = new Vector3(0f, 0f, -3f);
        _runtime.Frame(1f / 60f);

        Assert.False(_projector.HasGeometry);
        Assert.False(_projector.DecalRenderer!.Enabled);
    }

    [Fact]
    public void Decal_RebuildsOnRelativeMoves_Only()
    {
        var pair = _scene.CreateObject("Pair");
        _cylinder.Transform.SetParent(pair.Transform);
        _projector.Transform.SetParent(pair.Transform);
        _projector.Target = _cylinder;
        _runtime.Frame(1f / 60f);
        int built = _projector.Mesh.Version;

        pair.Transform.LocalPosition = new Vector3(3f, 1f, 2f);
        pair.Transform.LocalRotation = MathX.Euler(0f, 40f, 0f);
        _runtime.Frame(1f / 60f);
        Assert.Equal(built, _projector.Mesh.Version);

        _projector.Transform.Position += _projector.Transform.Forward * 0.1f;
        _runtime.Frame(1f / 60f);
        Assert.NotEqual(built, _projector.Mesh.Version);
        built = _projector.Mesh.Version;

        _projector.Rebuild();
        _runtime.Frame(1f / 60f);
        Assert.NotEqual(built, _projector.Mesh.Version);
    }

    [Fact]
    public void Renderer_DrawsTheTexture_AndSwapsWithThePreview()
    {
        var preview = _projector.GameObject.AddComponent<MeshRenderer>();
        _runtime.Frame(1f / 60f);
        Assert.True(preview.Enabled);

        _projector.Preview = preview;
        _projector.Target = _cylinder;
        _runtime.Frame(1f / 60f);
        var renderer = _projector.DecalRenderer!;
        Assert.True(renderer.Enabled);
        Assert.False(preview.Enabled);
        Assert.Same(_projector.Texture, renderer.Material!.MainTexture);
        Assert.Same(_projector.Mesh, renderer.GameObject.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(_projector.Transform, renderer.Transform.Parent);

        _projector.Enabled = false;
        _runtime.Frame(1f / 60f);
        Assert.False(renderer.Enabled);
        Assert.True(preview.Enabled);
        _projector.Enabled = true;
        _runtime.Frame(1f / 60f);
        Assert.True(renderer.Enabled);

        _projector.Target = null;
        _runtime.Frame(1f / 60f);
        Assert.False(renderer.Enabled);
        Assert.True(preview.Enabled);
    }
}
