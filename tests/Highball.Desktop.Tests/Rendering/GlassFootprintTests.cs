using System.Numerics;
using Highball.Desktop.Rendering;

namespace Highball.Desktop.Tests.Rendering;

public sealed class GlassFootprintTests
{
    private const int Size = 200;

    // A tube of radius 1 and height 2 along y, walls as quads between rings: the outside with normals away from the
    // axis, the inside towards it; u runs once round from +x (0) through +z (0.25), v up the height.
    private static (Vector3[] V, Vector3[] N, Vector2[] Uv, int[] T) Tube(int segments = 64, int rings = 8)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        foreach (float side in new[] { 1f, -1f })
        {
            int first = v.Count;
            for (int i = 0; i <= segments; i++)
            {
                float a = i * 2f * MathF.PI / segments;
                var r = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                for (int y = 0; y <= rings; y++)
                {
                    v.Add(r * (side > 0 ? 1f : 0.95f) + new Vector3(0f, y * 2f / rings, 0f));
                    n.Add(r * side);
                    uv.Add(new Vector2(i / (float)segments, y / (float)rings));
                }
            }

            for (int i = 0; i < segments; i++)
            {
                for (int y = 0; y < rings; y++)
                {
                    int a = first + i * (rings + 1) + y, b = a + rings + 1;
                    t.AddRange([a, b, a + 1, a + 1, b, b + 1]);
                }
            }
        }

        return (v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
    }

    // An eye far out on +z looking back at the tube's middle, its window a little wider than the tube.
    private static readonly ViewFrustum FromFront = View(new Vector3(0f, 1f, 40f), -Vector3.UnitZ);

    private static ViewFrustum View(Vector3 eye, Vector3 forward) =>
        new(eye, forward, Vector3.UnitY, Vector3.Cross(Vector3.UnitY, forward), false, 0.05f, 0.05f, 0.1f, 100f);

    private static GlassFootprint Seen(ViewFrustum view, Matrix4x4? world = null, int rings = 8)
    {
        var (v, n, uv, t) = Tube(rings: rings);
        var f = new GlassFootprint();
        f.Find(v, n, uv, t, world ?? Matrix4x4.Identity, view, Size, Size, new Vector4(1f, 1f, 0f, 0f));
        return f;
    }

    // A stroke one column cell wide at u, over rows [v0, v1) of a texture 256 texels high.
    private static TexelRegion Stroke(float u, float v0 = 0f, float v1 = 1f) =>
        new((int)(v0 * 256), (int)(v1 * 256), 1UL << TexelRegion.Cell((int)(u * 256), 256));

    // Where the tube's middle (x = 0) and its sides fall across the image from the front.
    private static float Column(float x) => (x / (40f * 0.05f) + 1f) * 0.5f * Size;

    public static TheoryData<string, float, bool, bool> Strokes => new()
    {
        // The eye stands far out on +z: u = 0.25 faces it, u = 0.75 is the back.
        { "the front of the glass", 0.25f, true, false },
        { "its back", 0.75f, false, true },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void AStroke_ReachesTheImagesOfTheKindsThatShowIt(string where, float u, bool outside, bool inside)
    {
        var f = Seen(FromFront);
        Assert.True(f.Reach(0, Stroke(u), 256).HasValue == outside, $"{where}: outside");
        Assert.True(f.Reach(1, Stroke(u), 256).HasValue == inside, $"{where}: inside");
    }

    // Rings: one makes each wall triangle as tall as the tube, so only the part of it reading the stroke's cells
    // may count, not its whole box.
    [Theory]
    [InlineData(8)]
    [InlineData(1)]
    public void AStroke_ReachesOnlyThePixelsRoundWhereItShows(int rings)
    {
        var f = Seen(FromFront, rings: rings);
        // The front's middle, over the texture's middle rows: a narrow box at the image's middle column, round the
        // middle of the tube's height (the rows of the triangles reading those texels, not the whole height).
        var box = f.Reach(0, Stroke(0.25f, 0.45f, 0.55f), 256)!.Value;
        float middle = Column(0f), halfGlass = Column(1f) - middle;
        Assert.InRange(middle, box.X0, box.X1);
        Assert.True(box.X1 - box.X0 < halfGlass, $"{box} is as wide as the glass ({2 * halfGlass:0} pixels)");
        float foot = Column(-1f), head = Column(1f), tube = head - foot;
        Assert.True(box.Y0 > foot + 0.2f * tube && box.Y1 < head - 0.2f * tube, $"{box} reaches far from the stroke's rows ({foot:0} to {head:0})");

        // The same stroke at the tube's side (u = 0: +x) reaches that side of the image only.
        var side = f.Reach(0, Stroke(0f, 0.45f, 0.55f), 256)!.Value;
        Assert.True(side.X0 > middle || side.X1 < middle, $"{side} spans the glass's middle");
    }

    [Fact]
    public void NoChangeReachesNothing_WhileAMeshWithoutNormalsOrAVertexAtTheEyeReachesEverything()
    {
        Assert.Null(Seen(FromFront).Reach(1, TexelRegion.None, 256));

        var (v, _, uv, t) = Tube();
        var bare = new GlassFootprint();
        bare.Find(v, [], uv, t, Matrix4x4.Identity, FromFront, Size, Size, new Vector4(1f, 1f, 0f, 0f));
        Assert.Equal((0, 0, Size, Size), bare.Reach(1, Stroke(0.25f), 256));

        // An eye inside the tube, looking along it: the rings round it reach its plane and may cover the image.
        var within = Seen(View(new Vector3(0f, 1f, 0f), Vector3.UnitY));
        Assert.Equal((0, 0, Size, Size), within.Reach(1, Stroke(0.25f), 256));
    }

    [Fact]
    public void AGlassTurnedAway_ShowsItsFrontOnTheOtherSide()
    {
        // Half a turn round y: u = 0.75 now faces the eye on +z.
        var f = Seen(FromFront, Matrix4x4.CreateRotationY(MathF.PI));
        Assert.Null(f.Reach(1, Stroke(0.75f), 256));
        Assert.NotNull(f.Reach(1, Stroke(0.25f), 256));
    }

    [Fact]
    public void FoundLater_ReachesWhatFoundAtOnceDoes_EvenWithTheMeshChangedMeanwhile()
    {
        var now = Seen(FromFront);
        var (v, n, uv, t) = Tube();
        var later = new GlassFootprint();
        later.FindLater(v, n, uv, t, Matrix4x4.Identity, FromFront, Size, Size, new Vector4(1f, 1f, 0f, 0f));
        // The finding works on its own copy of the mesh.
        Array.Clear(v);
        Array.Clear(uv);
        foreach (var (u, v0, v1) in new[] { (0.25f, 0f, 1f), (0.75f, 0f, 1f), (0.25f, 0.45f, 0.55f), (0f, 0.1f, 0.2f) })
        {
            for (int kind = 0; kind < 2; kind++) Assert.Equal(now.Reach(kind, Stroke(u, v0, v1), 256), later.Reach(kind, Stroke(u, v0, v1), 256));
        }
    }
}
