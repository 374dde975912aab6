using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Particles;
using Highball.Engine.Physics;
using Highball.Engine.SceneGraph;
using Highball.Engine.Tests.Physics;

namespace Highball.Engine.Tests.Particles;

public class ParticleEmitterTests
{
    private sealed class CollisionRecorder : Script, IParticleCollisionHandler
    {
        public readonly List<(ParticleEmitter Emitter, GameObject Other)> Calls = [];
        public readonly List<ParticleCollisionEvent> Events = [];
        private readonly List<ParticleCollisionEvent> _scratch = [];

        public void OnParticleCollision(ParticleEmitter emitter, GameObject other)
        {
            Calls.Add((emitter, other));
            int n = emitter.GetCollisionEvents(other, _scratch);
            for (int i = 0; i < n; i++) Events.Add(_scratch[i]);
        }
    }

    /// <summary>An emitter at <paramref name="position"/> firing a straight jet along <paramref name="direction"/>.</summary>
    private static ParticleEmitter Jet(PhysicsFixture f, Vector3 position, Vector3 direction, float speed = 5f)
    {
        var go = f.Scene.CreateObject("Sprayer");
        go.Transform.Position = position;
        go.Transform.Rotation = MathX.LookRotation(direction, MathF.Abs(direction.Y) > 0.9f ? MathX.Forward : MathX.Up);
        var e = go.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.RateOverTime = 0f;
        e.ConeAngle = 0f;
        e.ShapeRadius = 0f;
        e.StartSpeed = speed;
        e.Collision = true;
        return e;
    }

    [Fact]
    public void ParticlesHittingAPlane_ReportPointNormalAndVelocity_ToBothObjects()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var onFloor = floor.AddComponent<CollisionRecorder>();
        var e = Jet(f, new Vector3(0, 2, 0), -Vector3.UnitY);
        e.ShapeRadius = 0.5f;
        var onEmitter = e.GameObject.AddComponent<CollisionRecorder>();
        e.Emit(12);
        f.Steps(40);

        Assert.Equal(12, onFloor.Events.Count);
        Assert.All(onFloor.Events, ev =>
        {
            Assert.Equal(0f, ev.Intersection.Y, 1e-3f);
            Assert.True(new Vector2(ev.Intersection.X, ev.Intersection.Z).Length() <= 0.5f + 1e-3f);
            Assert.True(Vector3.Dot(ev.Normal, Vector3.UnitY) > 0.999f);
            Assert.True(ev.Velocity.Y < -4.9f);
            Assert.Same(floor, ev.Other);
        });
        Assert.All(onFloor.Calls, c => Assert.Same(floor, c.Other));
        Assert.Equal(onFloor.Calls.Count, onEmitter.Calls.Count);
        Assert.All(onEmitter.Calls, c => { Assert.Same(e, c.Emitter); Assert.Same(floor, c.Other); });
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void GetCollisionEvents_OverwritesFromZero_GrowsButNeverShrinks_AndKeepsObjectsApart()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var wall = f.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(5, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 2);
        var down = Jet(f, new Vector3(0, 0.05f, 0), -Vector3.UnitY);
        var side = Jet(f, new Vector3(4.45f, 1, 0), Vector3.UnitX);
        down.Emit(3);
        side.Emit(2);
        f.Steps(1);

        var dummy = new ParticleCollisionEvent(new Vector3(99), Vector3.Zero, Vector3.Zero, wall.GetComponent<BoxCollider>()!);
        var longList = Enumerable.Repeat(dummy, 10).ToList();
        Assert.Equal(3, down.GetCollisionEvents(floor, longList));
        Assert.Equal(10, longList.Count);
        Assert.All(longList.Take(3), ev => Assert.Same(floor, ev.Other));
        Assert.Equal(dummy, longList[3]);

        var empty = new List<ParticleCollisionEvent>();
        Assert.Equal(2, side.GetCollisionEvents(wall, empty));
        Assert.Equal(2, empty.Count);
        Assert.Equal(0, side.GetCollisionEvents(floor, empty));
        Assert.Equal(0, down.GetCollisionEvents(wall, empty));

