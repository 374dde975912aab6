using static Highball.Desktop.Rendering.ShaderProperty;

namespace Highball.Desktop.Rendering;

/// <summary>
/// The GLSL programs by the shader names materials use, with the properties each reads and their defaults.
/// Unknown names draw with the lit program (and are reported once by the renderer).
/// </summary>
public sealed class ShaderLibrary : IDisposable
{
    public const string Lit = "Highball/Lit";
    public const string Unlit = "Highball/Unlit";
    public const string Glass = "Highball/PaintableGlass";

    /// <summary>The lit shader for scenes whose lights are all directional (no point-light terms); no material names it.</summary>
    public const string DirectionalLit = "Highball/Lit#directional";

    /// <summary>The glass drawn from its packed textures (<see cref="GlassTexturePack"/>); no material names it.</summary>
    public const string PackedGlass = "Highball/PaintableGlass#packed";

    /// <summary>The packed glass drawn one kind of surface at a time, for the renderer's cached images of a resting glass; no material names it.</summary>
    public const string PackedGlassSurfaces = "Highball/PaintableGlass#surfaces";
    public const string PackedGlassDepth = "Highball/PaintableGlass#depth";

    /// <summary>Puts a cached image of see-through surfaces back with its depth; no material names it.</summary>
    public const string SurfaceImage = "Highball/SurfaceImage";

    /// <summary>Puts both cached images of a glass back in one pass where nothing moves near it; no material names it.</summary>
    public const string BothSurfacesImage = "Highball/SurfaceImage#both";
    public const string Particles = "Highball/Particles";
    public const string Liquid = "Highball/Liquid";
    public const string Mirror = "Highball/Mirror";
    public const string Bloom = "Highball/Bloom";
    public const string Copy = "Highball/Copy";

    /// <summary>Texture properties of the glass, in texture-unit order.</summary>
    public static readonly ShaderSampler[] GlassSamplers =
    [
        new("_MainTex"), new("_LerpTex", SamplerFallback.Black), new("_MainTex2"),
        new("_BumpMap", SamplerFallback.FlatNormal), new("_BumpMap2", SamplerFallback.FlatNormal),
    ];

    /// <summary>Texture properties of the packed glass: the two textures <see cref="GlassTexturePack"/> builds.</summary>
    public static readonly ShaderSampler[] PackedGlassSamplers = [new("_GlassColour"), new("_GlassRelief", SamplerFallback.Black)];

    /// <summary>
    /// The glass's layer pairs. The base layer defaults to a clear, faintly blue glass with a bright rim; the second
    /// (paint) layer to an opaque glossy coat, so that paint reads as paint where the mask is set.
    /// </summary>
    public static readonly ShaderProperty[] GlassProperties =
    [
        Vector("_ColorShadow", 0.78f, 0.88f, 0.98f, 0.10f), Vector("_ColorShadow2", 1f, 1f, 1f, 0.92f),
        Vector("_ColorShadowBack", 0.70f, 0.82f, 0.95f, 0.06f), Vector("_ColorShadowBack2", 0.9f, 0.9f, 0.9f, 0.85f),
        Vector("_ColorSpecular", 1f, 1f, 1f, 1f), Vector("_ColorSpecular2", 1f, 1f, 1f, 1f),
        Vector("_ColorEdge", 0.85f, 0.95f, 1f, 0.55f), Vector("_ColorEdge2", 1f, 1f, 1f, 0.2f),
        Vector("_ColorFresnel", 0.80f, 0.92f, 1f, 0.45f), Vector("_ColorFresnel2", 1f, 1f, 1f, 0.25f),
        Float("_FoceEdge", 0f), Float("_FoceEdge2", 0f),
        Float("_EdgePower", 6f), Float("_EdgePower2", 8f),
        Float("_EdgeFresnelScale", 1f), Float("_EdgeFresnelScale2", 0.6f),
        Float("_FresnelPower", 2.2f), Float("_FresnelPower2", 3f),
        Float("_FresnelScale", 1f), Float("_FresnelScale2", 0.5f),
        Float("_Gloss", 0.9f), Float("_Gloss2", 0.6f),
        Float("_BumpMapMultiplication", 0.4f), Float("_BumpMapMultiplication2", 1f),
        Float("_SpecPower", 0f), Float("_SpecPower2", 0f),
        Float("_SpecularAmount", 1.2f), Float("_SpecularAmount2", 0.7f),
        Float("_BackColorReduction", 0.35f), Float("_BackColorReduction2", 0.45f),
        Float("_BackColorMultiplication", 1f), Float("_BackColorMultiplication2", 1f),
    ];

    /// <summary>The most lights a pass hands the shaders.</summary>
    public const int MaxLights = 4;

    private readonly Dictionary<string, ShaderProgram> _byName = new(StringComparer.Ordinal);
    // The programs with a build per light count: their sources and how to make one, and the builds made so far.
    private readonly Dictionary<ShaderProgram, (string Vs, string Fs, ShaderSampler[] Samplers)> _countable = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(ShaderProgram, int), ShaderProgram> _byLightCount = [];

