using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Fluids;

namespace Highball.Game.Liquids;

/// <summary>
/// Stains a fluid by contact: every particle the solver reports touching a collider is marked with
/// <see cref="stainColor"/> in its user data (a nonzero w marks it), and once per frame each particle of
/// <see cref="emitter"/> is coloured with its mark, or with <see cref="stainNoColor"/> when it has none.
/// </summary>
public class StainSIMFluid : Engine.SceneGraph.Script
{
    public FluidSolver? solver;
    public FluidEmitter? emitter;
    public Color stainNoColor;
    public Color stainColor;

    private FluidSolver? _subscribed;

    protected override void Start()
    {
        solver!.OnCollision += OnContact;
        _subscribed = solver;
    }

    private void OnContact(FluidSolver from, FluidContactEventArgs e)
    {
        var mark = new Vector4(stainColor.R, stainColor.G, stainColor.B, stainColor.A);
        foreach (var contact in e.Contacts) solver!.SetUserData(contact.ParticleIndex, mark);
    }

    protected override void LateUpdate()
    {
        var fluid = emitter!.Solver!;
        var colors = fluid.Colors;
        foreach (int i in emitter.SolverIndices)
        {
            var u = fluid.GetUserData(i);
            colors[i] = u.W != 0f ? new Color(u.X, u.Y, u.Z, u.W) : stainNoColor;
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribed is not null) _subscribed.OnCollision -= OnContact;
        _subscribed = null;
    }
}
