using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Content.Liquids;

/// <summary>Materials of the liquid shader: tint, fill level and the two wobble tilts that the wobble script drives.</summary>
public static class LiquidMaterials
{
    public const string ShaderName = "Highball/Liquid";

    /// <summary>Clear water with a faint blue tint.</summary>
    public static readonly Color Water = new(0.62f, 0.80f, 0.95f, 0.55f);

    /// <summary>
    /// A liquid material: "_Color" the tint, "_FillAmount" the fill level (0 empty, 1 full, in the liquid's own
    /// height), "_TopColor" the surface (a lighter tint), "_WobbleX" and "_WobbleZ" the surface tilt (0 at rest).
    /// </summary>
    public static Material Liquid(Color color, float fillAmount = 1f, string name = "Liquid")
    {
        var m = new Material(ShaderName, name) { RenderQueue = 3000 };
        m.SetColor("_Color", color);
        // The surface, seen where the back faces show (the top of a volume, the inside of a stream): a lighter tint of
        // the same liquid, not the shader's juice-coloured default.
        m.SetColor("_TopColor", new Color(Lighter(color.R), Lighter(color.G), Lighter(color.B), MathF.Min(1f, color.A + 0.15f)));
        m.SetFloat("_FillAmount", fillAmount);
        m.SetFloat("_WobbleX", 0f);
        m.SetFloat("_WobbleZ", 0f);
        return m;
    }

    private static float Lighter(float channel) => channel + (1f - channel) * 0.35f;
}