    public ShaderLibrary(string shaderDirectory)
    {
        string Read(string file) => File.ReadAllText(Path.Combine(shaderDirectory, file));
        string meshVs = Read("mesh.vs"), blitVs = Read("blit.vs");
        ShaderSampler[] mainTex = [new("_MainTex")];

        ShaderProperty[] litProperties =
        [
            Vector("_Color", 1f, 1f, 1f, 1f), Float("_Glossiness", 0.5f), Float("_SpecularAmount", 0.4f),
            Vector("_EmissionColor", 0f, 0f, 0f, 0f),
        ];
        string litVs = Read("lit.vs"), litFs = Read("lit.fs");
        LitProgram = Add(new ShaderProgram(Lit, [new GpuShader(Lit, litVs, litFs, mainTex)], litProperties));
        string directionalVs = WithDefine(litVs, "DIRECTIONAL_LIGHTS"), directionalFs = WithDefine(litFs, "DIRECTIONAL_LIGHTS");
        DirectionalLitProgram = Add(new ShaderProgram(DirectionalLit,
            [new GpuShader(DirectionalLit, directionalVs, directionalFs, mainTex)], litProperties));
        _countable[DirectionalLitProgram] = (directionalVs, directionalFs, mainTex);
        Add(new ShaderProgram(Unlit, [new GpuShader(Unlit, meshVs, Read("unlit.fs"), mainTex)], [Vector("_Color", 1f, 1f, 1f, 1f)]));
        string glassVs = Read("glass.vs"), glassFs = Read("glass.fs");
        Add(new ShaderProgram(Glass, [new GpuShader(Glass, glassVs, glassFs, GlassSamplers)], GlassProperties) { Transparent = true });
        string packedVs = WithDefine(glassVs, "GLASS_PACKED");
        PackedGlassProgram = Add(new ShaderProgram(PackedGlass,
            [new GpuShader(PackedGlass, packedVs, WithDefine(glassFs, "GLASS_PACKED"), PackedGlassSamplers)], GlassProperties)
        { Transparent = true });
        _countable[PackedGlassProgram] = (packedVs, WithDefine(glassFs, "GLASS_PACKED"), PackedGlassSamplers);
        string surfacesVs = WithDefine(packedVs, "GLASS_SURFACE");
        PackedGlassSurfacesProgram = Add(new ShaderProgram(PackedGlassSurfaces,
            [new GpuShader(PackedGlassSurfaces, surfacesVs, WithDefine(glassFs, "GLASS_PACKED"), PackedGlassSamplers)], GlassProperties)
        { Transparent = true });
        _countable[PackedGlassSurfacesProgram] = (surfacesVs, WithDefine(glassFs, "GLASS_PACKED"), PackedGlassSamplers);
        PackedGlassDepthProgram = Add(new ShaderProgram(PackedGlassDepth,
            [new GpuShader(PackedGlassDepth, surfacesVs, WithDefine(WithDefine(glassFs, "GLASS_PACKED"), "DEPTH_ONLY"), PackedGlassSamplers)], GlassProperties)
        { Transparent = true });
        string surfaceVs = Read("surface_image.vs"), surfaceFs = Read("surface_image.fs");
        SurfaceImageProgram = Add(new ShaderProgram(SurfaceImage, [new GpuShader(SurfaceImage, surfaceVs, surfaceFs, [])], []));
        BothSurfacesImageProgram = Add(new ShaderProgram(BothSurfacesImage,
            [new GpuShader(BothSurfacesImage, surfaceVs, WithDefine(surfaceFs, "BOTH_SURFACES"), [])], []));
        string liquidVs = Read("liquid.vs"), liquidFs = Read("liquid.fs");
        var liquid = Add(new ShaderProgram(Liquid, [new GpuShader(Liquid, liquidVs, liquidFs, mainTex)],
        [
            Vector("_Color", 0.95f, 0.55f, 0.15f, 1f), Vector("_TopColor", 1f, 0.78f, 0.4f, 1f),
            Vector("_RimColor", 1f, 1f, 1f, 0.4f), Float("_RimPower", 3f),
            Float("_FillAmount", 1e4f), Float("_WobbleX", 0f), Float("_WobbleZ", 0f),
        ])
        { TwoSided = true });
        _countable[liquid] = (liquidVs, liquidFs, mainTex);
        string mirrorFs = Read("mirror.fs");
        ShaderSampler[] mirrorSamplers = [new("_MainTex"), new("_CubeMap", Cube: true)];
        string mirrorVs = Read("mirror.vs");
        var mirror = Add(new ShaderProgram(Mirror, [new GpuShader(Mirror, mirrorVs, mirrorFs, mirrorSamplers)],
        [
            Vector("_Color", 1f, 1f, 1f, 1f), Float("_Reflectivity", 0.8f), Float("_FresnelPower", 4f), Float("_SpecularAmount", 1f),
        ]));
        _countable[mirror] = (mirrorVs, mirrorFs, mirrorSamplers);
        ParticleProgram = Add(new ShaderProgram(Particles, [new GpuShader(Particles, Read("particle.vs"), Read("particle.fs"), [])], []) { Transparent = true });

        string bloomVs = Read("bloom.vs"), blur = Read("bloom_blur.fs");
        ShaderSampler[] bloomSamplers = [new("_MainTex"), new("_Bloom", SamplerFallback.Black)];
        string composite = Read("bloom_composite.fs");
        Add(new ShaderProgram(Bloom,
        [
            new GpuShader(Bloom + "#0", bloomVs, Read("bloom_threshold.fs"), mainTex),
            new GpuShader(Bloom + "#1", WithDefine(bloomVs, "BLUR_AXIS vec2(1.0, 0.0)"), blur, mainTex),
            new GpuShader(Bloom + "#2", WithDefine(bloomVs, "BLUR_AXIS vec2(0.0, 1.0)"), blur, mainTex),
            new GpuShader(Bloom + "#3", bloomVs, composite, bloomSamplers),
        ],
        [Float("_LuminanceThreshold", 0.6f), Float("_PrefilterRadius", 1.5f), Float("_BlurSize", 1f), Float("_BloomIntensity", 0.8f)])
        {
            // A camera image drawn smaller than the screen is brought to its size by the glow's last pass.
            ResamplingPasses = [null, null, null, new GpuShader(Bloom + "#3 resampled", bloomVs, WithDefine(composite, "SOURCE_FILTERED"), bloomSamplers)],
            Glow = new GlowAddition(3, "_Bloom", new GpuShader(Bloom + "#3 added", bloomVs, Read("bloom_add.fs"), [new("_Bloom", SamplerFallback.Black)])),
        });
        CopyProgram = Add(new ShaderProgram(Copy, [new GpuShader(Copy, blitVs, Read("copy.fs"), mainTex)], []));
    }

