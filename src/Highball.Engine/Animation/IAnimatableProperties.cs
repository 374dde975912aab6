using Highball.Engine.Core;

namespace Highball.Engine.Animation;

/// <summary>
/// A component whose named properties clips can drive (a renderer's material floats and colours). The first
/// component on the bound object that implements this receives the clip's material tracks.
/// </summary>
public interface IAnimatableProperties
{
    /// <summary>Sets a float property; false when the property does not exist.</summary>
    bool TrySetAnimatedFloat(string property, float value);

    /// <summary>Sets a colour property; false when the property does not exist.</summary>
    bool TrySetAnimatedColor(string property, Color value);
}
