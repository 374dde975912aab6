namespace Highball.Engine.Fluids;

/// <summary>The contacts of the solver's last step, in the order they were found. Valid only during the event.</summary>
public sealed class FluidContactEventArgs(IReadOnlyList<FluidContact> contacts) : EventArgs
{
    public IReadOnlyList<FluidContact> Contacts { get; } = contacts;
}
