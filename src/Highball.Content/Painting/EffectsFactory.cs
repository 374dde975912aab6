using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Painting;

namespace Highball.Content.Painting;

/// <summary>Scene set-up for the image effect and the live reflection.</summary>
public static class EffectsFactory
{
    public const string BloomShader = "Highball/Bloom";
    public const string MirrorShader = "Highball/Mirror";

    /// <summary>
    /// Puts a <see cref="Bloom"/> with the four-pass bloom shader on <paramref name="camera"/>'s object (the main
    /// camera, usually). On the software renderer each pass costs about the same whatever its size (every pass waits
    /// for the one before it), so by default the glow comes from one wide gather at a quarter of the image's size
    /// (<paramref name="prefilterRadius"/> source texels) and no blur passes; <paramref name="iterations"/> adds
    /// blur pass pairs at a cost of frame rate.
    /// </summary>
    public static Bloom AddBloom(Camera camera, float luminanceThreshold = 0.6f, int iterations = 0, float prefilterRadius = 8f)
    {
        var bloom = camera.GameObject.AddComponent<Bloom>();
        bloom.bloomShader = new Shader(BloomShader);
        bloom.luminanceThreshold = luminanceThreshold;
        bloom.iterations = iterations;
        bloom.downSample = iterations == 0 ? 4 : 2;
        bloom.prefilterRadius = prefilterRadius;
        return bloom;
    }

    /// <summary>
    /// Makes <paramref name="target"/>'s renderer a mirror: its material switches to the reflective shader (keeping
    /// its colours) and a <see cref="MirrorMaterial"/> feeds it the live cube map. The reflection camera is added
    /// switched off, so it renders only the cube map, never the screen, and it leaves out the glitter pieces' layer.
    /// </summary>
    public static MirrorMaterial AddMirror(GameObject target, float reflectivity = 0.8f)
    {
        var renderer = target.GetComponent<Renderer>() ?? throw new InvalidOperationException($"'{target.Name}' has no renderer to reflect with.");
        var material = renderer.Material ?? new Material(MirrorShader, target.Name + " mirror");
        material.Shader = new Shader(MirrorShader);
        material.SetFloat("_Reflectivity", reflectivity);
        renderer.Material = material;
        var camera = target.GetComponent<Camera>() ?? target.AddComponent<Camera>();
        camera.Enabled = false;
        camera.NearClip = 0.02f;
        // Glitter pieces are too small to show in a 128-pixel face and would double their draw cost.
        camera.CullingMask &= ~(1 << TestParticle.PieceLayer);
        return target.AddComponent<MirrorMaterial>();
    }
}
