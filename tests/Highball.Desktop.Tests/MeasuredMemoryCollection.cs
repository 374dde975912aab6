namespace Highball.Desktop.Tests;

/// <summary>
/// Tests that read the process's heap run alone: another test allocating at the same time would show up as growth.
/// </summary>
[CollectionDefinition("Measured memory", DisableParallelization = true)]
public sealed class MeasuredMemoryCollection;
