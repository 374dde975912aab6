using System.Numerics;
using Highball.Content.Levels;
using Highball.Content.Meshes;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.Scene;
using Highball.Game.Director;
using Highball.Game.Liquids;
using Highball.Game.Painting;

namespace Highball.Content.Props;

/// <summary>
/// The glass <c>LongGlass06</c> with what the director touches: a two-layer paintable material (colour, 256²
/// mask and normal maps), its <see cref="ReTexture"/> and contact shrinker, and the water surface that
/// <see cref="LongGlass06Script"/> raises (under a pivot whose local z points up) with the ice it floats.
/// </summary>
public static class GlassStandIn
{
    public const int MaskSize = 256;
    public const float RimHeight = 1.5f;
    public const float FootHeight = 0.12f;

    public static GameObject Build(Scene scene, Transform stand, GameObject[] ice)
    {
        var glass = scene.CreateObject("LongGlass06", stand);
        glass.AddComponent<MeshFilter>().Mesh = ShapeMeshes.Lathe(ShowcaseLevel.GlassProfile, new Color(0.9f, 0.95f, 1f), 64, "LongGlass06");
        glass.AddComponent<MeshRenderer>().SharedMaterial = Material();
        var collider = glass.AddComponent<MeshCollider>();
        collider.Mesh = glass.GetComponent<MeshFilter>()!.Mesh;

        var reTexture = glass.AddComponent<ReTexture>();
        reTexture.material2 = SecondLayer();
        reTexture.backupTexture =
        [
            new BackupTexture { DifTextureName = "_MainTex", DifColorName = "_Color2" },
            new BackupTexture { DifTextureName = "_LerpTex", DifColorName = "_LerpColor" },
        ];
        glass.AddComponent<Bottle>();

        var pivot = scene.CreateObject("WaterPivot", glass.Transform);
        pivot.Transform.LocalRotation = MathX.FromToRotation(MathX.Forward, MathX.Up);
        var water = scene.CreateObject("LongGlass06_water", pivot.Transform);
        water.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cylinder(0.29f, 0.04f, 48, name: "Water surface");
        // The disc is modelled along local y; turn it back so it lies flat under the pivot's z-up frame.
        water.Transform.LocalRotation = MathX.FromToRotation(MathX.Up, MathX.Forward);
        var waterRenderer = water.AddComponent<MeshRenderer>();
        waterRenderer.SharedMaterial = new Material(PropKit.LitShader, "Water") { Color = new Color(0.45f, 0.72f, 0.95f, 0.7f), RenderQueue = 3000 };
        waterRenderer.Enabled = false;

        var script = glass.AddComponent<LongGlass06Script>();
        script.LongGlass06_water = water;
        script.LongGlass06_waterHC = AnimationCurve.Linear(0f, FootHeight + 0.02f, 2f, RimHeight - 0.22f);
        script.LongGlass06_waterSC = AnimationCurve.Linear(0f, 1f, 2f, 1.15f);
        script.ices = ice;
        script.waterForce = 60f;
        script.waterUp = 1f;
        return glass;
    }

    private static Material Material()
    {
        var m = new Material("Highball/PaintableGlass", "LongGlass06") { Color = new Color(0.85f, 0.93f, 1f, 0.35f), RenderQueue = 3000 };
        m.SetColor("_Color2", Color.White);
        m.SetTexture("_MainTex", TextureGenerator.Solid(MaskSize, MaskSize, new Color(1f, 1f, 1f, 1f), "Glass colour"));
        m.SetTexture("_LerpTex", Clamped(new Texture2D(MaskSize, MaskSize, "Glass mask")));
        m.SetTexture("_BumpMap", Clamped(TextureGenerator.Solid(MaskSize, MaskSize, new Color(0.5f, 0.5f, 1f), "Flat normal")));
        m.SetTexture("_BumpMap2", Clamped(TextureGenerator.Solid(MaskSize, MaskSize, new Color(0.5f, 0.5f, 1f), "Flat normal 2")));
        m.SetColor("_ColorSpecular2", new Color(1f, 0.95f, 0.8f));
        return m;
    }

    /// <summary>The second layer that each stage change brings in: a frosted finish with a fine ripple.</summary>
    private static Material SecondLayer()
    {
        var m = new Material("Highball/PaintableGlass", "Glass next layer");
        var ripple = TextureGenerator.NormalMapFromHeight(TextureGenerator.ValueNoise(MaskSize, MaskSize, 8, 3, "Ripple"), 1.5f, "Ripple normal");
        m.SetTexture("_BumpMap2", ripple);
        m.SetColor("_ColorSpecular2", new Color(0.95f, 0.98f, 1f));
        m.SetFloat("_Gloss2", 0.8f);
        return m;
    }

    private static Texture2D Clamped(Texture2D texture)
    {
        texture.WrapMode = TextureWrapMode.Clamp;
        texture.Apply();
        return texture;
    }
}
