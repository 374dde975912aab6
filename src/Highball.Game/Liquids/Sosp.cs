using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;

namespace Highball.Game.Liquids;

/// <summary>
/// Pours a stream from this object (the emitter) towards <see cref="CubeTO"/> while <see cref="star"/> is on.
/// Invisible physics nodes cloned from <see cref="waterSosp"/> slide one after another from the emitter to the
/// target and are then let go to fall; each node adds one ring of <see cref="waterBodyVerticesRoundInt"/>
/// vertices, skinned to it with full weight, to a growing tube on the pour's water body. Nothing is destroyed:
/// bodies and nodes stay in the scene.
/// </summary>
/// <remarks>
/// A long pour is split rather than grown without end: once a water body holds <see cref="maxRingsPerBody"/>
/// rings, the next arrival starts a fresh body (added to the director's list like any other) whose first ring
/// repeats the last ring of the old one, so the stream stays joined while each ring's cost stays bounded.
/// </remarks>
public partial class Sosp : Script
{
    public GameObject? CubeTO;
    public GameObject? waterSosp;
    public Material? waterBodyMaterial;
    public int waterBodyVerticesRoundInt;
    public float speed;
    public bool star;
    public List<GameObject> waterSospList = [];

    /// <summary>Rings one water body may hold before the stream continues on a new body; 0 or less for no limit.</summary>
    public int maxRingsPerBody = 200;

    public GlobalManager? globalManager;
    public GameObject? waterSospNow;
    public GameObject? waterSospLast;
    public GameObject? waterBody;
    public Mesh? waterBodyMesh;
    public Vector3[] waterBodyVerticesRound = [];
    public float twoDistance;

    protected override void Start()
    {
        twoDistance = 0f;
        // A stage without a running director may hand the stream one directly; the shared instance wins.
        globalManager = GlobalManager.GetGlobalManager() ?? globalManager;
    }

    protected override void Update()
    {
        if (!star)
        {
            StopPour();
            return;
        }

        if (waterBody is null) CreateWaterBody();

        if (waterSospNow is null && waterSospLast is null)
        {
            var node = SpawnNode();
            waterBodyMesh = new Mesh("waterBody") { Dynamic = true };
            waterBody!.GetComponent<MeshFilter>()!.Mesh = waterBodyMesh;
            AddRing(node, 0f, firstRing: true, band: false);
        }

        var target = CubeTO!.Transform.Position;
        var from = Transform.Position;
        waterSospNow!.Transform.Position = Vector3.Lerp(from, target, twoDistance);

        float s = twoDistance + speed * DeltaTime;
        if (s >= 1f)
        {
            waterSospLast = waterSospNow;
            waterSospNow = null;
            twoDistance = 0f;
        }
        else
        {
            twoDistance = s;
        }

        if (waterSospNow is null && waterSospLast is not null)
        {
            if (maxRingsPerBody > 0 && RingCount >= maxRingsPerBody) ContinueOnNewBody(waterSospLast);
            var node = SpawnNode();
            AddRing(node, 1f, firstRing: false, band: true);
            Release(waterSospLast, MathX.SafeNormalize(target - from) * (speed * 0.1f));
        }
    }

    /// <summary>Rings on the current water body's mesh.</summary>
    public int RingCount =>
        waterBodyMesh is null || waterBodyVerticesRoundInt <= 0 ? 0 : waterBodyMesh.VertexCount / waterBodyVerticesRoundInt;

    private void CreateWaterBody()
    {
        var body = Scene.CreateObject("waterBody");
        body.AddComponent<TriangleAndSkeleton>();
        globalManager ??= GlobalManager.GetGlobalManager();
        globalManager!.waterBodyList.Add(body);
        body.AddComponent<MeshFilter>();
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMaterial = waterBodyMaterial;
        renderer.UpdateWhenOffscreen = true;
        waterBody = body;
    }

