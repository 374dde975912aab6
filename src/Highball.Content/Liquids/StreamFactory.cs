using System.Numerics;
using Highball.Content.Meshes;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Liquids;

namespace Highball.Content.Liquids;

/// <summary>
/// Poured streams: an emitter object carrying <see cref="Sosp"/>, its node template and its water material.
/// The stream starts off; the level (or the director) switches <see cref="Sosp.star"/> to pour.
/// </summary>
public static class StreamFactory
{
    /// <summary>
    /// A stream poured from <paramref name="localPosition"/> in <paramref name="parent"/>'s space (world space
    /// when null) towards <paramref name="cubeTO"/>. <paramref name="radius"/> is the tube's radius in metres
    /// (the node's scale), <paramref name="speed"/> the share of the path a node covers per second.
    /// </summary>
    public static Sosp Create(Scene scene, string name, Transform? parent, Vector3 localPosition, GameObject cubeTO,
        Material material, float radius = 0.03f, float speed = 3f, int ringVertices = 12)
    {
        var emitter = scene.CreateObject(name, parent);
        emitter.Transform.LocalPosition = localPosition;
        // The node's local x–z plane is the stream's cross-section: point the emitter's up back along the path.
        var along = MathX.SafeNormalize(emitter.Transform.Position - cubeTO.Transform.Position);
        emitter.Transform.Rotation = along == Vector3.Zero ? Quaternion.Identity : MathX.FromToRotation(Vector3.UnitY, along);

        var sosp = emitter.AddComponent<Sosp>();
        sosp.CubeTO = cubeTO;
        sosp.waterSosp = NodeTemplate(scene, name + "/waterSosp", radius);
        sosp.waterBodyMaterial = material;
        sosp.waterBodyVerticesRoundInt = ringVertices;
        sosp.speed = speed;
        return sosp;
    }

    /// <summary>The beaker's pour into the glass: water from the spout at <paramref name="spoutLocal"/> (beaker space).</summary>
    public static Sosp BeakerPour(Scene scene, GameObject beaker, Vector3 spoutLocal, GameObject cubeTO) =>
        Create(scene, "BeakerStream", beaker.Transform, spoutLocal, cubeTO, LiquidMaterials.Liquid(LiquidMaterials.Water, 1f, "BeakerStream"), 0.03f, 3f);

    /// <summary>The sink's tap: a thinner, faster stream from the tap's mouth at <paramref name="mouthLocal"/> (tap space).</summary>
    public static Sosp SinkTap(Scene scene, GameObject tap, Vector3 mouthLocal, GameObject cubeTO) =>
        Create(scene, "TapStream", tap.Transform, mouthLocal, cubeTO, LiquidMaterials.Liquid(LiquidMaterials.Water, 1f, "TapStream"), 0.02f, 4f);

    /// <summary>The node: a small ball with a collider and a light, damped body (its renderer is switched off on each clone).</summary>
    public static GameObject NodeTemplate(Scene scene, string name, float radius)
    {
        var node = scene.CreateTemplate(name);
        // Brushes aim through the water (the wash rides the tap's stream).
        node.Layer = PhysicsWorld.IgnoreRaycastLayer;
        node.Transform.LocalScale = new Vector3(radius);
        node.AddComponent<MeshFilter>().Mesh = ShapeMeshes.Sphere(1f, LiquidMaterials.Water, 8, 6, "waterSosp");
        node.AddComponent<MeshRenderer>();
        node.AddComponent<SphereCollider>().Radius = 1f;
        var rb = node.AddComponent<RigidBody>();
        rb.Mass = 0.01f;
        rb.Drag = 0.5f;
        return node;
    }
}
