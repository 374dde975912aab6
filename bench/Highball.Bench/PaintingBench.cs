using System.Numerics;
using Highball.Content.Glass;
using Highball.Content.Painting;
using Highball.Engine.Core;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Game.Painting;

namespace Highball.Bench;

/// <summary>
/// The painters on the real glass (512 × 512 paint textures): a spray splat, a layer shift and a brush tick, each
/// against a plain span copy of the bytes it writes, measured in the same run.
/// </summary>
public static class PaintingBench
{
    public static IEnumerable<BenchResult> Run(bool quick)
    {
        int scale = quick ? 1 : 5;

        var texture = TextureGenerator.ValueNoise(GlassFactory.PaintSize, GlassFactory.PaintSize, 16, 3);
        const float radius = SprayBottleFactory.SplatRadius;
        var probe = new Texture2D(64, 64);
        SprayDisc.Paint(probe, 0.5f, 0.5f, radius, 0xFFFFFFFFu);
        int discBytes = probe.Pixels.ToArray().Count(b => b != 0);
        float u = 0.1f;
        uint word = Texture2D.Pack(SprayBottleFactory.Colors[2]);
        // A splat writes only ~1 KB, which a span copy moves in tens of nanoseconds: the target allows a few microseconds.
        yield return Row("spray splat (R 9 px)", discBytes, 20000 * scale, 120.0, () =>
        {
            SprayDisc.Paint(texture, u = u > 0.9f ? 0.1f : u + 0.013f, 0.5f, radius, word);
            texture.Apply();
        });

        using var rt = new GameRuntime();
        var scene = rt.CreateEmptyScene();
        var glass = GlassFactory.Create(scene, Vector3.Zero);
        rt.Frames(1, 1 / 60f);
        var paintable = glass.GetComponent<ReTexture>()!;
        // Snapshot and next normal map (512²) plus the fresh mask (256²).
        int shiftBytes = (2 * GlassFactory.PaintSize * GlassFactory.PaintSize + 256 * 256) * 4;
        yield return Row("layer shift", shiftBytes, 40 * scale, 15.0, paintable.TextureDown);

        var tool = scene.CreateObject("Tool");
        tool.Transform.Position = new Vector3(0f, 0.75f, -1f);
        var brush = ToolBrushes.AddCleanerBrush(tool, SprayBottleFactory.Colors[0], Vector3.Zero, Quaternion.Identity, radius: 14f);
        int n = BrushRay.FootprintSize(brush.textureR);
        rt.Frames(1, 1 / 60f);
        // A whole frame with the brush as the only script: a ray cast against the glass mesh, the falloff curve for every
        // footprint pixel, two footprints (colour and mask) and two applies; the target allows about a tenth of a millisecond.
        yield return Row("brush tick (R 14 px, colour + mask)", n * n * 4 * 2, 400 * scale, 1000.0, () => rt.Frame(1 / 60f));
    }

    private static BenchResult Row(string name, int bytes, int iterations, double target, Action kernel) =>
        SpanCopyRow.Measure($"painting: {name}", bytes, iterations, target, kernel);
}
