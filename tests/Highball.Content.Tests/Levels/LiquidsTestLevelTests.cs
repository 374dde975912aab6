using Highball.Content.Levels;
using Highball.Engine.Fluids;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Game.Director;
using Highball.Game.Liquids;

namespace Highball.Content.Tests.Levels;

[Collection("Director")]
public class LiquidsTestLevelTests
{
    [Fact]
    public void TwoLoops_PourJoinedStreams_FillTheGlass_AndStainTheSpoonful()
    {
        // No director of an earlier scene may linger: the stage's stream must use its own.
        GlobalManager.globalManager = null;
        using var rt = new GameRuntime(GameLevels.CreateRegistry());
        var scene = rt.LoadLevelNow(GameLevels.LiquidsTestIndex);
        var director = scene.FindAll<GlobalManager>().Single();
        try
        {
            rt.Frames(100, 0.02f);

            var stream = scene.FindAll<Sosp>().Single();
            Assert.True(stream.star);
            var body = Assert.Single(director.waterBodyList);
            var renderer = body.GetComponent<SkinnedMeshRenderer>()!;
            // Poured since 0.5 s at three node lengths a second: a tube of several rings.
            Assert.True(renderer.SharedMesh!.VertexCount / stream.waterBodyVerticesRoundInt >= 4);
            renderer.Skin();
            Assert.All(renderer.SkinnedVertices.ToArray(), v => Assert.True(float.IsFinite(v.X + v.Y + v.Z)));

            rt.Frames(200, 0.02f);

            var solver = scene.FindAll<FluidSolver>().Single();
            var spoon = scene.FindAll<StainSIMFluid>().Single();
            Assert.True(solver.ActiveCount > 50);
            int stained = 0;
            foreach (int i in spoon.emitter!.SolverIndices)
            {
                var c = solver.Colors[i];
                Assert.True(c == LiquidsTestLevel.StainColor || c == LiquidsTestLevel.NoStainColor, $"colour {c}");
                if (c == LiquidsTestLevel.StainColor) stained++;
            }

            Assert.True(stained > 10, $"{stained} stained");
            // The spoonful landed in the glass and stays there: above its inner floor, inside its wall.
            var glass = director.LongGlass06!.Transform.Position;
            foreach (int i in spoon.emitter.SolverIndices)
            {
                var p = solver.Positions[i] - glass;
                Assert.True(p.Y > 0.12f && p.Y < 1.5f && MathF.Sqrt(p.X * p.X + p.Z * p.Z) < 0.34f, $"particle {i} at {p} from the glass");
            }

            var water = scene.FindAll<Wobble>().Single(w => w.Name == "GlassWater");
            Assert.True(water.fillAmount > 0.4f);
            var beakerWater = scene.FindAll<Wobble>().Single(w => w.Name == "BeakerWater");
            Assert.NotEqual(0f, beakerWater.wobbleAmountToAddX);

            rt.Frames(450, 0.02f);
            Assert.Equal(2, director.waterBodyList.Count);
            Assert.Equal(0, rt.Log.ExceptionCount);
        }
        finally
        {
            GlobalManager.globalManager = null;
        }
    }
}
