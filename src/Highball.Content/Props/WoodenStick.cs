using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Painting;

namespace Highball.Content.Props;

/// <summary>
/// <c>woodenStick01</c>: the director sets its pose (sink, table) on the root, so its clips move only the
/// ring that twirls round it while "Round" holds ("Speed" scales the twirl) and that drops when "End" is set.
/// The stick is paintable: its tip comes stained with the paint it stirs, spray that lands on it stays, and the
/// wash at the sink rinses the stain back towards the clean wood (its snapshot). Its material also carries
/// "_BumpMap2" and "_LerpTex" working textures, which the failure run's sweep writes.
/// </summary>
public static class WoodenStick
{
    public const string RingPath = "Ring";
    public const int TextureSize = 256;
    public const float Length = 1.6f;
    public const float Radius = 0.025f;

    /// <summary>The colour texture: narrow, because it wraps once around a thin stick, and tall along its length.</summary>
    public const int WoodWidth = 64;
    public const int WoodHeight = 256;

    /// <summary>How far up the stick the stain reaches, as a fraction of its length from the tip (its low end).</summary>
    public const float StainReach = 0.3f;

    public static readonly Color Wood = new(0.80f, 0.60f, 0.38f);

    /// <param name="rest">Where the stick lies on the table once the stirring is over (world position and Euler
    /// degrees): when given, the stick's "End" also slides it from there off the table to the right, so that it
    /// leaves with a move before the glass is presented.</param>
    public static GameObject Build(Scene scene, Vector3 position, (Vector3 Position, Vector3 Euler)? rest = null)
    {
        var stick = PropKit.Node(scene, "woodenStick01", null, position, new Vector3(0f, 0f, 8f));
        var mesh = MeshBuilder.Cylinder(Radius, Length, 12, name: "Stick");
        mesh.Colors = Enumerable.Repeat(Color.White, mesh.VertexCount).ToArray();
        stick.AddComponent<MeshFilter>().Mesh = mesh;
        // Lit wood; the second-layer pair is there for the failure run's sweep (a two-layer shader shows it).
        var material = new Material(PropKit.LitShader, "woodenStick01");
        material.SetColor("_Color2", new Color(0.95f, 0.85f, 0.6f));
        material.SetTexture("_MainTex", WoodTexture());
        material.SetTexture("_BumpMap2", Working("Stick bump"));
        material.SetTexture("_LerpTex", Working("Stick mask"));
        stick.AddComponent<MeshRenderer>().SharedMaterial = material;

        var low = new Vector3(0f, 0.2f, 0f);
        var high = new Vector3(0f, 0.55f, 0f);
        PropKit.Solid(scene, RingPath, MeshBuilder.Cylinder(0.06f, 0.03f, 16), new Color(0.95f, 0.35f, 0.45f), stick.Transform, low);

        var idle = new AnimationClip("Idle", 2f, loop: true).Position(RingPath, (0f, low), (2f, low));
        var round = new AnimationClip("Round", 1f, loop: true)
            .Position(RingPath, Ease.InOut, (0f, low), (0.5f, high), (1f, low))
            .Rotation(RingPath, (0f, Vector3.Zero), (0.5f, new Vector3(0f, 180f, 0f)), (1f, new Vector3(0f, 360f, 0f)));
        var end = new AnimationClip("End", 0.6f)
            .Position(RingPath, Ease.InOut, (0f, low), (0.6f, new Vector3(0f, -0.78f, 0f)))
            .Scale(RingPath, (0f, Vector3.One), (0.6f, new Vector3(1.6f, 1f, 1.6f)));
        if (rest is { } r)
        {
            end = new AnimationClip("End", 1.4f)
                .Position(RingPath, Ease.InOut, (0f, low), (0.6f, new Vector3(0f, -0.78f, 0f)))
                .Scale(RingPath, (0f, Vector3.One), (0.6f, new Vector3(1.6f, 1f, 1.6f)))
                .Position("", Ease.InOut, (0f, r.Position), (0.5f, r.Position), (1.4f, r.Position + new Vector3(2.4f, 0.25f, 0.2f)))
                .Rotation("", Ease.InOut, (0f, r.Euler), (0.5f, r.Euler), (1.4f, r.Euler + new Vector3(0f, 25f, 0f)));
        }

        var controller = stick.AddComponent<AnimatorController>();
        controller.AddBool("Round").AddBool("End").AddFloat("Speed", 1f);
        controller.AddState(idle.Name, idle).AddState(round.Name, round, 1f, "Speed").AddState(end.Name, end);
        controller.AddTransition(idle.Name, round.Name, t => t.When("Round").Blend(0.2f));
        controller.AddTransition(round.Name, idle.Name, t => t.When("Round", false).Blend(0.2f));
        controller.AddTransitionFromAny(end.Name, t => t.When("End").Blend(0.2f));
        return stick;
    }

