namespace Highball.Game.Tests;

/// <summary>Tests that install the process-wide director instance run one at a time.</summary>
[CollectionDefinition("Director", DisableParallelization = true)]
public sealed class DirectorCollection;
