/*
 * Checks how RayPaintN lays an 8 × 8 stamp on a quad: first contact writes the normal map, and a
 * continuing stroke writes the colour texture. Fixture prepares the target's working copies and
 * then a brush, the test runs frames and may move the brush between them, and Square gives the
 * pixels that should be blue. The brush's result depends on its earlier ticks, so the number of
 * frames run before a move matters.
 */
using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Painting;

namespace Highball.Game.Tests.Painting;

public class RayPaintNTests
{
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);

    // An 8 × 8 opaque blue stamp whose pixel (2, 3) sits just under half alpha (127/255: 8 bits cannot hold 0.5);
    // with r = 2 stamp pixel (a, b) is footprint pixel (i, j).
    private static Texture2D Stamp()
    {
        var t = TextureGenerator.Solid(8, 8, Blue);
        t.SetPixel(2, 3, new Color(1f, 0f, 0f, 127f / 255f));
        return t;
    }

    /// <summary>
    /// The extra entry is added before the frame that makes the working copies, so "_BumpMap2",
    /// which has no source texture, becomes a clear 256-pixel square. The brush is created after
    /// that frame and has not ticked when this returns.
    /// </summary>
    private static (GameObject Target, RayPaintN Brush) Fixture(PaintFixture f, Vector3 brushAt)
    {
        var target = f.Target(Vector3.Zero);
        var p = target.GetComponent<ReTexture>()!;
        p.backupTexture = [.. p.backupTexture, new BackupTexture { DifTextureName = "_BumpMap2", DifColorName = "_BumpColor2" }];
        f.Frames();
        var brush = f.Scene.CreateObject("Stamp").AddComponent<RayPaintN>();
        brush.Transform.Position = brushAt;
        brush.r = 2;
        brush.t2 = Stamp();
        brush.textureRCurve = AnimationCurve.Constant(1f);
        brush.test = f.Scene.CreateObject("Marker");
        return (target, brush);
    }

    /// <summary>
    /// Offsets (i, j) count from the corner, and (2, 3) is left out because the stamp is under half
    /// alpha there. A corner of (124, 124) therefore omits (126, 127), and a full 8 × 8 square
    /// holds 63 pixels.
    /// </summary>
    private static HashSet<(int, int)> Square(int x0, int y0, int size, Func<int, int, bool>? keep = null)
    {
        var set = new HashSet<(int, int)>();
        for (int i = 0; i < size; i++)
        {
            for (int j = 0; j < size; j++)
            {
                if (!(i == 2 && j == 3) && (keep?.Invoke(i, j) ?? true)) set.Add((x0 + i, y0 + j));
            }
        }

        return set;
    }

    [Fact]
    public void FirstContact_StampsTheNormalMap_SkippingHalfTransparentStampPixels()
    {
        using var f = new PaintFixture();
        var (target, brush) = Fixture(f, new Vector3(0f, 0f, -1f));
        f.Frames();

        // (u, v) = (0.5, 0.5) on the 256-pixel map, S = 4: corner (124, 124).
        var bump = PaintFixture.Tex(target, "_BumpMap2");
        Assert.Equal(Square(124, 124, 8), PaintFixture.PixelsOf(bump, Texture2D.Pack(Blue)));
        Assert.Equal(0u, bump.PixelWords[(124 + 3) * 256 + 124 + 2]);
        Assert.Empty(PaintFixture.PixelsOf(PaintFixture.Tex(target, "_MainTex"), Texture2D.Pack(Blue)));
        Assert.Same(target, brush.hitGO);
        Assert.Equal(new Vector2(124f, 124f), brush.hitVector2);
    }

    [Fact]
    public void AStampNearTheLeftEdge_WrapsToTheRight()
    {
        using var f = new PaintFixture();
        var (target, _) = Fixture(f, new Vector3(-0.5f + 1f / 256f, 0f, -1f));
        f.Frames();
        var painted = PaintFixture.PixelsOf(PaintFixture.Tex(target, "_BumpMap2"), Texture2D.Pack(Blue));
        // u = 1/256 puts the corner column at 1 − 4 = −3, so columns −3, −2 and −1 become 253, 254
        // and 255, while the rows stay as they are.
        var expected = Square(-3, 124, 8).Select(p => ((p.Item1 + 256) % 256, p.Item2)).ToHashSet();
        Assert.Equal(expected, painted);
        Assert.Contains((255, 124), painted);
    }

    // Moves of a quarter of S in texture pixels of the 64-pixel colour texture (1/16 of the quad per 4 pixels).
    public static TheoryData<string, float, float> Moves => new()
    {
        { "up", 0f, 1f },
        { "down", 0f, -1f },
        { "sideways", 1f, 0f },
        { "still", 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AContinuingStroke_LaysOnlyTheLeadingHalfOfTheStamp(string move, float dx, float dy)
    {
        using var f = new PaintFixture();
        var (target, brush) = Fixture(f, new Vector3(0f, 0f, -1f));
        f.Frames(2); // stamp, then a first stroke tick whose direction mixes the two textures' pixels
        var main = PaintFixture.Tex(target, "_MainTex");
        // Wiping the texture here leaves only the last tick's paint to compare.
        main.Fill(new Color(0f, 0f, 0f, 1f));
        brush.Transform.Position += new Vector3(dx, dy, 0f) / 16f;
        f.Frames();

        // Corner of this tick: (0.5 + dx/16, 0.5 + dy/16) · 64 − 4 = 28 + 4·(dx, dy).
        int x0 = 28 + (int)(4 * dx), y0 = 28 + (int)(4 * dy);
        // Row 4 belongs to both halves: up keeps rows 4 to 7 and down keeps rows 0 to 4. Sideways
        // and still moves lay nothing.
        var expected = move switch
        {
            "up" => Square(x0, y0, 8, (_, j) => j >= 4),
            "down" => Square(x0, y0, 8, (_, j) => j <= 4),
            _ => [],
        };
        Assert.Equal(expected, PaintFixture.PixelsOf(main, Texture2D.Pack(Blue)));
        if (move == "up") Assert.True(Vector3.Distance(brush.Transform.Position + new Vector3(0f, 0f, 0.1f), brush.test!.Transform.Position) < 1e-5f);
    }
}
