namespace Highball.Content.Tests.Reliability;

/// <summary>Whole levels start the game's director, whose shared instance is process-wide: they run one at a time.</summary>
[CollectionDefinition("Director", DisableParallelization = true)]
public sealed class DirectorCollection;
