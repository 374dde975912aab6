using System.Numerics;
using Highball.Desktop.Rendering;

namespace Highball.Desktop.Tests.Rendering;

public sealed class GlassFootprintTests
{
    // A tube of radius 1 and height 2 along y, walls as quads between two rings: the outside with normals away from
    // the axis, the inside towards it; u runs once round from +x (0) through +z (0.25), v up the height.
    private static (Vector3[] V, Vector3[] N, Vector2[] Uv, int[] T) Tube(int segments = 64)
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
                for (int y = 0; y < 2; y++)
                {
                    v.Add(r * (side > 0 ? 1f : 0.95f) + new Vector3(0f, y * 2f, 0f));
                    n.Add(r * side);
                    uv.Add(new Vector2(i / (float)segments, y));
                }
            }

            for (int i = 0; i < segments; i++)
            {
                int a = first + i * 2;
                t.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
            }
        }

        return (v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
    }

    private static GlassFootprint Seen(Vector3 eye)
    {
        var (v, n, uv, t) = Tube();
        var f = new GlassFootprint();
        f.Find(v, n, uv, t, Matrix4x4.Identity, eye, new Vector4(1f, 1f, 0f, 0f));
        return f;
    }

    // A stroke one column cell wide at u, all the way up.
    private static TexelRegion Stroke(float u) => new(0, 256, 1UL << TexelRegion.Cell((int)(u * 256), 256));

    public static TheoryData<string, float, bool, bool> Strokes => new()
    {
        // The eye stands far out on +z: u = 0.25 faces it, u = 0.75 is the back.
        { "the front of the glass", 0.25f, true, false },
        { "its back", 0.75f, false, true },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void AStroke_TouchesTheKindsThatShowIt(string where, float u, bool outside, bool inside)
    {
        var f = Seen(new Vector3(0f, 1f, 40f));
        Assert.True(f.Touches(0, Stroke(u), 256) == outside, $"{where}: outside");
        Assert.True(f.Touches(1, Stroke(u), 256) == inside, $"{where}: inside");
    }

    [Fact]
    public void NothingIsTouchedByNoChange_AndAMeshWithoutNormalsShowsEverything()
    {
        var f = Seen(new Vector3(0f, 1f, 40f));
        Assert.False(f.Touches(1, TexelRegion.None, 256));

        var (v, _, uv, t) = Tube();
        var bare = new GlassFootprint();
        bare.Find(v, [], uv, t, Matrix4x4.Identity, Vector3.Zero, new Vector4(1f, 1f, 0f, 0f));
        Assert.True(bare.Touches(1, Stroke(0.25f), 256));
    }

    [Fact]
    public void AGlassTurnedAway_ShowsItsFrontOnTheOtherSide()
    {
        var (v, n, uv, t) = Tube();
        var f = new GlassFootprint();
        // Half a turn round y: u = 0.75 now faces the eye on +z.
        f.Find(v, n, uv, t, Matrix4x4.CreateRotationY(MathF.PI), new Vector3(0f, 1f, 40f), new Vector4(1f, 1f, 0f, 0f));
        Assert.False(f.Touches(1, Stroke(0.75f), 256));
        Assert.True(f.Touches(1, Stroke(0.25f), 256));
    }
}
