namespace Highball.Engine.Particles;

/// <summary>Where particles start and which way they leave, in the emitter's local space.</summary>
public enum EmitterShape
{
    /// <summary>From a disc of radius ShapeRadius at the origin, spreading up to ConeAngle degrees around local +z.</summary>
    Cone,

    /// <summary>From inside a sphere of radius ShapeRadius, outwards from its centre.</summary>
    Sphere,

    /// <summary>From inside a box of BoxSize, along local +z.</summary>
    Box,
}
