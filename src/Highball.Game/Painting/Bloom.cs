using Highball.Engine.Rendering;

namespace Highball.Game.Painting;

/// <summary>
/// Makes highlights glow: the bright parts of the camera's image, found at reduced size, blurred in pass pairs of
/// growing size and added back. Pass 0 keeps what is brighter than "_LuminanceThreshold", passes 1 and 2 blur one
/// direction each by "_BlurSize", pass 3 adds "_Bloom" to the source. Working buffers live within the frame.
/// </summary>
public class Bloom : PostEffectsBase, IImageEffect
{
    public Shader? bloomShader;
    public Material? bloomMaterial;

    /// <summary>Blur pass pairs.</summary>
    public int iterations = 3;

    /// <summary>Growth of the blur size per pass pair, in texels.</summary>
    public float blurSpread = 0.6f;

    /// <summary>Divisor of the source size for the working buffers.</summary>
    public int downSample = 2;

    public float luminanceThreshold = 0.6f;

    /// <summary>Source texels pass 0 gathers the bright parts over; wide, it stands in for the blur passes.</summary>
    public float prefilterRadius = 1.5f;

    /// <summary>The effect's material, made from <see cref="bloomShader"/> at most once while the shader stays supported.</summary>
    public Material? material
    {
        get
        {
            bloomMaterial = CheckShaderAndCreateMaterial(bloomShader, bloomMaterial);
            return bloomMaterial;
        }
    }

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        var graphics = Runtime.Graphics;
        if (material is null)
        {
            graphics.Blit(source, destination);
            return;
        }

        material!.SetFloat("_LuminanceThreshold", luminanceThreshold);
        material!.SetFloat("_PrefilterRadius", prefilterRadius);
        // A divisor below 1 would ask for buffers larger than the image (or divide by zero).
        int divisor = Math.Max(1, downSample);
        int w = Math.Max(1, source.Width / divisor), h = Math.Max(1, source.Height / divisor);
        var b0 = graphics.GetTemporary(w, h, 0);
        b0.Bilinear = true;
        graphics.Blit(source, b0, material, 0);
        for (int i = 0; i < iterations; i++)
        {
            material!.SetFloat("_BlurSize", 1.0f + i * blurSpread);
            var b1 = graphics.GetTemporary(w, h, 0);
            graphics.Blit(b0, b1, material, 1);
            graphics.ReleaseTemporary(b0);
            b0 = b1;
            b1 = graphics.GetTemporary(w, h, 0);
            graphics.Blit(b0, b1, material, 2);
            graphics.ReleaseTemporary(b0);
            b0 = b1;
        }

        material!.SetTexture("_Bloom", b0);
        graphics.Blit(source, destination, material, 3);
        graphics.ReleaseTemporary(b0);
    }
}
