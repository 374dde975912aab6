namespace Highball.Engine.SceneGraph;

/// <summary>A script used an object that was destroyed, or a reference the scene did not supply.</summary>
public sealed class MissingReferenceException(string message) : Exception(message);
