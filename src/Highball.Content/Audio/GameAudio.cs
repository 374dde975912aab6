using Highball.Engine.Audio;
using Highball.Engine.Loop;
using Highball.Engine.SceneGraph;

namespace Highball.Content.Audio;

/// <summary>Hooks the game's sounds to a runtime: every scene it loads gets its <see cref="SoundCues"/>.</summary>
public static class GameAudio
{
    /// <summary>
    /// Adds the cues to the current scene and to every scene loaded later; a new scene fades out the old one's
    /// effects (the music plays on). The sounds themselves are made by <see cref="LoadSounds"/>, only when
    /// something will hear them.
    /// </summary>
    public static void Attach(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.CurrentScene is { } current) AddCues(current, runtime.Audio);
        runtime.SceneLoaded += scene =>
        {
            runtime.Audio.StopEffects();
            AddCues(scene, runtime.Audio);
        };
    }

    /// <summary>Makes every sound into the service's bank (tens of milliseconds; once per run).</summary>
    public static void LoadSounds(AudioService audio)
    {
        if (audio.Bank.Count == 0) SoundRecipes.AddTo(audio.Bank);
    }

    private static void AddCues(Scene scene, AudioService audio) => scene.GetOrAddSystem(s => new SoundCues(s, audio));
}
