namespace Highball.Engine.Fluids;

/// <summary>Receives the contacts of one solver step.</summary>
public delegate void FluidContactHandler(FluidSolver solver, FluidContactEventArgs e);
