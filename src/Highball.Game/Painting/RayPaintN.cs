using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Painting;

/// <summary>
/// A stamp brush on a tool: the first tick on an object stamps <see cref="t2"/> into its "_BumpMap2"; later ticks on
/// the same object stroke "_MainTex" with the half of the stamp that lies ahead of the direction of travel.
/// </summary>
public class RayPaintN : Script
{
    public GameObject? test;

    /// <summary>Stamp divisor (at least 1): the stamp's radius in painted pixels is its width div r.</summary>
    public int r = 2;

    public AnimationCurve textureRCurve = AnimationCurve.Linear(0f, 1f, 1.5f, 0f);
    public Texture2D? t2;
    public GameObject? hitGO;
    public Vector2 hitVector2;

    protected override void Update()
    {
        if (!BrushRay.Cast(this, out var hit, out var material)) return;
        var target = hit.GameObject;
        var uv = hit.TextureCoord;
        bool continuing = hitGO is not null && hitGO == target;
        var t = material?.GetTexture(continuing ? "_MainTex" : "_BumpMap2") as Texture2D;
        if (t is null || t2 is null || r < 1)
        {
            hitGO = target;
            hitVector2 = uv;
            return;
        }

        int s = t2.Width / r;
        var corner = new Vector2(uv.X * t.Width - s, uv.Y * t.Height - s);
        var d = corner - hitVector2;
        if (continuing && test is not null)
        {
            var dir = d.Length() > 0.00001f ? Vector2.Normalize(d) : Vector2.Zero;
            test.Transform.Position = Transform.Position + 0.1f * new Vector3(dir.X, 0f, dir.Y);
        }

        // A still brush lays nothing on a continuing stroke.
        if (!continuing || Vector2.DistanceSquared(corner, hitVector2) >= 1e-10f) Stamp(t, corner, s, continuing, d);
        t.Apply();
        hitGO = target;
        hitVector2 = corner;
    }

    private void Stamp(Texture2D t, Vector2 corner, int s, bool leadingHalf, Vector2 d)
    {
        var stamp = t2!;
        int w = t.Width, x0 = (int)MathF.Floor(corner.X), y0 = (int)MathF.Floor(corner.Y);
        float k = d.X / d.Y;
        float half = stamp.Width * 0.5f;
        var words = t.PixelWords;
        for (int i = 0; i < 2 * s; i++)
        {
            int a = r * i / 2;
            // The line through the stamp's centre at right angles to the stroke; NaN for a sideways stroke, which paints nothing.
            float l = half * (k + 1f) - k * a;
            int x = t.WrapX(PaintTextures.WrapOnce(x0 + i, w));
            for (int j = 0; j < 2 * s; j++)
            {
                int b = r * j / 2;
                var st = stamp.GetPixel(a, b);
                if (!(st.A > 0.5f)) continue;
                if (leadingHalf && !(d.Y < 0f ? b <= l : b >= l)) continue;
                float dist = MathF.Sqrt((i - s) * (i - s) + (j - s) * (j - s));
                float c = textureRCurve.Evaluate(dist / s);
                ref uint p = ref words[t.WrapY(y0 + j) * w + x];
                p = Texture2D.Pack(Texture2D.Unpack(p) * (1f - c) + st * c);
            }
        }
    }
}