    /// <summary>
    /// Makes the stick paintable: a mesh collider gives brushes and spray a texture coordinate on it, its tip is
    /// stained with <paramref name="stain"/> (colour and paint mask), and the clean wood is the snapshot a wash returns to.
    /// </summary>
    public static ReTexture MakePaintable(GameObject stick, Color stain)
    {
        ArgumentNullException.ThrowIfNull(stick);
        var material = stick.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var wood = (Texture2D)material.GetTexture("_MainTex")!;
        var clean = wood.Clone();
        clean.Apply();
        Stain(wood, (Texture2D)material.GetTexture("_LerpTex")!, stain);
        stick.AddComponent<MeshCollider>().Mesh = stick.GetComponent<MeshFilter>()!.Mesh;
        var paintable = stick.AddComponent<ReTexture>();
        paintable.memberTexture2D = clean;
        return paintable;
    }

    /// <summary>Wood with a faint grain running along the stick (columns go round it, rows along it).</summary>
    public static Texture2D WoodTexture()
    {
        var t = new Texture2D(WoodWidth, WoodHeight, "Stick wood") { WrapMode = TextureWrapMode.Clamp };
        var words = t.PixelWords;
        for (int x = 0; x < WoodWidth; x++)
        {
            float a = x * MathF.Tau / WoodWidth;
            float grain = 0.93f + 0.05f * MathF.Sin(a * 5f) + 0.03f * MathF.Sin(a * 13f + 1.7f);
            var c = Texture2D.Pack(new Color(Wood.R * grain, Wood.G * grain, Wood.B * grain));
            for (int y = 0; y < WoodHeight; y++) words[y * WoodWidth + x] = c;
        }

        t.Apply();
        return t;
    }

    /// <summary>How far up the stain reaches in colour column <paramref name="x"/>, as a fraction of the length: a ragged line.</summary>
    public static float StainTop(int x)
    {
        float a = x * MathF.Tau / WoodWidth;
        return StainReach * (0.85f + 0.1f * MathF.Sin(a * 3f) + 0.05f * MathF.Sin(a * 7f + 0.5f));
    }

    // Paint up to the ragged line near the tip, with the paint mask white wherever the colour lies.
    private static void Stain(Texture2D wood, Texture2D mask, Color paint)
    {
        var colour = Texture2D.Pack(new Color(paint.R, paint.G, paint.B, 1f));
        var words = wood.PixelWords;
        for (int x = 0; x < WoodWidth; x++)
        {
            int top = (int)(StainTop(x) * WoodHeight);
            for (int y = 0; y < top; y++) words[y * WoodWidth + x] = colour;
        }

        // The mask may have another size: mark the same texture-coordinate area.
        for (int x = 0; x < mask.Width; x++)
        {
            int top = (int)(StainTop(x * WoodWidth / mask.Width) * mask.Height);
            for (int y = 0; y < top; y++) mask.SetPixel(x, y, Color.White);
        }

        wood.Apply();
        mask.Apply();
    }

    private static Texture2D Working(string name)
    {
        var texture = new Texture2D(TextureSize, TextureSize, name) { WrapMode = TextureWrapMode.Clamp };
        texture.Fill(new Color(0.5f, 0.5f, 1f, 0f));
        texture.Apply();
        return texture;
    }
}
