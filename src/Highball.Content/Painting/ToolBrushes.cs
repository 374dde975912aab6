using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Particles;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Painting;

namespace Highball.Content.Painting;

/// <summary>
/// The painters the tools carry: each factory adds a child object (or components) to a tool so that it paints
/// whatever lies along the child's forward axis whenever the tool is active. Radii are pixels of the painted
/// texture; positions are the tool's local space.
/// </summary>
public static class ToolBrushes
{
    public const string CleanerBrushName = "CleanerBrush";
    public const string StickBrushName = "StickBrush";
    public const string SinkWashName = "SinkWash";

    /// <summary>Full weight out to the radius, then a soft fade to nothing at the footprint's corners.</summary>
    public static AnimationCurve SoftEdge() => AnimationCurve.Smooth((0f, 1f), (0.7f, 0.9f), (1f, 0.35f), (1.42f, 0f));

    /// <summary>
    /// A colour brush (colour and paint mask) on a child of <paramref name="cleaner"/> at <paramref name="localPosition"/>,
    /// aimed along <paramref name="localRotation"/>'s forward axis.
    /// </summary>
    public static RayPaint AddCleanerBrush(GameObject cleaner, Color color, Vector3 localPosition, Quaternion localRotation, float radius = 14f) =>
        AddRayPaint(cleaner, CleanerBrushName, WaterX.color, color, localPosition, localRotation, radius);

    /// <summary>
    /// A stamp brush on the stick's tip: its first touch presses <see cref="StickStamp"/> into the glass's relief,
    /// then it strokes the stamp's leading half into the colour texture as the stick moves.
    /// </summary>
    public static RayPaintN AddStickBrush(GameObject stick, Vector3 localPosition, Quaternion localRotation, Color color, int divisor = 2)
    {
        ArgumentNullException.ThrowIfNull(stick);
        var go = stick.Scene.CreateObject(StickBrushName, stick.Transform);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation;
        var brush = go.AddComponent<RayPaintN>();
        brush.t2 = StickStamp(color);
        brush.r = divisor;
        brush.textureRCurve = SoftEdge();
        var marker = stick.Scene.CreateObject(StickBrushName + "Direction", stick.Transform);
        marker.Transform.LocalPosition = localPosition;
        brush.test = marker;
        return brush;
    }

    /// <summary>A wash at the sink: pulls painted pixels back towards the glass's last snapshot.</summary>
    public static RayPaint AddSinkWash(GameObject sink, Vector3 localPosition, Quaternion localRotation, float radius = 24f) =>
        AddRayPaint(sink, SinkWashName, WaterX.water, Color.White, localPosition, localRotation, radius);

    /// <summary>
    /// The colour absorber on the stirrer <paramref name="cb"/>, switched off until the director enables it. Spokes are the
    /// stirrer's children; when it has none, <paramref name="spokes"/> are made, evenly around its y axis at
    /// <paramref name="spokeRadius"/> metres, each facing outwards (pick-up ahead, deposit to its right).
    /// </summary>
    public static SplashOfColorAbsorption AddAbsorber(GameObject cb, int spokes = 4, float spokeRadius = 0.04f, float rotSpeedPow = 0.02f)
    {
        ArgumentNullException.ThrowIfNull(cb);
        var scene = cb.Scene;
        if (cb.Transform.ChildCount == 0)
        {
            for (int k = 0; k < spokes; k++)
            {
                var spoke = scene.CreateObject($"Spoke{k}", cb.Transform);
                var rotation = MathX.Euler(0f, k * 360f / spokes, 0f);
                spoke.Transform.LocalRotation = rotation;
                spoke.Transform.LocalPosition = Vector3.Transform(Vector3.UnitZ * spokeRadius, rotation);
            }
        }

        var absorber = cb.AddComponent<SplashOfColorAbsorption>();
        absorber.splash = SplashTemplate(scene);
        absorber.rotSpeedPow = rotSpeedPow;
        absorber.textureRCurve = SoftEdge();
        absorber.u = SplashMask();
        absorber.Enabled = false;
        return absorber;
    }

    /// <summary>A round stamp of <paramref name="size"/> pixels: the colour, opaque inside a ring, clear outside.</summary>
    public static Texture2D StickStamp(Color color, int size = 32)
    {
        var t = new Texture2D(size, size, "StickStamp") { WrapMode = TextureWrapMode.Clamp };
        t.Fill(default);
        t.FillDisc(size * 0.5f, size * 0.5f, size * 0.45f, new Color(color.R, color.G, color.B, 1f));
        t.Apply();
        return t;
    }

    /// <summary>A splash-shaped mask: a blob with spikes, red 1 where colour is laid and 0 elsewhere.</summary>
    public static Texture2D SplashMask(int size = 64)
    {
        var t = new Texture2D(size, size, "SplashMask") { WrapMode = TextureWrapMode.Clamp };
        float c = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float angle = MathF.Atan2(dy, dx);
                // Seven spikes of uneven length around a core of half the radius.
                float reach = c * (0.5f + 0.35f * MathF.Pow(MathF.Max(0f, MathF.Cos(angle * 7f)), 6f) + 0.08f * MathF.Sin(angle * 3f));
                t.SetPixel(x, y, MathF.Sqrt(dx * dx + dy * dy) < reach ? Color.White : new Color(0f, 0f, 0f, 1f));
            }
        }

        t.Apply();
        return t;
    }

    private static RayPaint AddRayPaint(GameObject tool, string name, WaterX mode, Color color, Vector3 localPosition, Quaternion localRotation, float radius)
    {
        ArgumentNullException.ThrowIfNull(tool);
        var go = tool.Scene.CreateObject(name, tool.Transform);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation;
        var brush = go.AddComponent<RayPaint>();
        brush.watertype = mode;
        brush.color = color;
        brush.textureR = radius;
        brush.textureRCurve = SoftEdge();
        return brush;
    }

    // Small droplets thrown off a spoke; the absorber tints them and sets their speed and size from the spin.
    private static GameObject SplashTemplate(Scene scene)
    {
        var splash = scene.CreateTemplate("Splash");
        var e = splash.AddComponent<ParticleEmitter>();
        e.Shape = EmitterShape.Cone;
        e.ConeAngle = 25f;
        e.ShapeRadius = 0.005f;
        e.RateOverTime = 40f;
        e.StartLifetime = MinMaxFloat.Range(0.3f, 0.6f);
        e.StartSpeed = 0f;
        e.StartSize = 0f;
        e.GravityModifier = 1f;
        return splash;
    }
}
