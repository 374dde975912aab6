namespace Highball.Engine.Core;

/// <summary>One key of a <see cref="AnimationCurve"/>: a value at a time with incoming and outgoing slopes.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
