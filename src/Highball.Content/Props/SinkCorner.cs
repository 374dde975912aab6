using System.Numerics;
using Highball.Content.Liquids;
using Highball.Content.Painting;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Content.Props;

/// <summary>
/// The sink five units to the left of the table: the basin, the stick's pose there (<c>sink</c>), and the tap
/// <c>prop_003</c> that rinses the stick (its "Failure" clip coughs and splutters instead).
/// </summary>
public static class SinkCorner
{
    public const float TapClipLength = 1.5f;

    /// <summary>The tap's stream, a child of the tap.</summary>
    public const string StreamPath = "TapStream";

    /// <summary>Where the water leaves the tap's nose, in the tap's space.</summary>
    public static readonly Vector3 StreamSource = new(0f, 0.67f, -0.4f);

    /// <summary>The wash's radius in pixels of the stick's colour texture: its footprint reaches right round the stick.</summary>
    public const float WashRadius = 32f;

    /// <summary>How far the wash swings either side of straight down, in degrees.</summary>
    public const float WashSwing = 22f;

    /// <summary>The wash's aim: straight down, leaned <paramref name="degrees"/> towards +x (along the resting stick).</summary>
    public static Quaternion WashAim(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return MathX.LookRotation(new Vector3(MathF.Sin(a), -MathF.Cos(a), 0f), Vector3.UnitZ);
    }

    /// <summary>A raised steel bowl: outer wall up to a rolled rim, inner wall down to a flat bottom just above the counter.</summary>
    public static Mesh Basin() => MeshBuilder.Lathe(
        [new Vector2(0.58f, 0f), new Vector2(0.62f, 0.14f), new Vector2(0.57f, 0.155f), new Vector2(0.5f, 0.04f), new Vector2(0f, 0.03f)],
        40, name: "Sink Basin");

    // Pale glazed tiles with grey grout behind the sink, so the corner reads as a kitchen rather than a stage.
    private static void Backsplash(Scene scene, Vector3 centre)
    {
        var size = new Vector3(2.4f, 1.6f, 0.05f);
        var wall = PropKit.Solid(scene, "Sink Backsplash", MeshBuilder.Box(size, "Sink Backsplash"), Color.White, null, centre);
        var material = wall.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.SetTexture("_MainTex", Tile());
        material.SetTextureScale("_MainTex", new Vector2(size.X / 0.2f, size.Y / 0.2f));
    }

    private static Texture2D Tile(int size = 32)
    {
        var t = new Texture2D(size, size, "Sink Tile") { WrapMode = TextureWrapMode.Repeat };
        var tile = new Color(0.74f, 0.80f, 0.84f);
        var grout = new Color(0.46f, 0.50f, 0.55f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool edge = x < 2 || y < 2;
                // A faint glaze gradient across each tile.
                float glaze = 1f - 0.04f * (x + y) / (2f * size);
                t.SetPixel(x, y, edge ? grout : new Color(tile.R * glaze, tile.G * glaze, tile.B * glaze));
            }
        }

        t.Apply();
        return t;
    }

    public static (GameObject Sink, GameObject Tap) Build(Scene scene, Vector3 glassSpot)
    {
        var basinAt = glassSpot + new Vector3(-5f, 0f, 0f);
        PropKit.StaticBox(scene, "Sink Counter", new Vector3(2.4f, 0.12f, 2.4f), new Color(0.60f, 0.58f, 0.55f), null, basinAt + new Vector3(0f, -0.06f, 0f));
        PropKit.Solid(scene, "Sink Basin", Basin(), new Color(0.55f, 0.59f, 0.64f), null, basinAt);
        Backsplash(scene, basinAt + new Vector3(0f, 0.8f, 1.25f));
        // The stick rests tilted across the basin with its stained low end under the tap's stream.
        var sink = PropKit.Node(scene, "sink", null, basinAt + new Vector3(0.5f, 0.55f, 0.15f), new Vector3(0f, 0f, -60f));

        var tap = PropKit.Node(scene, "prop_003", null, basinAt + new Vector3(0f, 0f, 0.55f));
        PropKit.Solid(scene, "Spout", MeshBuilder.Box(new Vector3(0.06f, 0.7f, 0.06f)), new Color(0.75f, 0.76f, 0.8f), tap.Transform, new Vector3(0f, 0.35f, 0f));
        PropKit.Solid(scene, "Handle", MeshBuilder.Box(new Vector3(0.3f, 0.04f, 0.04f)), new Color(0.85f, 0.2f, 0.2f), tap.Transform, new Vector3(0f, 0.72f, 0.05f));
        PropKit.Solid(scene, "Nose", MeshBuilder.Box(new Vector3(0.06f, 0.06f, 0.42f)), new Color(0.75f, 0.76f, 0.8f), tap.Transform, new Vector3(0f, 0.7f, -0.2f));
        // A real poured stream from the nose into the basin, switched on and off by the tap's clips.
        var drain = PropKit.Node(scene, "TapDrain", null, basinAt + new Vector3(0f, 0.05f, 0.15f));
        StreamFactory.SinkTap(scene, tap, StreamSource, drain);
        // The wash rides the stream: on while water runs, swinging along the stick so the rinse covers its stained end.
        var wash = ToolBrushes.AddSinkWash(tap, StreamSource, WashAim(0f), WashRadius).GameObject;
        wash.SetActive(false);

        var rinse = new AnimationClip("Rinse", TapClipLength)
            .Rotation("Handle", Ease.InOut, (0f, Vector3.Zero), (0.3f, new Vector3(0f, 80f, 0f)), (1.2f, new Vector3(0f, 80f, 0f)), (TapClipLength, Vector3.Zero))
            .Field(StreamPath, nameof(Game.Liquids.Sosp), "star", (0f, false), (0.3f, true), (1.25f, false))
            .Active(ToolBrushes.SinkWashName, (0f, false), (0.3f, true), (1.25f, false))
            .Rotation(ToolBrushes.SinkWashName, Ease.InOut, (0.3f, WashAim(-WashSwing)), (0.775f, WashAim(WashSwing)), (1.25f, WashAim(-WashSwing)));
        var fail = new AnimationClip("Failure", TapClipLength)
            .Rotation("Handle", (0f, Vector3.Zero), (0.3f, new Vector3(0f, 80f, 0f)), (0.5f, new Vector3(0f, 40f, 0f)), (0.7f, new Vector3(0f, 90f, 0f)),
                (0.9f, new Vector3(0f, 30f, 0f)), (TapClipLength, Vector3.Zero))
            .Field(StreamPath, nameof(Game.Liquids.Sosp), "star", (0f, false), (0.35f, true), (0.45f, false), (0.8f, true), (0.85f, false))
            .Active(ToolBrushes.SinkWashName, (0f, false), (0.35f, true), (0.45f, false), (0.8f, true), (0.85f, false));
        PropKit.ToolController(tap, rinse, fail);
        return (sink, tap);
    }
}
