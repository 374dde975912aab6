namespace Highball.Desktop.Rendering;

/// <summary>
/// A pass of an image-effect shader that writes its source plus a glow texture (<paramref name="GlowSampler"/>)
/// times a gain, and the build that draws the glow alone, to be blended one to one over a copy of the source. A blit
/// of that pass to an image of its source's size is then a copy (which the driver does without shading) and the glow
/// added only where it has anything (<see cref="GlowTiles"/>).
/// </summary>
public sealed record GlowAddition(int Pass, string GlowSampler, GpuShader Added) : IDisposable
{
    public void Dispose() => Added.Dispose();
}
