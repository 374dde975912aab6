using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Loop;
using Highball.Engine.Particles;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Painting;
using Highball.Testing;

namespace Highball.Game.Tests.Painting;

/// <summary>A wall to sprinkle on, the glitter template in the store and a straight-jet emitter with <see cref="TestParticle"/>.</summary>
internal sealed class GlitterFixture : RuntimeFixture
{
    public GlitterFixture(string wallName = "LongGlass06", int seed = 7)
        : base(new GameRuntime(seed: seed))
    {
        Scene.Resources.Register(TestParticle.TemplatePath, s =>
        {
            var t = s.CreateTemplate("Particleshape");
            t.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            t.AddComponent<MeshFilter>().Mesh = MeshBuilder.Quad(0.05f, 0.05f);
            return t;
        });

        // The wall's face at z = 0 looks towards −z, where the emitter stands.
        Wall = Scene.CreateObject(wallName);
        Wall.Transform.Position = new Vector3(0f, 1f, 0.5f);
        Wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);

        var go = Scene.CreateObject("GlitterTool");
        go.Transform.Position = new Vector3(0f, 1f, -1f);
        go.Transform.Rotation = MathX.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        Emitter = go.AddComponent<ParticleEmitter>();
        Emitter.PlayOnAwake = false;
        Emitter.RateOverTime = 0f;
        Emitter.ConeAngle = 0f;
        Emitter.ShapeRadius = 0.3f;
        Emitter.StartSpeed = 5f;
        Emitter.Collision = true;
        Glitter = go.AddComponent<TestParticle>();
        Runtime.Frame(1f / 60f);
    }

    public GameObject Wall { get; }

    public ParticleEmitter Emitter { get; }

    public TestParticle Glitter { get; }

    public List<GameObject> Pieces() =>
        Enumerable.Range(0, Wall.Transform.ChildCount).Select(i => Wall.Transform.GetChild(i).GameObject).ToList();

    /// <summary>Fires <paramref name="count"/> particles that reach the wall in the same step, then lets them land.</summary>
    public void Sprinkle(int count)
    {
        Emitter.Emit(count);
        Runtime.Frames(30, 1f / 60f);
    }
}
