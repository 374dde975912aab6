namespace Highball.Engine.Rendering;

/// <summary>
/// GPU services that image effects and scripts call during a frame (reach them through
/// <c>Runtime.Graphics</c>). Sizes are in pixels.
/// </summary>
public interface IGraphics
{
    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> with a full-screen quad.
    /// With no material it is a plain copy. The source is bound as the material's "_MainTex"; a
    /// <paramref name="pass"/> of −1 runs every pass of the material's shader in order.
    /// </summary>
    void Blit(ITexture source, RenderTexture destination, Material? material = null, int pass = -1);

    /// <summary>A render texture from the pool (bilinear, clamp). Give it back with <see cref="ReleaseTemporary"/> within the frame.</summary>
    RenderTexture GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Rgba32);

    /// <summary>Returns a temporary to the pool. Giving back one that is not checked out is an error.</summary>
    void ReleaseTemporary(RenderTexture texture);

    /// <summary>
    /// Renders the scene from <paramref name="camera"/>'s position into the chosen faces of
    /// <paramref name="cubemap"/>, with the camera's clip planes and layer mask (90° per face). Returns whether it rendered.
    /// </summary>
    bool RenderToCubemap(Camera camera, Cubemap cubemap, CubemapFace faces = CubemapFace.All);

    /// <summary>
    /// Whether this device can run <paramref name="shader"/>; also records the answer in <see cref="Shader.IsSupported"/>.
    /// Without a GPU the flag is left as it is (false unless a test set it).
    /// </summary>
    bool SupportsShader(Shader shader) => shader.IsSupported;
}
