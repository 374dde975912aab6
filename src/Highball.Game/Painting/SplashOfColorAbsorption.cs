using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Particles;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Painting;

/// <summary>
/// A spinning stirrer whose children are its spokes. The faster it turns, the farther the spokes reach: each one
/// picks up the colour straight ahead of it, tints its splash particles with it, and lays it onto the surface to
/// its right through the splash mask <see cref="u"/>. Spin also sets the splash particles' speed and size.
/// </summary>
public class SplashOfColorAbsorption : Script
{
    public GameObject? splash;
    public float rotSpeedPow = 1f;
    public AnimationCurve textureRCurve = AnimationCurve.Linear(0f, 1f, 1.5f, 0f);
    public Texture2D? u;
    public Transform[] lss = [];
    public ParticleEmitter?[] pss = [];

    /// <summary>World Euler angles (degrees) at the previous tick.</summary>
    public Vector3 lastEular;

    public float rotSpeed;
    public float longRay;
    public float textureR;

    protected override void Start()
    {
        int n = Transform.ChildCount;
        lss = new Transform[n];
        pss = new ParticleEmitter?[n];
        for (int k = 0; k < n; k++)
        {
            var spoke = Transform.GetChild(k);
            lss[k] = spoke;
            if (splash is not null)
            {
                var clone = Scene.Instantiate(splash);
                clone.Transform.SetParent(spoke, keepWorldPose: true);
                clone.Transform.LocalPosition = Vector3.Zero;
                clone.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
            }

            pss[k] = spoke.ChildCount > 0 ? spoke.GetChild(0).GameObject.GetComponent<ParticleEmitter>() : null;
        }

        lastEular = MathX.ToEuler(Transform.Rotation);
    }

    protected override void Update()
    {
        var e = MathX.ToEuler(Transform.Rotation);
        float delta = (e - lastEular).Length();
        rotSpeed = MathF.Max(MathF.Min(delta * rotSpeedPow / DeltaTime, 20f * rotSpeedPow) - 5f * rotSpeedPow, 0f);
        lastEular = e;
        longRay = 1.45f * rotSpeed;
        textureR = 20f * rotSpeed;

        var world = PhysicsWorld.For(Scene);
        for (int k = 0; k < lss.Length; k++)
        {
            var spoke = lss[k];
            // A spoke that sees nothing ends the pass: the spokes after it are not visited this tick.
            if (spoke is null || !world.Raycast(spoke.Position, spoke.Forward, longRay, PhysicsWorld.AllLayers, out var pick)) break;
            if (pick.GameObject.GetComponent<MeshRenderer>()?.Material?.GetTexture("_MainTex") is not Texture2D source) break;
            var picked = source.GetPixel((int)MathF.Floor(pick.TextureCoord.X * source.Width), (int)MathF.Floor(pick.TextureCoord.Y * source.Height));
            if (pss[k] is { } ps) ps.StartColor = picked;

            if (world.Raycast(spoke.Position, spoke.Right, longRay, PhysicsWorld.AllLayers, out var drop)
                && drop.GameObject.GetComponent<MeshRenderer>()?.Material?.GetTexture("_MainTex") is Texture2D t)
            {
                Deposit(t, drop.TextureCoord, picked);
                t.Apply();
            }
        }

        foreach (var ps in pss)
        {
            if (ps is null) continue;
            ps.StartSpeed = rotSpeed;
            ps.StartSize = 0.03f * rotSpeed;
        }
    }

    private void Deposit(Texture2D t, Vector2 uv, Color k)
    {
        var mask = u;
        int n = BrushRay.FootprintSize(textureR);
        if (mask is null || n == 0) return;
        float r = textureR, twoR = 2f * r;
        int w = t.Width, x0 = (int)MathF.Floor(uv.X * w - r), y0 = (int)MathF.Floor(uv.Y * t.Height - r);
        var words = t.PixelWords;
        for (int i = 0; i < n; i++)
        {
            int x = t.WrapX(PaintTextures.WrapOnce(x0 + i, w));
            int mx = (int)MathF.Floor(i / twoR * mask.Width);
            for (int j = 0; j < n; j++)
            {
                if (!(mask.GetPixel(mx, (int)MathF.Floor(j / twoR * mask.Width)).R > 0.75f)) continue;
                float d = MathF.Sqrt((i - r) * (i - r) + (j - r) * (j - r));
                float c = textureRCurve.Evaluate(d / r);
                ref uint p = ref words[t.WrapY(y0 + j) * w + x];
                p = Texture2D.Pack(Texture2D.Unpack(p) * (1f - c) + k * c);
            }
        }
    }
}
