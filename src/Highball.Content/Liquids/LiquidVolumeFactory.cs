using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Liquids;

namespace Highball.Content.Liquids;

/// <summary>Bodies of liquid standing in a vessel: a closed cylinder drawn with the liquid shader and a <see cref="Wobble"/>.</summary>
public static class LiquidVolumeFactory
{
    /// <summary>
    /// A liquid column of <paramref name="radius"/> × <paramref name="height"/> metres whose base sits at
    /// <paramref name="localBase"/> in <paramref name="vessel"/>'s space, filled to <paramref name="fillAmount"/>.
    /// </summary>
    public static Wobble Create(Scene scene, string name, GameObject vessel, Vector3 localBase, float radius, float height,
        Color color, float fillAmount)
    {
        var go = scene.CreateObject(name, vessel.Transform);
        go.Transform.LocalPosition = localBase + new Vector3(0f, height * 0.5f, 0f);
        go.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cylinder(radius, height, 48, true, name);
        go.AddComponent<MeshRenderer>().SharedMaterial = LiquidMaterials.Liquid(color, fillAmount, name);
        var wobble = go.AddComponent<Wobble>();
        wobble.fillAmount = fillAmount;
        return wobble;
    }

    /// <summary>The water in the glass: just inside its inner wall, above its base, starting empty.</summary>
    public static Wobble GlassWater(Scene scene, GameObject glass, float innerRadius = 0.28f, float baseHeight = 0.12f, float height = 1.3f) =>
        Create(scene, "GlassWater", glass, new Vector3(0f, baseHeight, 0f), innerRadius, height, LiquidMaterials.Water, 0f);

    /// <summary>The water in the beaker, full.</summary>
    public static Wobble BeakerWater(Scene scene, GameObject beaker, float innerRadius = 0.2f, float baseHeight = 0.02f, float height = 0.4f) =>
        Create(scene, "BeakerWater", beaker, new Vector3(0f, baseHeight, 0f), innerRadius, height, LiquidMaterials.Water, 0.8f);
}
