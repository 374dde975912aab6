namespace Highball.Content.Tests;

/// <summary>Tests that set the director's shared static instance run one at a time.</summary>
[CollectionDefinition("Director", DisableParallelization = true)]
public sealed class DirectorCollection
{
}
