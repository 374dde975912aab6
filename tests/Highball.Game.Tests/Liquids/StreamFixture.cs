using System.Numerics;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;
using Highball.Game.Liquids;
using Highball.Testing;

namespace Highball.Game.Tests.Liquids;

/// <summary>
/// A scene with a director (installed as the shared instance), an emitter carrying <see cref="Sosp"/> at
/// (0, 2, 0), its target at (1, 2, 0) and a node template of scale 0.1 with a rigid body and a renderer.
/// </summary>
internal sealed class StreamFixture : RuntimeFixture
{
    public const float Frame = 1f / 50f;

    public StreamFixture(int ringVertices = 4, float speed = 5f, Vector3? emitterPosition = null)
    {
        Director = Scene.CreateObject("GlobalManager").AddComponent<GlobalManager>();
        GlobalManager.globalManager = Director;

        Target = Scene.CreateObject("CubeTO");
        Target.Transform.Position = new Vector3(1, 2, 0);

        Template = Scene.CreateTemplate("waterSosp");
        Template.Transform.LocalScale = new Vector3(0.1f);
        Template.AddComponent<MeshFilter>().Mesh = MeshBuilder.UvSphere(0.5f, 8, 6);
        Template.AddComponent<MeshRenderer>();
        Template.AddComponent<SphereCollider>().Radius = 0.5f;
        Template.AddComponent<RigidBody>();

        Material = new Material("Highball/Liquid", "Water");
        Emitter = Scene.CreateObject("Emitter");
        Emitter.Transform.Position = emitterPosition ?? new Vector3(0, 2, 0);
        Stream = Emitter.AddComponent<Sosp>();
        Stream.CubeTO = Target;
        Stream.waterSosp = Template;
        Stream.waterBodyMaterial = Material;
        Stream.waterBodyVerticesRoundInt = ringVertices;
        Stream.speed = speed;
    }

    public GlobalManager Director { get; }

    public GameObject Target { get; }

    public GameObject Template { get; }

    public Material Material { get; }

    public GameObject Emitter { get; }

    public Sosp Stream { get; }

    public void Frames(int n) => Runtime.Frames(n, Frame);

    public SkinnedMeshRenderer BodyRenderer(int body = 0) => Director.waterBodyList[body].GetComponent<SkinnedMeshRenderer>()!;

    public Mesh BodyMesh(int body = 0) => BodyRenderer(body).SharedMesh!;

    public override void Dispose()
    {
        if (ReferenceEquals(GlobalManager.globalManager, Director)) GlobalManager.globalManager = null;
        base.Dispose();
    }
}
