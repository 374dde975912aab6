namespace Highball.Engine.Animation;

/// <summary>The type of value a <see cref="ValueTrack"/> produces.</summary>
internal enum ValueKind
{
    Float,
    Color,
    Bool,
}
