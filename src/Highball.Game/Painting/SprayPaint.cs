using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Particles;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Painting;

/// <summary>
/// Sits on a spray tool's particle emitter: every particle contact with a paintable object (one with a
/// <see cref="ReTexture"/>) becomes a solid disc of <see cref="color"/> in the texture <see cref="PaintTextureName"/>
/// and a white disc of the same pixel radius in the paint mask "_LerpTex", each applied at once.
/// </summary>
public class SprayPaint : Script, IParticleCollisionHandler
{
    /// <summary>How far back along the particle's path the splat ray starts, in metres: a ray that starts exactly on the surface can miss it.</summary>
    public const float RayBackOff = 1e-3f;

    public const float RayLength = 100f;

    /// <summary>One event buffer for every spray emitter: it only grows, so no report allocates.</summary>
    public static readonly List<ParticleCollisionEvent> particleCollisionEvents;

    public ParticleEmitter? cachedParticleSystem;

    /// <summary>Splat radius in pixels of the texture written.</summary>
    public float textureR = 8f;

    public Color color = Color.White;
    public string PaintTextureName = "_MainTex";

    static SprayPaint()
    {
        particleCollisionEvents = [];
    }

    protected override void Start() => cachedParticleSystem = GetComponent<ParticleEmitter>();

    public void OnParticleCollision(ParticleEmitter emitter, GameObject other)
    {
        // The engine also reports another emitter's particles touching this object; only our own spray paints.
        if (emitter is null || other is null || emitter.GameObject != GameObject) return;
        var paintable = other.GetComponent<ReTexture>();
        if (paintable is null) return;
        var source = cachedParticleSystem ?? emitter;

        // Scenes of separate runtimes may run on separate threads (tests do); the lock keeps the shared buffer whole.
        lock (particleCollisionEvents)
        {
            int safe = source.GetSafeCollisionEventSize();
            while (particleCollisionEvents.Count < safe) particleCollisionEvents.Add(default);
            int n = source.GetCollisionEvents(other, particleCollisionEvents);
            var world = PhysicsWorld.For(Scene);
            for (int k = 0; k < n; k++) Splat(world, other, particleCollisionEvents[k]);
        }
    }

    private void Splat(PhysicsWorld world, GameObject target, ParticleCollisionEvent e)
    {
        var direction = MathX.SafeNormalize(e.Velocity);
        var origin = e.Intersection - direction * RayBackOff;
        if (!world.Raycast(origin, direction, RayLength + RayBackOff, PhysicsWorld.AllLayers, out var hit)) return;
        var uv = hit.TextureCoord;
        var material = target.GetComponent<MeshRenderer>()?.Material;
        if (material is null) return;

        if (material.GetTexture(PaintTextureName) is Texture2D paint)
        {
            SprayDisc.Paint(paint, uv.X, uv.Y, textureR, Texture2D.Pack(color));
            paint.Apply();
        }

        if (material.GetTexture("_LerpTex") is Texture2D mask)
        {
            SprayDisc.Paint(mask, uv.X, uv.Y, textureR, Texture2D.Pack(Color.White));
            mask.Apply();
        }
    }
}