        // The next step's report replaces the last one.
        f.Steps(1);
        Assert.Equal(0, down.GetCollisionEvents(floor, empty));
    }

    [Fact]
    public void RayFromReportedIntersection_AlongVelocity_HitsTheGlassAtItsTextureCoordinate()
    {
        using var f = new PhysicsFixture();
        var glass = f.Scene.CreateObject("Glass");
        glass.AddComponent<MeshCollider>().Mesh = PhysicsFixture.Tube(0.5f, 2f, segments: 64);
        var rec = glass.AddComponent<CollisionRecorder>();
        var e = Jet(f, new Vector3(3, 1, 0), -Vector3.UnitX, speed: 8f);
        e.ShapeRadius = 0.3f;
        e.Shape = EmitterShape.Cone;
        e.Emit(20);
        f.Steps(30);

        Assert.Equal(20, rec.Events.Count);
        foreach (var ev in rec.Events)
        {
            var dir = Vector3.Normalize(ev.Velocity);
            Assert.True(f.World.Raycast(ev.Intersection - dir * 0.01f, dir, 0.1f, PhysicsWorld.AllLayers, out var hit));
            Assert.Same(glass, hit.GameObject);
            float angle = MathF.Atan2(ev.Intersection.Z, ev.Intersection.X);
            if (angle < 0) angle += MathF.Tau;
            Assert.Equal(angle / MathF.Tau, hit.TextureCoord.X, 0.01f);
            Assert.Equal(ev.Intersection.Y / 2f, hit.TextureCoord.Y, 0.01f);
        }
    }

    public static TheoryData<string, float, ParticleBurst[], int, int, int> EmissionCases => new()
    {
        // name, rate, bursts, max particles, frames at 50 fps, expected live count
        { "rate only", 10f, [], 1000, 50, 10 },
        { "burst at start and at 0.5 s", 0f, [new(0f, 5), new(0.5f, 3)], 1000, 50, 8 },
        { "capped", 100f, [new(0f, 50)], 20, 50, 20 },
        { "loops bursts each cycle", 0f, [new(0f, 4)], 1000, 125, 12 },
    };

    [Theory]
    [MemberData(nameof(EmissionCases))]
    public void Emission_FollowsRateBurstsAndCap(string name, float rate, ParticleBurst[] bursts, int max, int frames, int expected)
    {
        using var f = new PhysicsFixture();
        var go = f.Scene.CreateObject("Emitter");
        var e = go.AddComponent<ParticleEmitter>();
        e.Stop();
        e.Clear();
        e.RateOverTime = rate;
        e.Bursts = bursts;
        e.MaxParticles = max;
        e.Duration = 1f;
        e.StartLifetime = 100f;
        e.StartSpeed = 0f;
        e.Play();
        f.Steps(frames);
        Assert.True(expected == e.ParticleCount, $"{name}: {e.ParticleCount}");
    }

    [Fact]
    public void StoppedEmitter_LetsParticlesDieAtTheirLifetime()
    {
        using var f = new PhysicsFixture();
        var e = f.Scene.CreateObject("E").AddComponent<ParticleEmitter>();
        e.StartLifetime = MinMaxFloat.Range(0.5f, 1f);
        e.RateOverTime = 50f;
        f.Steps(25);
        Assert.True(e.ParticleCount > 10);
        e.Stop();
        f.Steps(51);
        Assert.False(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void GravityModifier_PullsParticlesDown_AndStartValuesStayInTheirRanges()
    {
        using var f = new PhysicsFixture();
        var e = f.Scene.CreateObject("E").AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.Stop();
        e.StartSpeed = 0f;
        e.ShapeRadius = 0f;
        e.GravityModifier = 1f;
        e.StartSize = MinMaxFloat.Range(0.1f, 0.2f);
        e.StartColor = MinMaxColor.Range(new Color(1, 0, 0, 1), new Color(0, 0, 1, 1));
        e.Emit(30);
        f.Steps(50);
        foreach (var p in e.Particles)
        {
            Assert.InRange(p.Position.Y, -5.2f, -4.8f);
            Assert.InRange(p.Size, 0.1f, 0.2f);
            Assert.Equal(1f, p.Color.R + p.Color.B, 1e-4f);
            Assert.Equal(1f, p.Age, 1e-3f);
        }
    }

    [Fact]
    public void SameSeed_GivesSameParticles()
    {
        static Vector3[] Run()
        {
            using var f = new PhysicsFixture();
            f.Floor();
            var e = f.Scene.CreateObject("E").AddComponent<ParticleEmitter>();
            e.Transform.Position = new Vector3(0, 2, 0);
            e.Shape = EmitterShape.Sphere;
            e.Collision = true;
            e.Bounce = 0.5f;
            e.LifetimeLoss = 0.1f;
            e.GravityModifier = 1f;
            e.StartSpeed = MinMaxFloat.Range(1f, 4f);
            f.Steps(60);
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        var a = Run();
        Assert.NotEmpty(a);
        Assert.Equal(a, Run());
    }

    [Fact]
    public void SubEmitter_EmitsAtTheTouchPoint()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var e = Jet(f, new Vector3(0, 1, 0), -Vector3.UnitY);
        var splash = f.Scene.CreateObject("Splash").AddComponent<ParticleEmitter>();
        splash.PlayOnAwake = false;
        splash.Stop();
        splash.StartSpeed = 0f;
        e.SubEmitterOnCollision = splash;
        e.SubEmitterCount = 3;
        e.Emit(2);
        f.Steps(20);
        Assert.Equal(6, splash.ParticleCount);
        foreach (var p in splash.Particles) Assert.Equal(0f, p.Position.Y, 1e-3f);
    }
}
