using System.Numerics;
using Highball.Content.Meshes;
using Highball.Content.Painting;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;

namespace Highball.Content.Levels;

/// <summary>
/// A scene for looking at the renderer: a painted glass with a drink in it on a table among a few coloured things,
/// a mirror ball, glitter sprinkled onto the glass, bloom on the camera and a caption.
/// </summary>
public static class ShowcaseLevel
{
    /// <summary>Outer wall, rim and inner wall of the glass, walked from the foot's centre up and back down.</summary>
    public static readonly Vector2[] GlassProfile =
    [
        new(0f, 0f), new(0.30f, 0f), new(0.31f, 0.04f), new(0.33f, 0.6f), new(0.36f, 1.45f), new(0.36f, 1.5f),
        new(0.34f, 1.5f), new(0.34f, 1.45f), new(0.31f, 0.6f), new(0.29f, 0.12f), new(0f, 0.12f),
    ];

    public static void Build(Scene scene)
    {
        scene.AmbientLight = new Color(0.32f, 0.33f, 0.38f);

        var camera = StageCamera.Add(scene, new Vector3(0f, 1.9f, -3.9f), new Vector3(0f, 0.68f, 1f), new Color(0.80f, 0.84f, 0.90f, 1f));

        EffectsFactory.AddBloom(camera, luminanceThreshold: 0.8f);

        var key = scene.CreateObject("Key Light").AddComponent<Light>();
        key.Transform.LocalRotation = MathX.LookRotation(new Vector3(0.5f, -0.7f, 0.6f), Vector3.UnitY);
        key.Color = new Color(1.0f, 0.95f, 0.88f);
        key.Intensity = 0.85f;
        var fill = scene.CreateObject("Fill Light").AddComponent<Light>();
        fill.Transform.LocalRotation = MathX.LookRotation(new Vector3(-0.6f, -0.2f, 0.5f), Vector3.UnitY);
        fill.Color = new Color(0.30f, 0.34f, 0.42f);
        var warm = scene.CreateObject("Warm Point").AddComponent<Light>();
        warm.Type = LightType.Point;
        warm.Transform.LocalPosition = new Vector3(-1.2f, 1.6f, 0.2f);
        warm.Color = new Color(1f, 0.7f, 0.4f);
        warm.Range = 3f;
        warm.Intensity = 0.7f;

        // Table and wall draw through the renderer-less path, in their vertex colours.
        Solid(scene, "Table", ShapeMeshes.Box(new Vector3(4.4f, 0.12f, 4.4f), new Color(0.62f, 0.44f, 0.30f)), new Vector3(0f, -0.06f, 0.4f));
        Solid(scene, "Back Wall", ShapeMeshes.Box(new Vector3(8f, 6f, 0.1f), new Color(0.62f, 0.66f, 0.74f)), new Vector3(0f, 1.5f, 2.6f));

        var glass = Lit(scene, "LongGlass06", ShapeMeshes.Lathe(GlassProfile, Color.White, 64, "Glass"), new Vector3(0f, 0f, 1f), GlassMaterial());
        glass.AddComponent<MeshCollider>();
        var drink = Lit(scene, "Drink", ShapeMeshes.Lathe(DrinkProfile, Color.White, 48, "Drink"), new Vector3(0f, 0f, 1f), DrinkMaterial());
        drink.GetComponent<MeshRenderer>()!.SharedMaterial!.RenderQueue = 2000;

        Lit(scene, "Orange", ShapeMeshes.Sphere(0.24f, Color.White), new Vector3(-0.85f, 0.24f, 0.75f), Plain(new Color(0.98f, 0.55f, 0.12f), 0.6f));
        Lit(scene, "Lime", ShapeMeshes.Sphere(0.15f, Color.White), new Vector3(0.45f, 0.15f, 0.3f), Plain(new Color(0.45f, 0.80f, 0.22f), 0.5f));
        var cube = Lit(scene, "Sugar Cube", ShapeMeshes.Box(new Vector3(0.26f, 0.26f, 0.26f), Color.White), new Vector3(1.05f, 0.13f, 1.35f), Plain(new Color(0.95f, 0.93f, 0.88f), 0.2f));
        cube.Transform.LocalRotation = MathX.Euler(0f, 28f, 0f);
        Lit(scene, "Coaster", ShapeMeshes.Lathe([new(0.5f, 0f), new(0.5f, 0.02f), new(0f, 0.02f)], Color.White, 48, "Coaster"), new Vector3(0f, 0f, 1f), Plain(new Color(0.20f, 0.42f, 0.70f), 0.3f));
        var ball = Lit(scene, "Mirror Ball", ShapeMeshes.Sphere(0.2f, Color.White), new Vector3(0.68f, 0.2f, 0.72f), Plain(new Color(0.92f, 0.94f, 1f), 1f));
        EffectsFactory.AddMirror(ball, reflectivity: 0.85f);

        BentStraw(scene, new Vector3(0.1f, 0.14f, 1.05f));

        GlitterFactory.RegisterParticleShape(scene);
        GlitterFactory.CreateGlitterTool(scene, new Vector3(-0.75f, 1.45f, 0.1f), new Vector3(0.75f, -0.35f, 0.6f));

        var canvas = UIFactory.CreateRoot(scene);
        // A rounded panel: a disc texture nine-sliced so its corners stay round; it clips the caption.
        var disc = TextureGenerator.Dots(64, 64, 64, 31f, Color.White, new Color(1f, 1f, 1f, 0f), "PanelDisc");
        var panel = UIFactory.CreateImage(canvas.Transform, "Caption Panel", new Vector2(760f, 150f), new Color(0.1f, 0.12f, 0.2f, 0.8f), disc, new Vector3(0f, 760f, 0f));
        panel.Border = new Vector4(30f, 30f, 30f, 30f);
        panel.GameObject.AddComponent<Mask>();
        UIFactory.CreateText(panel.Transform, "Caption", new Vector2(740f, 130f), "Highball", 96f, new Color(1f, 0.97f, 0.9f));
    }

