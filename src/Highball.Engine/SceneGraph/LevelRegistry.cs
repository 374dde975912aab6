/*
 * Maps build indices to level definitions: Add fills the map and returns the registry for
 * chaining, and All yields the levels by ascending index because the dictionary is sorted.
 */
namespace Highball.Engine.SceneGraph;

/// <summary>The levels of the game by build index.</summary>
public sealed class LevelRegistry
{
    private readonly SortedDictionary<int, LevelDefinition> _levels = [];

    public LevelRegistry Add(int buildIndex, string name, Action<Scene> build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), "Build indices start at 0.");
        // TryAdd leaves the existing entry in place on a duplicate, so the message can name the
        // level that holds the index.
        if (!_levels.TryAdd(buildIndex, new LevelDefinition(buildIndex, name, build)))
        {
            throw new ArgumentException($"Build index {buildIndex} is already taken by '{_levels[buildIndex].Name}'.", nameof(buildIndex));
        }

        return this;
    }

    public IEnumerable<LevelDefinition> All => _levels.Values;

    public int Count => _levels.Count;

    public bool TryGet(int buildIndex, out LevelDefinition level) => _levels.TryGetValue(buildIndex, out level!);
}
