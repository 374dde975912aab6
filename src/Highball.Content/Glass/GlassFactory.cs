using System.Numerics;
using Highball.Content.Textures;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Liquids;
using Highball.Game.Painting;

namespace Highball.Content.Glass;

/// <summary>
/// The paintable drinking glass "LongGlass06": a lathe with a thick base and rim, its two-layer glass material, the
/// working-copy list for the painters, the next stage's material, a triangle-mesh collider and the contact shrinker.
/// Heights are metres from the foot; the glass stands on its local origin.
/// </summary>
public static class GlassFactory
{
    public const string Name = "LongGlass06";
    public const string ShaderName = "Highball/PaintableGlass";

    /// <summary>Side of every texture that painters or the cleaning sweep write (square: the sweep counts rows in widths).</summary>
    public const int PaintSize = 512;

    public const float Height = 1.5f;
    public const float OuterRadius = 0.36f;

    /// <summary>Outer wall bottom to top, then rim, inner wall and the top of the thick base, towards the axis.</summary>
    public static readonly Vector2[] Profile =
    [
        new(0f, 0f), new(0.29f, 0f), new(0.305f, 0.012f), new(0.31f, 0.05f), new(0.325f, 0.5f), new(0.345f, 1.0f),
        new(0.36f, 1.47f), new(0.355f, 1.5f), new(0.34f, 1.5f), new(0.333f, 1.47f), new(0.318f, 1.0f),
        new(0.298f, 0.5f), new(0.285f, 0.16f), new(0.26f, 0.13f), new(0f, 0.13f),
    ];

    /// <summary>
    /// Sides of the drawn glass. Its silhouette strays from the circle by r (1 − cos(π / 48)), a fifth of a pixel on a
    /// glass 200 pixels wide, while the software rasteriser shades whole every 4 × 4 block a side triangle crosses, so
    /// thin sides shade the glass's pixels several times over: half as many cut its shading by a fifth to a third.
    /// Its collider keeps the finer lathe, which is what rays and contacts meet.
    /// </summary>
    public const int DrawnSegments = 48;

    /// <summary>
    /// The glass mesh: a lathe whose v is the height over <see cref="Height"/>, on the outer and inner wall alike, so
    /// paint laid from outside shows through on the inside and a ray from inside picks up the same colour.
    /// </summary>
    public static Mesh CreateMesh(int segments = 96)
    {
        var mesh = MeshBuilder.Lathe(Profile, segments, name: Name);
        var uv = mesh.UV;
        int cols = segments + 1;
        for (int k = 0; k < Profile.Length; k++)
        {
            float v = Math.Clamp(Profile[k].Y / Height, 0f, 1f);
            for (int j = 0; j < cols; j++) uv[k * cols + j].Y = v;
        }

        mesh.UV = uv;
        return mesh;
    }

    /// <summary>Builds the glass at <paramref name="position"/> (its foot), under <paramref name="parent"/> when given.</summary>
    public static GameObject Create(Scene scene, Vector3 position, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var go = scene.CreateObject(Name, parent);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().Mesh = CreateMesh(DrawnSegments);
        go.AddComponent<MeshRenderer>().SharedMaterial = CreateMaterial();

        var paintable = go.AddComponent<ReTexture>();
        paintable.backupTexture =
        [
            new BackupTexture { DifTextureName = "_MainTex", DifColorName = "_Color2", DifColor = true },
            new BackupTexture { DifTextureName = "_LerpTex", DifColorName = "_LerpColor" },
            new BackupTexture { DifTextureName = "_BumpMap2", DifColorName = "_BumpColor2" },
        ];
        paintable.material2 = CreateNextStageMaterial();

        var collider = go.AddComponent<MeshCollider>();
        collider.Mesh = CreateMesh();
        collider.Convex = false;
        go.AddComponent<Bottle>();
        return go;
    }

