using System.Numerics;
using Highball.Engine.Fluids;
using Highball.Engine.Physics;
using Highball.Game.Liquids;
using Highball.Testing;
using Color = Highball.Engine.Core.Color;

namespace Highball.Game.Tests.Liquids;

public class StainSIMFluidTests
{
    private static readonly Color Clear = new(0.8f, 0.9f, 1f, 0.5f);
    private static readonly Color Red = new(1f, 0.1f, 0.1f, 1f);

    private sealed class Rig : RuntimeFixture
    {
        public Rig(Color stain)
        {
            var floor = Scene.CreateObject("Glass");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
            var fluid = Scene.CreateObject("Fluid");
            Solver = fluid.AddComponent<FluidSolver>();
            Emitter = fluid.AddComponent<FluidEmitter>();
            Emitter.Solver = Solver;
            Other = Scene.CreateObject("Other").AddComponent<FluidEmitter>();
            Other.Solver = Solver;
            Stain = fluid.AddComponent<StainSIMFluid>();
            Stain.solver = Solver;
            Stain.emitter = Emitter;
            Stain.stainNoColor = Clear;
            Stain.stainColor = stain;
        }

        public FluidSolver Solver { get; }

        public FluidEmitter Emitter { get; }

        public FluidEmitter Other { get; }

        public StainSIMFluid Stain { get; }
    }

    [Fact]
    public void TouchingParticles_TakeTheStain_OthersTheNoStainColour_AndKeepIt()
    {
        using var rig = new Rig(Red);
        rig.Emitter.FillSphere(new Vector3(0, 0.03f, 0), 0.001f);
        rig.Emitter.FillSphere(new Vector3(1, 5f, 1), 0.001f);
        int low = rig.Emitter.SolverIndices[0], high = rig.Emitter.SolverIndices[1];

        rig.Runtime.Frames(3, 0.02f);

        Assert.Equal(Red, rig.Solver.Colors[low]);
        Assert.Equal(Clear, rig.Solver.Colors[high]);
        Assert.Equal(new Vector4(1f, 0.1f, 0.1f, 1f), rig.Solver.GetUserData(low));

        // Lifted away from the glass, it stays stained.
        rig.Solver.Kill(high);
        rig.Runtime.Frames(3, 0.02f);
        Assert.Equal(Red, rig.Solver.Colors[low]);
    }

    [Fact]
    public void StainWithZeroAlpha_NeverShows()
    {
        using var rig = new Rig(new Color(1f, 0f, 0f, 0f));
        rig.Emitter.FillSphere(new Vector3(0, 0.03f, 0), 0.001f);

        rig.Runtime.Frames(3, 0.02f);

        int i = rig.Emitter.SolverIndices[0];
        Assert.NotEmpty(rig.Solver.LastContacts);
        Assert.Equal(Clear, rig.Solver.Colors[i]);
    }

    [Fact]
    public void ParticlesOfAnotherEmitter_AreMarkedButNotColoured()
    {
        using var rig = new Rig(Red);
        rig.Other.FillSphere(new Vector3(0, 0.03f, 0), 0.001f);
        int i = rig.Other.SolverIndices[0];

        rig.Runtime.Frames(3, 0.02f);

        Assert.NotEqual(0f, rig.Solver.GetUserData(i).W);
        Assert.Equal(Color.White, rig.Solver.Colors[i]);
    }

    [Fact]
    public void ParticleBornIntoAStainedSlot_ComesOutUnstained()
    {
        using var rig = new Rig(Red);
        rig.Emitter.FillSphere(new Vector3(0, 0.03f, 0), 0.001f);
        rig.Runtime.Frames(3, 0.02f);
        int old = rig.Emitter.SolverIndices[0];
        rig.Emitter.Clear();

        rig.Emitter.FillSphere(new Vector3(2, 6f, 2), 0.001f);
        rig.Runtime.Frames(1, 0.02f);

        Assert.Equal(old, rig.Emitter.SolverIndices[0]);
        Assert.Equal(Clear, rig.Solver.Colors[old]);
    }
}
