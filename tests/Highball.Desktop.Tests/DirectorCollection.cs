namespace Highball.Desktop.Tests;

/// <summary>
/// Levels that install the process-wide director instance run one at a time, as in the other test projects. The sound
/// test compares two in-process runs byte for byte; in full runs, with games of other tests running beside it in the
/// same process (they draw from one counter of object ids, which orders what is keyed by objects), its second run
/// twice differed from its first in the last bits of a few samples.
/// </summary>
[CollectionDefinition("Director", DisableParallelization = true)]
public sealed class DirectorCollection;
