using System.Numerics;
using Highball.Content.Textures;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Content.Props;

/// <summary>
/// Surfaces that make the table corner read as a room rather than flat colour: wood grain on the table top, a
/// papered wall that darkens towards the table, and a soft contact shadow under what stands on the table (the
/// renderer casts no shadows). The pictures modulate the solids' own colours (near white at their brightest).
/// </summary>
public static class RoomLooks
{
    private const int WoodWidth = 512, WoodHeight = 256;
    private const int PaperWidth = 256, PaperHeight = 256;
    private const int ShadowSize = 64;

    /// <summary>Wood grain along the long side of every face of a table made by <see cref="PropKit.StaticBox"/>.</summary>
    public static void WoodGrain(GameObject table)
    {
        var material = table.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.MainTexture = DrawnTextures.Get("room-wood", DrawWood);
        material.SetFloat("_Glossiness", 0.35f);
    }

    /// <summary>
    /// Striped paper on a wall <paramref name="width"/> metres wide, with a shade that deepens towards its foot
    /// (the stripes are about 40 cm apart whatever the width).
    /// </summary>
    public static void Wallpaper(GameObject wall, float width)
    {
        var material = wall.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.MainTexture = DrawnTextures.Get("room-paper", DrawPaper);
        material.SetTextureScale("_MainTex", new Vector2(MathF.Max(1f, MathF.Round(width / 3.2f)), 1f));
    }

    /// <summary>
    /// A round soft shadow of <paramref name="radius"/> metres, lying just above the surface at
    /// <paramref name="localPosition"/> in <paramref name="parent"/>'s space (so it follows what casts it).
    /// </summary>
    public static GameObject ContactShadow(Scene scene, Transform? parent, Vector3 localPosition, float radius, float darkness = 0.45f)
    {
        var go = PropKit.Node(scene, "Contact Shadow", parent, localPosition);
        var mesh = MeshBuilder.Plane(radius * 2f, radius * 2f, 1, 1, "Contact Shadow");
        mesh.Colors = Enumerable.Repeat(Color.White, mesh.VertexCount).ToArray();
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var material = new Material("Highball/Unlit", "Contact Shadow")
        {
            Color = new Color(0.08f, 0.06f, 0.05f, Math.Clamp(darkness, 0f, 1f)),
            MainTexture = DrawnTextures.Get("room-shadow", DrawShadow),
            // Drawn with the transparent surfaces, before the glass (which sorts nearer the camera).
            RenderQueue = 2900,
        };
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static Texture2D DrawWood()
    {
        var tex = new Texture2D(WoodWidth, WoodHeight, "room-wood") { WrapMode = TextureWrapMode.Repeat };
        var random = new Random(17);
        // Planks across the short side, each with its own tone; grain lines run along u and wander slowly.
        const int planks = 5;
        var tones = Enumerable.Range(0, planks).Select(_ => 0.9f + random.NextSingle() * 0.1f).ToArray();
        var phase = Enumerable.Range(0, 6).Select(_ => random.NextSingle() * MathF.Tau).ToArray();
        for (int y = 0; y < WoodHeight; y++)
        {
            float v = y / (float)WoodHeight;
            int plank = Math.Min(planks - 1, (int)(v * planks));
            float edge = MathF.Abs(v * planks - MathF.Round(v * planks));
            for (int x = 0; x < WoodWidth; x++)
            {
                float u = x / (float)WoodWidth;
                float wander = 0.012f * MathF.Sin(u * MathF.Tau * 2f + phase[plank]) + 0.006f * MathF.Sin(u * MathF.Tau * 7f + phase[5]);
                float grain = 0.5f + 0.5f * MathF.Sin((v + wander) * WoodHeight * 0.55f + phase[plank % 5]);
                float fine = 0.5f + 0.5f * MathF.Sin((v + wander * 1.7f) * WoodHeight * 2.1f);
                float shade = tones[plank] * (0.9f + 0.06f * grain + 0.04f * fine);
                if (edge * WoodHeight / planks < 1.2f) shade *= 0.78f;
                tex.SetPixel(x, y, new Color(shade, shade * 0.97f, shade * 0.93f, 1f));
            }
        }

        return tex;
    }

    private static Texture2D DrawPaper()
    {
        var tex = new Texture2D(PaperWidth, PaperHeight, "room-paper") { WrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < PaperHeight; y++)
        {
            float v = y / (float)(PaperHeight - 1);
            // Lighter towards the top, as if lit from above; the foot is shaded by the table.
            float shade = 0.8f + 0.2f * MathF.Pow(v, 0.7f);
            for (int x = 0; x < PaperWidth; x++)
            {
                float u = x / (float)PaperWidth;
                // Eight stripe pairs per tile: a broad soft band and a thin line between them.
                float band = 0.5f + 0.5f * MathF.Cos(u * MathF.Tau * 8f);
                float line = MathF.Abs(MathF.Sin(u * MathF.PI * 8f)) < 0.06f ? 0.94f : 1f;
                float s = shade * (0.97f + 0.03f * band) * line;
                tex.SetPixel(x, y, new Color(s, s, s, 1f));
            }
        }

        return tex;
    }

    private static Texture2D DrawShadow()
    {
        var tex = new Texture2D(ShadowSize, ShadowSize, "room-shadow") { WrapMode = TextureWrapMode.Clamp };
        float c = (ShadowSize - 1) * 0.5f;
        for (int y = 0; y < ShadowSize; y++)
        {
            for (int x = 0; x < ShadowSize; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                // Full under the object, fading smoothly to nothing at the rim.
                float t = Math.Clamp((1f - d) / 0.5f, 0f, 1f);
                float a = t * t * (3f - 2f * t);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        return tex;
    }
}
