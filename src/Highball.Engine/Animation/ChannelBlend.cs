namespace Highball.Engine.Animation;

/// <summary>How two poses of one animated property mix during a crossfade.</summary>
internal enum ChannelBlend
{
    /// <summary>Component-wise linear mix (floats, colours).</summary>
    Linear,

    /// <summary>Quaternion nlerp along the shorter arc.</summary>
    Rotation,

    /// <summary>Switches from the old to the new value halfway through (active, enabled, bools).</summary>
    Step,
}
