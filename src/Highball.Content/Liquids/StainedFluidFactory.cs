using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Fluids;
using Highball.Engine.SceneGraph;
using Highball.Game.Liquids;

namespace Highball.Content.Liquids;

/// <summary>Particle fluids coloured by contact: the scene's solver and stained spoonfuls.</summary>
public static class StainedFluidFactory
{
    /// <summary>The scene's one fluid solver (object "Fluid"), made on first request.</summary>
    public static FluidSolver SceneSolver(Scene scene)
    {
        var existing = scene.FindAll<FluidSolver>();
        if (existing.Count > 0) return existing[0];
        var solver = scene.CreateObject("Fluid").AddComponent<FluidSolver>();
        solver.ParticleRadius = 0.015f;
        return solver;
    }

    /// <summary>
    /// The spoon's contents: an emitter in the spoon's bowl at <paramref name="bowlLocal"/> (spoon space) that lets
    /// go of a ball of fluid of <paramref name="radius"/> metres each time its object "SpoonContents" is switched
    /// on, shown in <paramref name="noStain"/> until a particle touches the glass or a prop, then in
    /// <paramref name="stain"/>. The object starts off.
    /// </summary>
    public static StainSIMFluid SpoonContents(Scene scene, GameObject spoon, Vector3 bowlLocal, Color noStain, Color stain, float radius = 0.06f)
    {
        var solver = SceneSolver(scene);
        var go = scene.CreateObject("SpoonContents", spoon.Transform);
        go.Transform.LocalPosition = bowlLocal;
        var emitter = go.AddComponent<FluidEmitter>();
        emitter.Solver = solver;
        emitter.FillRadiusOnEnable = radius;
        var staining = go.AddComponent<StainSIMFluid>();
        staining.solver = solver;
        staining.emitter = emitter;
        staining.stainNoColor = noStain;
        staining.stainColor = stain;
        go.SetActive(false);
        return staining;
    }
}
