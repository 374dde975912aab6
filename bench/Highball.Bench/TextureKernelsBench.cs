using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Bench;

/// <summary>
/// The painters' texture kernels on a 1024 x 1024 texture, each against a plain span copy of the same number of
/// bytes measured in the same run (so the ratio says how far from memory speed the kernel is).
/// </summary>
public static class TextureKernelsBench
{
    private const int Size = 1024;

    public static IEnumerable<BenchResult> Run(bool quick)
    {
        int scale = quick ? 1 : 5;
        var texture = TextureGenerator.ValueNoise(Size, Size, 16, 1);
        var pattern = TextureGenerator.Checker(Size, Size, 8, Color.White, Color.Black);
        var paint = new Color(0.9f, 0.2f, 0.3f, 1f);

        const float radius = 32f;
        var probe = new Texture2D(Size, Size);
        probe.FillDisc(Size / 2f, Size / 2f, radius, Color.White);
        int discBytes = probe.Pixels.ToArray().Count(b => b != 0); // 4 bytes per covered pixel
        float x = 100f;
        yield return Row("fill a disc (radius 32 px)", discBytes, 4000 * scale, 6.0,
            () => texture.FillDisc(x = x > 900f ? 100f : x + 7f, 500f, radius, paint));

        int band = 0;
        yield return Row("copy a 32-row band", 32 * Size * 4, 400 * scale, 3.0,
            () => texture.CopyRows(pattern, band, band = (band + 37) % Size, 32));

        int y = 0;
        yield return Row("blend a row (1024 px)", Size * 4, 20000 * scale, 8.0,
            () => texture.BlendRow(y = (y + 1) % Size, 0, Size, paint, 0.3f));
    }

    private static BenchResult Row(string name, int bytes, int iterations, double target, Action kernel) =>
        SpanCopyRow.Measure($"texture: {name}", bytes, iterations, target, kernel);
}
