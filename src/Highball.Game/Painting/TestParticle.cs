using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Particles;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Painting;

/// <summary>
/// Sits on the glitter emitter: where one of its particles touches the glass or a decoration, a glitter piece is
/// cloned from "MeshBake/Particleshape" onto the touched object, facing into the surface with a small random tilt.
/// Pieces stay on their object and move with it; nothing bounds their number but the emitter's settings.
/// </summary>
public class TestParticle : Script, IParticleCollisionHandler
{
    public const string TemplatePath = "MeshBake/Particleshape";

    /// <summary>Layer the pieces are put on.</summary>
    public const int PieceLayer = 9;

    public ParticleEmitter? part;
    public List<ParticleCollisionEvent> collisionEvents = [];

    private GameObject? _particleTemplate;

    /// <summary>The glitter piece template, loaded when the component is created.</summary>
    public GameObject? ParticleTemplate => _particleTemplate;

    protected override void OnCreated()
    {
        _particleTemplate = Scene.Resources.Load(TemplatePath);
    }

    protected override void Start()
    {
        part = GetComponent<ParticleEmitter>();
        collisionEvents = [];
    }

    public void OnParticleCollision(ParticleEmitter emitter, GameObject other)
    {
        // Only this object's own emitter places glitter; the object may be hit by other emitters too.
        if (part is null || !ReferenceEquals(emitter, part)) return;
        int n = part.GetCollisionEvents(other, collisionEvents);
        if (!Qualifies(other.Name)) return;
        var template = _particleTemplate ?? throw new NullReferenceException($"{Name}: the glitter template '{TemplatePath}' is missing.");
        for (int i = 0; i < n; i++) Place(template, other, collisionEvents[i], i);
    }

    /// <summary>The glass and the decorations on it take glitter (case-sensitive substring test).</summary>
    public static bool Qualifies(string name) => name.Contains("LongGlass06", StringComparison.Ordinal) || name.Contains("decoration", StringComparison.Ordinal);

    private void Place(GameObject template, GameObject target, ParticleCollisionEvent e, int index)
    {
        var piece = Instantiate(template, target.Transform);
        piece.Transform.LocalPosition = target.Transform.InverseTransformPoint(e.Intersection);
        float a = Random.Range(-20, 20), b = Random.Range(-20, 20), c = Random.Range(-20, 20);
        piece.Transform.Rotation = FacingInto(e.Normal) * MathX.Euler(a, b, c);
        piece.Name = "Mesh_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        piece.Layer = PieceLayer;
    }

    /// <summary>
    /// Forward along −normal, up as close to world forward as possible. A normal along the forward axis leaves that
    /// up undefined: world up is used instead so the piece still faces into the surface.
    /// </summary>
    public static Quaternion FacingInto(Vector3 normal)
    {
        var forward = -normal;
        var up = Vector3.UnitZ;
        if (Vector3.Cross(MathX.SafeNormalize(forward), up).LengthSquared() < 1e-8f) up = Vector3.UnitY;
        return MathX.LookRotation(forward, up);
    }
}