    private GameObject SpawnNode()
    {
        var node = Scene.Instantiate(waterSosp!);
        waterSospNow = node;
        node.GetComponent<MeshRenderer>()!.Enabled = false;
        waterSospList.Add(node);
        node.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        node.Transform.SetParent(Transform, true);
        node.GetComponent<RigidBody>()!.Constraints = RigidbodyConstraints.FreezeAll;
        return node;
    }

    /// <summary>Ring vertices of <paramref name="node"/> in world space at height <paramref name="h"/> of its local frame, and their local directions.</summary>
    private Vector3[] ComputeRing(GameObject node, float h, out Vector3[] directions)
    {
        int n = waterBodyVerticesRoundInt;
        int step = n > 0 ? 360 / n : 0;
        var ring = new Vector3[Math.Max(n, 0)];
        directions = new Vector3[ring.Length];
        for (int i = 0; i < ring.Length; i++)
        {
            float a = step * 0.017453292f * i;
            directions[i] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            ring[i] = node.Transform.TransformPoint(new Vector3(directions[i].X, h, directions[i].Z));
        }

        waterBodyVerticesRound = ring;
        return ring;
    }

    private void AddRing(GameObject node, float h, bool firstRing, bool band)
    {
        var mesh = waterBodyMesh!;
        var renderer = waterBody!.GetComponent<SkinnedMeshRenderer>()!;
        var ring = ComputeRing(node, h, out var directions);
        var vertices = Vector3Add(mesh.Vertices, ring);
        mesh.Vertices = vertices;
        // The first ring's normals are its world positions normalised, as authored; later rings point outwards
        // from the node's axis, turned into mesh (world) space so a tilted emitter is lit correctly.
        var ringNormals = firstRing ? ring : WorldDirections(node, directions);
        mesh.Normals = Normals3Add(mesh.Normals, ringNormals, vertices.Length, node.Transform);
        if (band) mesh.Triangles = Round3Add(mesh.Triangles, waterBodyVerticesRoundInt);
        mesh.BindPoses = Matrix4x4Add(mesh.BindPoses, node.Transform.WorldToLocalMatrix);
        renderer.Bones = TransformAdd(renderer.Bones, node.Transform);
        renderer.SharedMesh = waterBody.GetComponent<MeshFilter>()!.Mesh;
        mesh.BoneWeights = BoneWeightAdd(mesh.BoneWeights, vertices);
    }

    private static Vector3[] WorldDirections(GameObject node, Vector3[] directions)
    {
        var result = new Vector3[directions.Length];
        for (int i = 0; i < result.Length; i++) result[i] = node.Transform.TransformDirection(directions[i]);
        return result;
    }

    /// <summary>Starts a new water body whose first ring sits where <paramref name="node"/>'s ring is now.</summary>
    private void ContinueOnNewBody(GameObject node)
    {
        waterBody = null;
        CreateWaterBody();
        waterBodyMesh = new Mesh("waterBody") { Dynamic = true };
        waterBody!.GetComponent<MeshFilter>()!.Mesh = waterBodyMesh;
        AddRing(node, 1f, firstRing: false, band: false);
    }

    private static void Release(GameObject node, Vector3? velocity)
    {
        var rb = node.GetComponent<RigidBody>()!;
        rb.Constraints = RigidbodyConstraints.None;
        if (velocity is { } v) rb.Velocity = v;
        node.Transform.SetParent(null, true);
    }

    private void StopPour()
    {
        if (waterSospLast is not null)
        {
            waterSospLast.Transform.SetParent(null, true);
            waterSospLast.GetComponent<RigidBody>()!.Constraints = RigidbodyConstraints.None;
        }

        waterSospLast = null;
        if (waterSospNow is not null)
        {
            waterSospNow.Transform.SetParent(null, true);
            waterSospNow.GetComponent<RigidBody>()!.Constraints = RigidbodyConstraints.None;
        }

        waterSospNow = null;
        twoDistance = 0f;
        waterBody = null;
    }
}
