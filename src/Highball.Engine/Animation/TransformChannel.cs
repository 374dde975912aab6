namespace Highball.Engine.Animation;

/// <summary>The transform value a <see cref="TransformAxisBinding"/> writes.</summary>
internal enum TransformChannel
{
    LocalPosition,
    LocalScale,
}
