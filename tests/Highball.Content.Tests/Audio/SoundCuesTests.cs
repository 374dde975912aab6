using Highball.Content.Audio;
using Highball.Content.Levels;
using Highball.Content.Reporting;
using Highball.Engine.Replay;
using Highball.Testing;

namespace Highball.Content.Tests.Audio;

/// <summary>The sounds a decorating run raises, heard from outside the game's scripts.</summary>
[Collection("Director")]
public sealed class SoundCuesTests
{
    private static (ulong EndHash, List<string> Heard) Play(int level, bool withMix, bool withCues = true)
    {
        using var player = new LevelPlayer(level, 1f / 60f);
        var heard = new List<string>();
        var audio = player.Runtime.Audio;
        audio.Raised += e => heard.Add(e.Name);
        if (withCues) GameAudio.Attach(player.Runtime);
        if (withMix) GameAudio.LoadSounds(audio);
        var report = player.Runtime.CurrentScene.FindFirst<DirectorRunReport>()!;
        Assert.True(player.PlayUntil(() =>
        {
            if (withMix) Assert.True(audio.Render(player.Runtime.Time.DeltaTime).Length > 0);
            return report.Finished;
        }), $"stuck at step {player.Director.Steps}");
        Assert.Empty(player.Errors);
        return (SceneHash.Compute(player.Runtime.CurrentScene), heard);
    }

    [Fact]
    public void DecoratingRun_RaisesEachStagesSound_InTheOrderOfTheStages()
    {
        var (_, heard) = Play(GameLevels.FullIndex, withMix: false);

        string[] stages =
        [
            SoundNames.PaintButton, SoundNames.SprayHiss, SoundNames.CleanerSweep, SoundNames.SinkWater, SoundNames.GlitterSprinkle,
            SoundNames.StickerPickUp, SoundNames.StickerPress, SoundNames.StickerLand, SoundNames.GlassGlide, SoundNames.SpoonPlop,
            SoundNames.Pour, SoundNames.Praise,
        ];
        var firsts = stages.Select(s => heard.IndexOf(s)).ToArray();
        Assert.All(stages.Zip(firsts), p => Assert.True(p.Second >= 0, $"{p.First} was never raised; heard: {string.Join(", ", heard.Distinct())}"));
        Assert.Equal(firsts.Order(), firsts);
        Assert.Equal(5, heard.Count(h => h == SoundNames.PaintButton));
        Assert.Equal(4, heard.Count(h => h == SoundNames.StickerLand));
        Assert.Equal(1, heard.Count(h => h == SoundNames.Praise));
        Assert.DoesNotContain(SoundNames.Failure, heard);
    }

    [Fact]
    public void Pour_RisesInPitchAsTheGlassFills_AndSprayFollowsTheParticlesInTheAir()
    {
        using var player = new LevelPlayer(GameLevels.ThreeBottlesIndex, 1f / 60f);
        var audio = player.Runtime.Audio;
        GameAudio.Attach(player.Runtime);
        var report = player.Runtime.CurrentScene.FindFirst<DirectorRunReport>()!;
        var pitches = new List<float>();
        var sprayVolumes = new List<float>();
        Assert.True(player.PlayUntil(() =>
        {
            if (audio.TryGetSustained(SoundNames.Pour, out var pour)) pitches.Add(pour.Pitch);
            if (audio.TryGetSustained(SoundNames.SprayHiss, out var spray)) sprayVolumes.Add(spray.Volume);
            return report.Finished;
        }));

        Assert.True(pitches.Count > 30, $"the pour was heard for {pitches.Count} frames");
        Assert.Equal(pitches.Order(), pitches);
        Assert.True(pitches[^1] - pitches[0] > 0.3f, $"pitch {pitches[0]:0.00} -> {pitches[^1]:0.00}");
        // A bottle's first puff is quiet; its full jet is several times louder.
        Assert.True(sprayVolumes.Min() < 0.2f && sprayVolumes.Max() > 0.6f, $"spray {sprayVolumes.Min():0.00}..{sprayVolumes.Max():0.00}");
    }

    [Fact]
    public void FailureRun_EndsOnTheSadTone_WithoutPraise()
    {
        var (_, heard) = Play(GameLevels.FailureIndex, withMix: false);

        Assert.Equal(1, heard.Count(h => h == SoundNames.Failure));
        Assert.DoesNotContain(SoundNames.Praise, heard);
        Assert.True(heard.IndexOf(SoundNames.Pour) < heard.IndexOf(SoundNames.Failure));
    }

    [Fact]
    public void Mixing_NeverChangesTheRun_TheEndSceneHashesAlike()
    {
        var without = Play(GameLevels.ThreeBottlesIndex, withMix: false, withCues: false);
        var cued = Play(GameLevels.ThreeBottlesIndex, withMix: false);
        var mixed = Play(GameLevels.ThreeBottlesIndex, withMix: true);

        Assert.Empty(without.Heard);
        Assert.Equal(without.EndHash, cued.EndHash);
        Assert.Equal(without.EndHash, mixed.EndHash);
        Assert.Equal(cued.Heard, mixed.Heard);
    }
}
