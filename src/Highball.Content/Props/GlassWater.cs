using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;

namespace Highball.Content.Props;

/// <summary>
/// The water inside the glass and its controller <see cref="LongGlass06Script"/>: a water surface under a pivot
/// whose local z points up (the script drives local z), hidden until cleaning begins, rising from the base to
/// just under the rim as the pour parameter runs from 0 to 2, with the ice that it floats.
/// </summary>
public static class GlassWater
{
    public const float BaseTop = 0.13f;
    public const float RimHeight = 1.5f;

    public static LongGlass06Script Attach(Scene scene, GameObject glass, GameObject[] ice)
    {
        var pivot = scene.CreateObject("WaterPivot", glass.Transform);
        pivot.Transform.LocalRotation = MathX.FromToRotation(MathX.Forward, MathX.Up);
        var water = scene.CreateObject("LongGlass06_water", pivot.Transform);
        var surface = MeshBuilder.Cylinder(0.285f, 0.04f, 48, name: "Water surface");
        surface.Colors = Enumerable.Repeat(new Color(0.45f, 0.72f, 0.95f, 0.7f), surface.VertexCount).ToArray();
        water.AddComponent<MeshFilter>().Mesh = surface;
        // The disc is modelled along local y; turn it so it lies flat in the pivot's z-up frame.
        water.Transform.LocalRotation = MathX.FromToRotation(MathX.Up, MathX.Forward);
        var renderer = water.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(PropKit.LitShader, "Water") { Color = new Color(0.45f, 0.72f, 0.95f, 0.7f), RenderQueue = 3000 };
        renderer.Enabled = false;

        const float behind = 0.05f;
        var column = scene.CreateObject("LongGlass06_waterBody", glass.Transform);
        column.Transform.LocalPosition = new Vector3(0f, 0f, behind);
        var body = new Mesh("Water body") { Dynamic = true };
        WaterColumn.Build(body, BaseTop, BaseTop + 0.02f, 0.276f, 0.039f, behind);
        column.AddComponent<MeshFilter>().Mesh = body;
        var bodyRenderer = column.AddComponent<MeshRenderer>();
        bodyRenderer.SharedMaterial = new Material(PropKit.LitShader, "Water body") { Color = new Color(1f, 1f, 1f, 0.5f), RenderQueue = 3000 };
        bodyRenderer.Enabled = false;
        var filler = column.AddComponent<WaterColumn>();
        filler.Surface = water;
        filler.Floor = BaseTop;
        // Just inside the inner wall (0.285 at the base, 0.318 a metre up).
        filler.RadiusAtZero = 0.276f;
        filler.RadiusPerHeight = 0.039f;
        filler.Behind = behind;

        var script = glass.AddComponent<LongGlass06Script>();
        script.LongGlass06_water = water;
        script.LongGlass06_waterHC = AnimationCurve.Linear(0f, BaseTop + 0.02f, 2f, RimHeight - 0.22f);
        // The inner wall widens from 0.285 at the base to about 0.33 near the rim.
        script.LongGlass06_waterSC = AnimationCurve.Linear(0f, 1f, 2f, 1.15f);
        script.ices = ice;
        script.waterForce = 60f;
        script.waterUp = 1f;
        return script;
    }
}
