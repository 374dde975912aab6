namespace Highball.Engine.SceneGraph;

/// <summary>A level under a build index: its name and the builder that fills a fresh scene with it.</summary>
public sealed record LevelDefinition(int BuildIndex, string Name, Action<Scene> Build);
