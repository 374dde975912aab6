namespace Highball.Engine.Rendering;

/// <summary>One recorded <see cref="IGraphics.Blit"/> of the headless graphics (for tests).</summary>
public readonly record struct BlitCall(ITexture Source, RenderTexture Destination, Material? Material, int Pass);
