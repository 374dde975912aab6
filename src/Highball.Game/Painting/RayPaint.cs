using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Painting;

/// <summary>
/// A radial brush on a tool: every tick it blends a square footprint of radius <see cref="textureR"/> pixels,
/// weighted by <see cref="textureRCurve"/> of distance / R, into the textures of whatever lies straight ahead.
/// Columns wrap around the texture's sides; rows follow the texture's wrap mode.
/// </summary>
public class RayPaint : Script
{
    public float textureR = 8f;
    public AnimationCurve textureRCurve = AnimationCurve.Linear(0f, 1f, 1.5f, 0f);
    public Color color = Color.White;
    public WaterX watertype;

    private float[] _weights = [];

    protected override void Update()
    {
        if (!BrushRay.Cast(this, out var hit, out var material) || material is null) return;
        var uv = hit.TextureCoord;
        int n = Weights();
        var main = material.GetTexture("_MainTex") as Texture2D;
        var mask = material.GetTexture("_LerpTex") as Texture2D;

        if (main is not null)
        {
            switch (watertype)
            {
                case WaterX.color:
                case WaterX.black:
                    Blend(main, uv.X, uv.Y, n, color);
                    break;
                case WaterX.water:
                    // Before the first layer shift there is no snapshot to wash back to.
                    if (mask is not null && hit.GameObject.GetComponent<ReTexture>()?.memberTexture2D is { } snapshot)
                    {
                        Wash(main, mask, snapshot, uv.X, uv.Y, n);
                    }

                    break;
            }

            main.Apply();
        }

        if (mask is not null)
        {
            if (watertype == WaterX.color) Blend(mask, uv.X, uv.Y, n, Color.White);
            mask.Apply();
        }
    }

    // The falloff weight of every footprint pixel, row-major by (j, i); the same for every texture of this tick.
    private int Weights()
    {
        float r = textureR;
        int n = BrushRay.FootprintSize(r);
        if (_weights.Length < n * n) _weights = new float[n * n];
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                float d = MathF.Sqrt((i - r) * (i - r) + (j - r) * (j - r));
                _weights[j * n + i] = textureRCurve.Evaluate(d / r);
            }
        }

        return n;
    }

    private void Blend(Texture2D t, float u, float v, int n, Color k)
    {
        int w = t.Width, x0 = (int)MathF.Floor(u * w - textureR), y0 = (int)MathF.Floor(v * t.Height - textureR);
        var words = t.PixelWords;
        for (int j = 0; j < n; j++)
        {
            int row = t.WrapY(y0 + j) * w;
            for (int i = 0; i < n; i++)
            {
                float c = _weights[j * n + i];
                ref uint p = ref words[row + t.WrapX(PaintTextures.WrapOnce(x0 + i, w))];
                p = Texture2D.Pack(Texture2D.Unpack(p) * (1f - c) + k * c);
            }
        }
    }

    private void Wash(Texture2D t, Texture2D mask, Texture2D snapshot, float u, float v, int n)
    {
        int w = t.Width, h = t.Height, x0 = (int)MathF.Floor(u * w - textureR), y0 = (int)MathF.Floor(v * h - textureR);
        var words = t.PixelWords;
        for (int j = 0; j < n; j++)
        {
            int y = t.WrapY(y0 + j);
            // The mask may be smaller than the colour texture (a shift makes it 256 square): read it at the same texture coordinate.
            int my = (int)((long)y * mask.Height / h);
            for (int i = 0; i < n; i++)
            {
                int x = t.WrapX(PaintTextures.WrapOnce(x0 + i, w));
                var m = mask.GetPixel((int)((long)x * mask.Width / w), my);
                float p = m.R * m.G * m.B;
                float c = _weights[j * n + i];
                ref uint px = ref words[y * w + x];
                var old = Texture2D.Unpack(px);
                px = Texture2D.Pack(old * (1f - c) + c * (p * snapshot.GetPixel(x, y) + (1f - p) * old));
            }
        }
    }
}
