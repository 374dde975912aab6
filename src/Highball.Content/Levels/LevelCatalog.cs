using Highball.Engine.SceneGraph;

namespace Highball.Content.Levels;

/// <summary>The game's levels by build index, with what the engine's registry does not know (each level's mode).</summary>
public sealed class LevelCatalog
{
    private readonly SortedDictionary<int, LevelEntry> _entries = [];

    public LevelCatalog Add(LevelEntry entry)
    {
        if (entry.Index < 0) throw new ArgumentOutOfRangeException(nameof(entry), "Build indices start at 0.");
        if (!_entries.TryAdd(entry.Index, entry))
        {
            throw new ArgumentException($"Build index {entry.Index} is already taken by '{_entries[entry.Index].Name}'.", nameof(entry));
        }

        return this;
    }

    public LevelCatalog Add(int index, string name, int mode, Action<Scene> build) => Add(new LevelEntry(index, name, mode, build));

    /// <summary>Entries in build-index order.</summary>
    public IEnumerable<LevelEntry> Entries => _entries.Values;

    public int Count => _entries.Count;

    public bool TryGet(int index, out LevelEntry entry) => _entries.TryGetValue(index, out entry!);

    /// <summary>The engine's registry of the same levels, for <c>GameRuntime</c> loading by build index.</summary>
    public LevelRegistry ToRegistry()
    {
        var registry = new LevelRegistry();
        foreach (var e in _entries.Values) registry.Add(e.Index, e.Name, e.Build);
        return registry;
    }
}
