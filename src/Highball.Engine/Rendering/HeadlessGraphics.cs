namespace Highball.Engine.Rendering;

/// <summary>
/// Graphics services that draw nothing: blits and cube-map renders are recorded and counted, temporaries are
/// pooled by size and format as on a GPU, so tests can check what effects ask for and that they give buffers back.
/// </summary>
public sealed class HeadlessGraphics : IGraphics
{
    private readonly RenderTexturePool _pool = new();
    private readonly List<BlitCall> _blits = [];

    /// <summary>Blits since the start of the current frame, in call order.</summary>
    public IReadOnlyList<BlitCall> BlitsThisFrame => _blits;

    public int TotalBlits { get; private set; }

    public int TemporariesTaken => _pool.Taken;

    /// <summary>Temporaries checked out and not yet given back.</summary>
    public int LiveTemporaries => _pool.Live;

    /// <summary>Render textures the pool has created (re-use keeps this low).</summary>
    public int TemporariesCreated => _pool.Created;

    public int CubemapRenders { get; private set; }

    /// <summary>Cube-map faces rendered in total (six per full render).</summary>
    public int CubemapFacesRendered { get; private set; }

    public void Blit(ITexture source, RenderTexture destination, Material? material = null, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        _blits.Add(new BlitCall(source, destination, material, pass));
        TotalBlits++;
        destination.MarkDrawn();
    }

    public RenderTexture GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Rgba32) =>
        _pool.Get(width, height, depthBits, format);

    public void ReleaseTemporary(RenderTexture texture) => _pool.Release(texture);

    public bool RenderToCubemap(Camera camera, Cubemap cubemap, CubemapFace faces = CubemapFace.All)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(cubemap);
        CubemapRenders++;
        CubemapFacesRendered += System.Numerics.BitOperations.PopCount((uint)(faces & CubemapFace.All));
        cubemap.MarkRendered(faces & CubemapFace.All);
        return true;
    }

    /// <summary>Starts a new frame's blit record.</summary>
    internal void BeginFrame() => _blits.Clear();
}
