using System.Numerics;

namespace Highball.Engine.Tests.Fluids;

public class SettledPoolTests
{
    private const float Half = 0.25f;

    [Fact]
    public void Column_CollapsesIntoAPoolAsDeepAsItsVolumeFillsTheFloor()
    {
        using var f = new FluidFixture();
        f.Box(Half, 1.2f);
        float r = f.Solver.ParticleRadius;
        // A 6 × 20 × 6 column of 720 particles standing in the middle of the 0.5 m × 0.5 m floor.
        var ids = f.Block(new Vector3(-5f * r, r + 0.01f, -5f * r), 6, 20, 6);

        f.Steps(200);

        var p = ids.Select(i => f.Solver.Positions[i]).ToArray();
        Assert.Equal(ids.Count, f.Solver.ActiveCount);
        Assert.All(p, q => Assert.True(MathF.Abs(q.X) < Half && MathF.Abs(q.Z) < Half && q.Y > 0f, $"{q} outside the box"));
        // The column has spread over the whole floor: each quarter holds a quarter of it.
        foreach (var quarter in p.GroupBy(q => (q.X > 0f, q.Z > 0f))) Assert.InRange(quarter.Count(), 0.2f * p.Length, 0.3f * p.Length);
        Assert.True(ids.Average(i => f.Solver.Velocities[i].Length()) < 0.06f, "still moving");

        // Each particle fills one rest cell, (2r)³: 720 of them cover the floor 0.36 m deep, so at rest density the
        // centres' mean height is half that and the top layer's centres sit a radius below it. The solve yields a
        // quarter under the pool's weight (two density iterations per substep), never more, and never swells.
        float depth = ids.Count * MathF.Pow(2f * r, 3) / (4f * Half * Half);
        var heights = p.Select(q => q.Y).Order().ToArray();
        float mean = heights.Average(), upper = heights[(int)(heights.Length * 0.9f)];
        Assert.InRange(mean, 0.7f * depth / 2f, 1.05f * depth / 2f);
        Assert.InRange(upper, 0.7f * (depth - r), 1.05f * (depth - r));
        // The heights the solver settled to before its passes were sorted, split and widened.
        Assert.Equal(0.13912f, mean, 1e-3f);
        Assert.Equal(0.25510f, upper, 2e-3f);
    }
}
