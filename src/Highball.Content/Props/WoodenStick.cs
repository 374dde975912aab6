using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.Scene;

namespace Highball.Content.Props;

/// <summary>
/// <c>woodenStick01</c>: the director sets its pose (sink, table) on the root, so its clips move only the
/// ring that twirls round it while "Round" holds ("Speed" scales the twirl) and that drops when "End" is set.
/// Its material carries "_BumpMap2" and "_LerpTex" working textures, which the failure run's sweep writes.
/// </summary>
public static class WoodenStick
{
    public const string RingPath = "Ring";
    public const int TextureSize = 256;

    public static GameObject Build(Scene scene, Vector3 position)
    {
        var stick = PropKit.Node(scene, "woodenStick01", null, position, new Vector3(0f, 0f, 8f));
        stick.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cylinder(0.025f, 1.6f, 12, name: "Stick");
        var material = new Material("Highball/PaintableGlass", "woodenStick01")
        {
            Color = new Color(0.78f, 0.58f, 0.36f),
        };
        material.SetColor("_Color2", new Color(0.95f, 0.85f, 0.6f));
        material.SetTexture("_MainTex", TextureGenerator.Solid(16, 16, Color.White, "Stick colour"));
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

        var controller = stick.AddComponent<AnimatorController>();
        controller.AddBool("Round").AddBool("End").AddFloat("Speed", 1f);
        controller.AddState(idle.Name, idle).AddState(round.Name, round, 1f, "Speed").AddState(end.Name, end);
        controller.AddTransition(idle.Name, round.Name, t => t.When("Round").Blend(0.2f));
        controller.AddTransition(round.Name, idle.Name, t => t.When("Round", false).Blend(0.2f));
        controller.AddTransitionFromAny(end.Name, t => t.When("End").Blend(0.2f));
        return stick;
    }

    private static Texture2D Working(string name)
    {
        var texture = new Texture2D(TextureSize, TextureSize, name) { WrapMode = TextureWrapMode.Clamp };
        texture.Fill(new Color(0.5f, 0.5f, 1f, 0f));
        texture.Apply();
        return texture;
    }
}
