using Highball.Content.Audio;
using Highball.Engine.Audio;

namespace Highball.Content.Tests.Audio;

/// <summary>The game's synthesised sounds: each one sounds, is as long as it should be, soft, and seamless when it loops.</summary>
public sealed class SoundRecipesTests
{
    private static readonly SoundBank Bank = MakeBank();

    private static SoundBank MakeBank()
    {
        var bank = new SoundBank();
        SoundRecipes.AddTo(bank);
        return bank;
    }

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in typeof(SoundNames).GetFields().Select(f => (string)f.GetValue(null)!)) data.Add(name);
        return data;
    }

    private static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (float v in x) sum += v * v;
        return Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Event_MixesANonSilentBuffer_OfTheClipsLength(string name)
    {
        Assert.True(Bank.TryGet(name, out var clip), $"{name} is not in the bank");
        var audio = new AudioService();
        SoundRecipes.AddTo(audio.Bank);
        int frames = clip.Samples.Length;

        var mix = clip.Loops ? Sustained(audio, name, frames) : OneShot(audio, name, frames);

        Assert.True(Rms(mix) > 0.005, $"{name} is silent (rms {Rms(mix):0.0000})");
        if (!clip.Loops)
        {
            Assert.InRange(clip.Seconds, 0.03, 2.0);
            Assert.Equal(0, audio.VoiceCount);
            Assert.All(audio.Mix(100).ToArray(), s => Assert.Equal(0f, s));
        }
    }

    private static float[] OneShot(AudioService audio, string name, int frames)
    {
        audio.Play(new SoundEvent(name));
        return audio.Mix(frames).ToArray();
    }

    private static float[] Sustained(AudioService audio, string name, int frames)
    {
        var all = new List<float>();
        for (int done = 0; done < frames; done += 735)
        {
            if (name == SoundNames.Music) audio.SustainMusic(name);
            else audio.Sustain(new SoundEvent(name));
            all.AddRange(audio.Mix(735).ToArray());
        }

        return [.. all];
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_IsSoft_AndHasLittleEnergyInTheHarshTopBand(string name)
    {
        Bank.TryGet(name, out var clip);
        var x = clip!.Samples;

        Assert.True(x.Max(MathF.Abs) <= 0.5f, $"{name} peaks at {x.Max(MathF.Abs):0.00}");
        var top = Synth.HighPass(Synth.HighPass(Synth.HighPass((float[])x.Clone(), 10_000f), 10_000f), 10_000f);
        double ratio = Rms(top) / Rms(x);
        Assert.True(ratio < 0.1, $"{name}: {ratio:P1} of its level is above 10 kHz");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Loop_RunsFromItsEndIntoItsStart_WithoutAStep(string name)
    {
        Bank.TryGet(name, out var clip);
        if (!clip!.Loops) return;
        var x = clip.Samples;
        // The seam's jump is no larger than the clip's own largest steps between neighbours.
        float seam = MathF.Abs(x[0] - x[^1]);
        var steps = Enumerable.Range(1, x.Length - 1).Select(i => MathF.Abs(x[i] - x[i - 1])).Order().ToArray();
        Assert.True(seam <= steps[(int)(steps.Length * 0.999)], $"{name}: the seam jumps {seam:0.0000}");
    }

    [Fact]
    public void EveryEffectAtOnce_AtFullVolume_StaysBelowFullScale()
    {
        var audio = new AudioService();
        SoundRecipes.AddTo(audio.Bank);
        float peak = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            foreach (var name in audio.Bank.Names)
            {
                if (name == SoundNames.Music) audio.SustainMusic(name, 2f);
                else if (audio.Bank.TryGet(name, out var c) && c.Loops) audio.Sustain(new SoundEvent(name, 2f));
                else if (frame % 10 == 0) audio.Play(new SoundEvent(name, 2f));
            }

            foreach (float s in audio.Mix(735)) peak = MathF.Max(peak, MathF.Abs(s));
        }

        Assert.True(peak < 1f, $"peak {peak}");
        Assert.True(peak > 0.5f, "the limiter had work to do");
    }

    [Fact]
    public void Sounds_AreTheSameEveryTimeTheyAreMade()
    {
        var again = MakeBank();
        foreach (var name in Bank.Names)
        {
            Bank.TryGet(name, out var a);
            again.TryGet(name, out var b);
            Assert.Equal(a!.Samples, b!.Samples);
        }
    }
}
