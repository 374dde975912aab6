namespace Highball.Content.Tests;

/// <summary>Levels that install the process-wide director instance run one at a time.</summary>
[CollectionDefinition("Director", DisableParallelization = true)]
public sealed class DirectorCollection;