    public ShaderProgram LitProgram { get; }

    public ShaderProgram DirectionalLitProgram { get; }

    public ShaderProgram ParticleProgram { get; }

    public ShaderProgram CopyProgram { get; }

    public ShaderProgram PackedGlassProgram { get; }

    public ShaderProgram PackedGlassSurfacesProgram { get; }

    /// <summary>The surfaces build's nearest depth alone, for the glass's cached images.</summary>
    public ShaderProgram PackedGlassDepthProgram { get; }

    public ShaderProgram SurfaceImageProgram { get; }

    public ShaderProgram BothSurfacesImageProgram { get; }

    public IEnumerable<ShaderProgram> Programs => _byName.Values;

    /// <summary>The programs that have builds per light count: the lit surfaces that cover many pixels.</summary>
    public IEnumerable<ShaderProgram> WithLightCountBuilds => _countable.Keys;

    /// <summary>
    /// <paramref name="program"/> built for exactly <paramref name="lightCount"/> lights (LIGHT_COUNT), compiled the
    /// first time a scene asks for it: a light loop of known length unrolls, where one that stops at the uniform
    /// count runs its body once more with every pixel masked off, which the software rasteriser pays for in full.
    /// The program itself for a count outside 1 to <see cref="MaxLights"/> or one without such builds (see
    /// <see cref="WithLightCountBuilds"/>). Call before a pass sets its frame uniforms, so a new build gets them too.
    /// </summary>
    public ShaderProgram ForLightCount(ShaderProgram program, int lightCount)
    {
        if (lightCount < 1 || lightCount > MaxLights || !_countable.TryGetValue(program, out var source)) return program;
        if (_byLightCount.TryGetValue((program, lightCount), out var built)) return built;
        string define = $"LIGHT_COUNT {lightCount}", name = $"{program.Name}/{lightCount} lights";
        built = Add(new ShaderProgram(name,
            [new GpuShader(name, WithDefine(source.Vs, define), WithDefine(source.Fs, define), source.Samplers)], program.Properties)
        { Transparent = program.Transparent, TwoSided = program.TwoSided });
        _byLightCount[(program, lightCount)] = built;
        return built;
    }

    public bool TryGet(string name, out ShaderProgram program) => _byName.TryGetValue(name, out program!);

    /// <summary>The source with <c>#define NAME</c> after its first line (the <c>#version</c> line must stay first).</summary>
    public static string WithDefine(string source, string name)
    {
        int end = source.IndexOf('\n', StringComparison.Ordinal);
        if (end < 0 || !source.StartsWith("#version", StringComparison.Ordinal)) throw new ArgumentException("A shader source starts with its #version line.", nameof(source));
        return source.Insert(end + 1, $"#define {name}\n");
    }

    private ShaderProgram Add(ShaderProgram p)
    {
        _byName[p.Name] = p;
        return p;
    }

    public void Dispose()
    {
        foreach (var s in _byName.Values) s.Dispose();
        _byName.Clear();
    }
}
