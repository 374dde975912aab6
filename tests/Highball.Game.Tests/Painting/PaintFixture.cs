using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Particles;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Painting;
using Highball.Testing;

namespace Highball.Game.Tests.Painting;

/// <summary>
/// Paintable targets for painter tests: a 1 × 1 quad in the x–y plane facing −z, so a ray along +z through world
/// (x, y) hits it at texture coordinate (x − cx + 0.5, y − cy + 0.5) for a quad centred at (cx, cy).
/// </summary>
internal sealed class PaintFixture : RuntimeFixture
{
    public const float Dt = 1f / 60f;

    public PaintFixture()
    {
    }

    public void Frames(int n = 1) => Runtime.Frames(n, Dt);

    /// <summary>
    /// A quad with a material holding "_MainTex" (opaque black, <paramref name="mainWidth"/> × <paramref name="mainHeight"/>)
    /// and "_LerpTex" (clear, <paramref name="maskSize"/> square), listed for working copies when <paramref name="paintable"/>.
    /// </summary>
    public GameObject Target(Vector3 centre, bool paintable = true, int mainWidth = 64, int mainHeight = 64, int maskSize = 32, string name = "Target")
    {
        var go = Scene.CreateObject(name);
        go.Transform.Position = centre;
        var mesh = MeshBuilder.Quad();
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var material = new Material("Highball/PaintableGlass", name);
        material.SetTexture("_MainTex", TextureGenerator.Solid(mainWidth, mainHeight, new Color(0f, 0f, 0f, 1f)));
        material.SetTexture("_LerpTex", TextureGenerator.Solid(maskSize, maskSize, default));
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.AddComponent<MeshCollider>().Mesh = mesh;
        if (paintable)
        {
            go.AddComponent<ReTexture>().backupTexture =
            [
                new BackupTexture { DifTextureName = "_MainTex", DifColorName = "_Color2" },
                new BackupTexture { DifTextureName = "_LerpTex", DifColorName = "_LerpColor" },
            ];
        }

        return go;
    }

    /// <summary>A spray emitter at <paramref name="position"/> shooting straight along +z, emitting only when told.</summary>
    public (ParticleEmitter Emitter, SprayPaint Paint) Sprayer(Vector3 position, Color color, float radius, string textureName = "_MainTex")
    {
        var go = Scene.CreateObject("Sprayer");
        go.Transform.Position = position;
        var e = go.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.RateOverTime = 0f;
        e.ConeAngle = 0f;
        e.ShapeRadius = 0f;
        e.StartSpeed = 10f;
        e.StartLifetime = 2f;
        e.Collision = true;
        var p = go.AddComponent<SprayPaint>();
        p.color = color;
        p.textureR = radius;
        p.PaintTextureName = textureName;
        return (e, p);
    }

    public static Texture2D Tex(GameObject go, string property) =>
        (Texture2D)go.GetComponent<MeshRenderer>()!.Material!.GetTexture(property)!;

    /// <summary>The pixels equal to <paramref name="word"/>, as (x, y).</summary>
    public static HashSet<(int X, int Y)> PixelsOf(Texture2D t, uint word)
    {
        var set = new HashSet<(int, int)>();
        var words = t.PixelWords;
        for (int i = 0; i < words.Length; i++)
        {
            if (words[i] == word) set.Add((i % t.Width, i / t.Width));
        }

        return set;
    }

    /// <summary>The disc written by a splat, by the plain rule: counters below 2R, strictly inside R, on the texture.</summary>
    public static HashSet<(int X, int Y)> ReferenceDisc(int width, int height, float u, float v, float r)
    {
        var set = new HashSet<(int, int)>();
        int x0 = (int)MathF.Floor(u * width - r), y0 = (int)MathF.Floor(v * height - r);
        for (int i = 0; i < 2 * r; i++)
        {
            for (int j = 0; j < 2 * r; j++)
            {
                int x = x0 + i, y = y0 + j;
                if (MathF.Sqrt((i - r) * (i - r) + (j - r) * (j - r)) < r && x >= 0 && x < width && y >= 0 && y < height) set.Add((x, y));
            }
        }

        return set;
    }
}
