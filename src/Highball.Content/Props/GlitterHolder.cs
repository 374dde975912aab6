using System.Numerics;
using Highball.Content.Painting;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Content.Props;

/// <summary>
/// <c>glitterTarger7</c>: the holder whose controller brings a glitter shaker over the glass and shakes it.
/// While it shakes, a sprinkler in front of the glass throws glitter at it; the pieces stick where they land.
/// </summary>
public static class GlitterHolder
{
    public const string ShakerPath = "GlitterShaker";
    public const string SprinklePath = "Sprinkle";
    public const float ClipLength = 1.5f;

    public static GameObject Build(Scene scene, Vector3 glass, float rimHeight)
    {
        var holder = PropKit.Node(scene, "glitterTarger7", null, glass);
        var parked = new Vector3(1.2f, rimHeight + 1.4f, 0f);
        var shaker = PropKit.Solid(scene, ShakerPath, MeshBuilder.Cylinder(0.08f, 0.26f), new Color(0.98f, 0.84f, 0.32f), holder.Transform, parked);
        PropKit.Solid(scene, "Lid", MeshBuilder.Cylinder(0.085f, 0.05f), new Color(0.85f, 0.85f, 0.9f), shaker.Transform, new Vector3(0f, -0.15f, 0f));

        GlitterFactory.RegisterParticleShape(scene);
        // In front of the glass (the camera's side) and above, aimed at the middle of its wall, so the pieces
        // land on the outside where a player sees them. Inactive until the shake: an inactive emitter keeps its time.
        var sprinkle = scene.CreateObject(SprinklePath, holder.Transform);
        sprinkle.Transform.LocalPosition = new Vector3(0f, rimHeight + 0.35f, -0.9f);
        sprinkle.Transform.LocalRotation = MathX.LookRotation(new Vector3(0f, rimHeight * 0.55f, 0f) - sprinkle.Transform.LocalPosition, Vector3.UnitY);
        GlitterFactory.AddGlitterEmitter(sprinkle, burst: 50, rate: 50f);
        sprinkle.SetActive(false);

        var over = new Vector3(0f, rimHeight + 0.45f, 0f);
        var shake = new Vector3(0f, 0f, 180f);
        var clip = new AnimationClip("Glitter", ClipLength)
            .Position(ShakerPath, Ease.InOut, (0f, parked), (0.35f, over), (0.55f, over + new Vector3(0.08f, 0.06f, 0f)), (0.75f, over - new Vector3(0.08f, 0f, 0f)),
                (0.95f, over + new Vector3(0.08f, 0.06f, 0f)), (1.15f, over), (ClipLength, parked))
            .Rotation(ShakerPath, Ease.InOut, (0f, Vector3.Zero), (0.35f, shake), (1.15f, shake), (ClipLength, Vector3.Zero))
            .Active(SprinklePath, (0f, false), (0.35f, true), (1.15f, false));
        PropKit.ToolController(holder, clip);
        return holder;
    }
}