    /// <summary>The stage-one material: clear glass as the base layer, a glossy paint coat as the second layer.</summary>
    public static Material CreateMaterial()
    {
        var m = new Material(ShaderName, Name) { RenderQueue = 3000 };
        m.SetColor("_Color", new Color(0.80f, 0.90f, 0.97f, 0.16f));
        // Baked into the colour copy at start: unpainted texels keep only a trace of alpha, so wherever no paint
        // landed the glass stays clear in every stage and the table and wall show through it; paint writes alpha 1.
        m.SetColor("_Color2", new Color(1f, 1f, 1f, 0.12f));
        m.SetTexture("_MainTex", TextureGenerator.Solid(PaintSize, PaintSize, Color.White, "LongGlass06Main"));
        m.SetTexture("_LerpTex", TextureGenerator.Solid(PaintSize, PaintSize, default, "LongGlass06Mask"));
        m.SetTexture("_MainTex2", DrawnTextures.Get("LongGlass06Grain", PaintGrain));
        m.SetTexture("_BumpMap", DrawnTextures.Get("LongGlass06Bump",
            () => TextureGenerator.NormalMapFromHeight(TextureGenerator.ValueNoise(256, 256, 32, 6), 0.6f, "LongGlass06Bump")));
        m.SetTexture("_BumpMap2", DrawnTextures.Get("LongGlass06Bump2",
            () => TextureGenerator.NormalMapFromHeight(TextureGenerator.ValueNoise(PaintSize, PaintSize, 16, 7), 1.2f, "LongGlass06Bump2")));
        m.SetFloat("_BumpMapMultiplication", 0.25f);
        m.SetFloat("_BumpMapMultiplication2", 0.5f);

        // Base layer: thin clear glass. The shadow colours tint the colour texture; their alpha is how much of the
        // glass body shows. No constant edge term: a flat one lays a white veil over the whole glass; the rim reads
        // from the fresnel at grazing angles and the highlights alone.
        m.SetColor("_ColorShadow", new Color(0.86f, 0.93f, 1f, 0.5f));
        m.SetColor("_ColorShadowBack", new Color(0.70f, 0.78f, 0.88f, 0.4f));
        m.SetColor("_ColorSpecular", new Color(1f, 1f, 1f, 1f));
        m.SetColor("_ColorEdge", new Color(0.75f, 0.88f, 1f, 0.25f));
        m.SetColor("_ColorFresnel", new Color(0.85f, 0.93f, 1f, 0.45f));
        SetFloats(m, "", foceEdge: 0f, edgePower: 4f, edgeFresnelScale: 0.8f, fresnelPower: 4f, fresnelScale: 0.8f,
            gloss: 0.6f, specPower: 96f, specularAmount: 1.1f, backReduction: 0.35f);

        // Second layer: a glossy, nearly opaque paint coat, a little below white so that lit paint keeps its colour
        // instead of clipping to white; its rim terms stay faint so they do not wash the paint to pastel.
        m.SetColor("_ColorShadow2", new Color(0.86f, 0.86f, 0.88f, 0.92f));
        m.SetColor("_ColorShadowBack2", new Color(0.80f, 0.78f, 0.78f, 0.9f));
        m.SetColor("_ColorSpecular2", new Color(1f, 0.97f, 0.92f, 1f));
        m.SetColor("_ColorEdge2", new Color(1f, 1f, 1f, 0.08f));
        m.SetColor("_ColorFresnel2", new Color(1f, 0.98f, 0.95f, 0.2f));
        SetFloats(m, "2", foceEdge: 0f, edgePower: 4f, edgeFresnelScale: 0.4f, fresnelPower: 4f, fresnelScale: 0.4f,
            gloss: 0.45f, specPower: 48f, specularAmount: 0.7f, backReduction: 0.5f);
        return m;
    }

    /// <summary>Where the second layer comes from at the stage change: a pearly, more metallic coat with its own relief.</summary>
    public static Material CreateNextStageMaterial()
    {
        var m = new Material(ShaderName, Name + "Stage2");
        // The coat keeps the paint's colour at full strength (clear where no paint landed); what changes is its
        // relief and a sharper, warmer sparkle on the pattern's facets.
        m.SetColor("_ColorShadow2", new Color(0.92f, 0.90f, 0.95f, 0.9f));
        m.SetColor("_ColorShadowBack2", new Color(0.78f, 0.75f, 0.84f, 0.85f));
        m.SetColor("_ColorSpecular2", new Color(1f, 0.92f, 0.80f, 1f));
        m.SetColor("_ColorEdge2", new Color(0.95f, 0.85f, 1f, 0.1f));
        m.SetColor("_ColorFresnel2", new Color(0.92f, 0.88f, 1f, 0.25f));
        SetFloats(m, "2", foceEdge: 0f, edgePower: 4f, edgeFresnelScale: 0.4f, fresnelPower: 4f, fresnelScale: 0.3f,
            gloss: 0.3f, specPower: 160f, specularAmount: 1.1f, backReduction: 0.4f);
        // Enough relief to catch a glint on each wave; more tilts whole bands into the bright sky and reads as a veil.
        m.SetFloat("_BumpMapMultiplication2", 0.35f);
        m.SetTexture("_BumpMap2", DrawnTextures.Get("LongGlass06Stage2Bump2", () => TextureGenerator.NormalMapFromHeight(
            TextureGenerator.Dots(PaintSize, PaintSize, 32, 9f, Color.White, Color.Black, "LongGlass06Stage2Height"), 2f, "LongGlass06Stage2Bump2")));
        return m;
    }

    private static void SetFloats(Material m, string suffix, float foceEdge, float edgePower, float edgeFresnelScale,
        float fresnelPower, float fresnelScale, float gloss, float specPower, float specularAmount, float backReduction)
    {
        m.SetFloat("_FoceEdge" + suffix, foceEdge);
        m.SetFloat("_EdgePower" + suffix, edgePower);
        m.SetFloat("_EdgeFresnelScale" + suffix, edgeFresnelScale);
        m.SetFloat("_FresnelPower" + suffix, fresnelPower);
        m.SetFloat("_FresnelScale" + suffix, fresnelScale);
        m.SetFloat("_Gloss" + suffix, gloss);
        m.SetFloat("_SpecPower" + suffix, specPower);
        m.SetFloat("_SpecularAmount" + suffix, specularAmount);
        m.SetFloat("_AnisoOffset" + suffix, 0.2f);
        m.SetFloat("_DefSpecularProportionPower" + suffix, 1f);
        m.SetFloat("_MetalSpecularProportionPower" + suffix, 0.5f);
        m.SetFloat("_BackColorReduction" + suffix, backReduction);
        m.SetFloat("_BackColorMultiplication" + suffix, 1f - backReduction);
    }

    // A faint grain that keeps flat paint from looking printed: noise lifted into 0.88–1.
    private static Texture2D PaintGrain()
    {
        var t = TextureGenerator.ValueNoise(256, 256, 8, 11, "LongGlass06Grain");
        var words = t.PixelWords;
        for (int i = 0; i < words.Length; i++)
        {
            float g = Texture2D.Unpack(words[i]).R * 0.12f + 0.88f;
            words[i] = Texture2D.Pack(new Color(g, g, g, 1f));
        }

        t.Apply();
        return t;
    }
}
