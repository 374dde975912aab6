namespace Highball.Engine.Rendering;

/// <summary>
/// Temporary render textures for image effects, pooled by size, depth and format so that an effect chain
/// re-uses its buffers frame after frame. A texture given back twice is a clear error.
/// </summary>
public sealed class RenderTexturePool
{
    private readonly List<RenderTexture> _free = [];

    /// <summary>Temporaries checked out and not yet given back.</summary>
    public int Live { get; private set; }

    /// <summary>Temporaries handed out in total.</summary>
    public int Taken { get; private set; }

    /// <summary>Render textures the pool has created (re-use keeps this low).</summary>
    public int Created { get; private set; }

    /// <summary>A bilinear temporary of that size (pixels), depth bits and format: a free one if the pool has it.</summary>
    public RenderTexture Get(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Rgba32)
    {
        RenderTexture? rt = null;
        for (int i = 0; i < _free.Count; i++)
        {
            var p = _free[i];
            if (p.Width == width && p.Height == height && p.DepthBits == depthBits && p.Format == format)
            {
                rt = p;
                _free.RemoveAt(i);
                break;
            }
        }

        if (rt is null)
        {
            rt = new RenderTexture(width, height, depthBits, format, "Temporary");
            Created++;
        }

        rt.IsTemporary = true;
        rt.Bilinear = true;
        Taken++;
        Live++;
        return rt;
    }

    public void Release(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!texture.IsTemporary) throw new InvalidOperationException($"{texture} is not a checked-out temporary (given back twice?).");
        texture.IsTemporary = false;
        Live--;
        _free.Add(texture);
    }

    /// <summary>Whether the texture belongs to the pool (checked out or free).</summary>
    public bool Owns(RenderTexture texture) => texture.IsTemporary || _free.Contains(texture);
}
