using Highball.Engine.SceneGraph;

namespace Highball.Content.Levels;

/// <summary>
/// One level of the game: its build index, name, the run it plays (<see cref="Mode"/>: 0 decorating with the
/// player, 1 automatic spray run, 2 failure run) and the builder that fills a fresh scene with it.
/// </summary>
public sealed record LevelEntry(int Index, string Name, int Mode, Action<Scene> Build);
