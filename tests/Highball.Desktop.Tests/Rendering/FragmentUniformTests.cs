using System.Text.RegularExpressions;

namespace Highball.Desktop.Tests.Rendering;

/// <summary>
/// The software rasteriser reads a uniform again for every block of pixels: a value the scene's fragment stages read
/// as a uniform instead of a flat varying from the vertex stage costs about a tenth of the glass's shading each. These
/// check the builds the renderer draws with, as the preprocessor sees them.
/// </summary>
public sealed partial class FragmentUniformTests
{
    private static readonly string Shaders = Path.Combine(AppContext.BaseDirectory, "Assets", "Shaders");

    [Theory]
    [InlineData("glass.fs", "GLASS_PACKED LIGHT_COUNT")]
    [InlineData("lit.fs", "LIGHT_COUNT DIRECTIONAL_LIGHTS")]
    [InlineData("mirror.fs", "LIGHT_COUNT")]
    [InlineData("liquid.fs", "LIGHT_COUNT")]
    [InlineData("surface_image.fs", "")]
    [InlineData("surface_image.fs", "BOTH_SURFACES")]
    [InlineData("bloom_threshold.fs", "")]
    [InlineData("bloom_blur.fs", "")]
    [InlineData("bloom_composite.fs", "")]
    [InlineData("bloom_add.fs", "")]
    public void SceneFragmentStages_ReadOnlySamplersAsUniforms(string file, string defines)
    {
        var uniforms = Uniforms(Preprocess(File.ReadAllText(Path.Combine(Shaders, file)), defines.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Empty(uniforms.Where(u => !u.Type.StartsWith("sampler", StringComparison.Ordinal)).Select(u => u.Name));
    }

    [Fact]
    public void Preprocess_KeepsTheLinesOfTheBranchesDefined()
    {
        const string source = "a\n#ifdef X\nb\n#ifndef Y\nc\n#else\nd\n#endif\n#else\ne\n#endif\nf\n";
        Assert.Equal(["a", "b", "d", "f"], Preprocess(source, ["X", "Y"]));
        Assert.Equal(["a", "e", "f"], Preprocess(source, []));
    }

    // The lines a build with these names defined compiles: #ifdef, #ifndef, #else and #endif, nested.
    private static List<string> Preprocess(string source, IReadOnlyCollection<string> defined)
    {
        var kept = new List<string>();
        var open = new Stack<(bool Outer, bool Taken)>();
        bool on = true;
        foreach (var raw in source.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("#ifdef ", StringComparison.Ordinal) || line.StartsWith("#ifndef ", StringComparison.Ordinal))
            {
                bool has = defined.Contains(line.Split(' ', 2)[1].Trim());
                bool taken = line.StartsWith("#ifdef", StringComparison.Ordinal) ? has : !has;
                open.Push((on, taken));
                on = on && taken;
            }
            else if (line == "#else")
            {
                var (outer, taken) = open.Peek();
                on = outer && !taken;
            }
            else if (line == "#endif")
            {
                on = open.Pop().Outer;
            }
            else if (on && line.Length > 0 && !line.StartsWith("//", StringComparison.Ordinal))
            {
                kept.Add(line);
            }
        }

        return kept;
    }

    private static IEnumerable<(string Type, string Name)> Uniforms(IEnumerable<string> lines) =>
        lines.Select(l => UniformDeclaration().Match(l)).Where(m => m.Success).Select(m => (m.Groups[1].Value, m.Groups[2].Value));

    [GeneratedRegex(@"^uniform\s+(\w+)\s+(\w+)")]
    private static partial Regex UniformDeclaration();
}
