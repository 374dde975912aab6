using System.Numerics;

namespace Highball.Engine.Audio;

/// <summary>
/// A request to hear a sound: the clip's name in the bank, a gain (1 = as recorded), a playback rate (1 = as
/// recorded, 2 = an octave up and twice as short) and where in the world it comes from (null: centred).
/// </summary>
public readonly record struct SoundEvent(string Name, float Volume = 1f, float Pitch = 1f, Vector3? Position = null);