    /// <summary>
    /// A straw leaning in the glass, bent by a second bone of a skinned mesh: the root bone holds the lower part,
    /// the bend bone (at 1.05 m) turns the top, with the weights blending between 0.85 and 1.25 m.
    /// </summary>
    private static void BentStraw(Scene scene, Vector3 position)
    {
        const float bendHeight = 1.05f;
        var profile = Enumerable.Range(0, 15).Select(i => new Vector2(0.018f, i * 0.12f)).ToArray();
        var mesh = MeshBuilder.Lathe(profile, 12, name: "Straw");
        var vertices = mesh.VertexSpan;
        var weights = new BoneWeight[vertices.Length];
        for (int i = 0; i < weights.Length; i++)
        {
            float t = Math.Clamp((vertices[i].Y - 0.85f) / 0.4f, 0f, 1f);
            float w = t * t * (3f - 2f * t);
            weights[i] = new BoneWeight(0, 1f - w, 1, w);
        }

        mesh.BoneWeights = weights;
        // Bone space at bind time: the bones are children of the straw, so each bind pose undoes its local placement.
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, -bendHeight, 0f)];

        var straw = scene.CreateObject("Straw");
        straw.Transform.LocalPosition = position;
        straw.Transform.LocalRotation = MathX.Euler(0f, 0f, -9f);
        var root = scene.CreateObject("Straw Root", straw.Transform);
        var bend = scene.CreateObject("Straw Bend", root.Transform);
        bend.Transform.LocalPosition = new Vector3(0f, bendHeight, 0f);
        bend.Transform.LocalRotation = MathX.Euler(0f, 0f, 38f);
        var skinned = straw.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = mesh;
        skinned.Bones = [root.Transform, bend.Transform];
        skinned.RootBone = root.Transform;
        skinned.SharedMaterial = Plain(new Color(0.95f, 0.28f, 0.35f), 0.7f);
    }

    /// <summary>The drink: a solid of revolution just inside the glass's inner wall.</summary>
    public static readonly Vector2[] DrinkProfile = [new(0f, 0.13f), new(0.285f, 0.13f), new(0.305f, 0.6f), new(0.33f, 1.3f), new(0f, 1.3f)];

    // A band of painted dots round the outer wall (the first half of the lathe's v), clear glass above and below.
    private static Material GlassMaterial()
    {
        var paint = TextureGenerator.Stripes(256, 256, 32, new Color(1f, 0.35f, 0.55f), new Color(1f, 0.8f, 0.25f), horizontal: true, name: "Paint");
        var mask = TextureGenerator.Dots(256, 256, 32, 8f, Color.White, new Color(0f, 0f, 0f, 0f), "PaintMask");
        for (int y = 0; y < 256; y++)
        {
            if (y is >= 64 and < 112) continue;
            paint.FillRow(y, 0, 256, Color.White);
            mask.FillRow(y, 0, 256, new Color(0f, 0f, 0f, 0f));
        }

        paint.Apply();
        mask.Apply();
        var m = new Material("Highball/PaintableGlass", "Glass");
        m.SetTexture("_MainTex", paint);
        m.SetTexture("_LerpTex", mask);
        m.SetTextureScale("_LerpTex", new Vector2(2f, 1f));
        return m;
    }

    private static Material DrinkMaterial()
    {
        var m = new Material("Highball/Liquid", "Drink");
        m.SetColor("_Color", new Color(0.98f, 0.55f, 0.18f));
        m.SetColor("_TopColor", new Color(1f, 0.8f, 0.45f));
        m.SetFloat("_FillAmount", 0.8f);
        m.SetFloat("_WobbleX", 0.06f);
        return m;
    }

    private static Material Plain(Color color, float gloss)
    {
        var m = new Material("Highball/Lit", "Plain");
        m.SetColor("_Color", color);
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    private static GameObject Lit(Scene scene, string name, Mesh mesh, Vector3 position, Material material)
    {
        var go = Solid(scene, name, mesh, position);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static GameObject Solid(Scene scene, string name, Mesh mesh, Vector3 position)
    {
        var go = scene.CreateObject(name);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        return go;
    }
}
