using System.Numerics;
using Highball.Engine.Audio;

namespace Highball.Engine.Tests.Audio;

/// <summary>The mixer behind the audio service: lengths, fades, panning, limits, settings and repeatability.</summary>
public sealed class AudioServiceTests
{
    private const int Length = 1000;

    // A constant-level clip: whatever reaches the output is easy to attribute to it.
    private static AudioService Service(bool loops = false, float level = 0.5f)
    {
        var audio = new AudioService();
        audio.Bank.Add("tone", new SoundClip(Enumerable.Repeat(level, Length).ToArray(), loops));
        audio.Bank.Add("music", new SoundClip(Enumerable.Repeat(level, Length).ToArray(), loops: true));
        return audio;
    }

    private static float[] Left(ReadOnlySpan<float> stereo)
    {
        var left = new float[stereo.Length / 2];
        for (int i = 0; i < left.Length; i++) left[i] = stereo[2 * i];
        return left;
    }

    private static int LastAudible(float[] samples) => Array.FindLastIndex(samples, s => MathF.Abs(s) > 1e-6f);

    public static readonly TheoryData<float, int> Pitches = new()
    {
        { 1f, Length },
        { 2f, Length / 2 },
        { 0.5f, Length * 2 },
    };

    [Theory]
    [MemberData(nameof(Pitches))]
    public void OneShot_SoundsForItsLengthOverItsPitch_ThenEnds(float pitch, int expected)
    {
        var audio = Service();
        audio.Play(new SoundEvent("tone", 1f, pitch));

        var left = Left(audio.Mix(Length * 3));

        Assert.InRange(LastAudible(left) + 1, expected - 1, expected + 1);
        Assert.All(left[..(expected - 1)], s => Assert.True(s > 0.1f));
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void Sustained_LoopsWhileSustained_AndFadesOutWithinAFifthOfASecondOnceNot()
    {
        var audio = Service(loops: true);
        for (int frame = 0; frame < 5; frame++)
        {
            audio.Sustain(new SoundEvent("tone"));
            var left = Left(audio.Mix(Length));
            // Well past the clip's own length it still plays at full level.
            if (frame > 0) Assert.All(left, s => Assert.Equal(0.5f * AudioMixer.Headroom, s, 1e-4f));
        }

        var after = Left(audio.Mix(AudioFormat.SampleRate / 5));

        Assert.True(after[0] > 0.3f, "the fade starts from where the sound was");
        Assert.True(LastAudible(after) < after.Length - 1, "silent before the fifth of a second is over");
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void Raised_OncePerUnbrokenSustain_AndForEveryOneShot_EvenWithoutAClip()
    {
        var audio = Service(loops: true);
        var raised = new List<string>();
        audio.Raised += e => raised.Add(e.Name);

        for (int i = 0; i < 3; i++)
        {
            audio.Sustain(new SoundEvent("tone"));
            audio.Mix(10);
        }

        audio.Mix(10);
        audio.Sustain(new SoundEvent("tone"));
        audio.Play(new SoundEvent("unknown"));
        audio.Play(new SoundEvent("unknown"));

        Assert.Equal(["tone", "tone", "unknown", "unknown"], raised);
    }

    [Fact]
    public void Position_ToTheListenersRight_IsLouderOnTheRight_AndNeverOnlyThere()
    {
        var audio = Service();
        audio.SetListener(Vector3.Zero, Vector3.UnitX);
        audio.Play(new SoundEvent("tone", 1f, 1f, new Vector3(10f, 0f, 0f)));

        var mix = audio.Mix(10);

        Assert.True(mix[1] > mix[0] * 1.5f);
        Assert.True(mix[0] > 0f);
    }

    [Fact]
    public void ManyLoudSoundsAtOnce_StayBelowFullScale_AndTheVoicesStayBounded()
    {
        var audio = Service(level: 1f);
        for (int i = 0; i < 100; i++) audio.Play(new SoundEvent("tone", 2f));
        audio.SustainMusic("music", 2f);

        var mix = audio.Mix(Length);

        Assert.True(audio.VoiceCount <= AudioMixer.MaxVoices);
        Assert.All(mix.ToArray(), s => Assert.True(MathF.Abs(s) < 1f));
        Assert.True(MathF.Round(mix[0] * short.MaxValue) <= short.MaxValue);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.6f, -0.6f)]
    [InlineData(0.9f, 0.85f)]
    [InlineData(100f, 0.99997f)]
    [InlineData(float.MaxValue, 0.99997f)]
    public void Limit_IsUnityBelowTheKnee_AndBoundedAbove(float x, float expected)
    {
        Assert.Equal(expected, AudioMixer.Limit(x), 0.02f);
        Assert.Equal(-AudioMixer.Limit(x), AudioMixer.Limit(-x));
        Assert.True(AudioMixer.Limit(x * 1.01f) >= AudioMixer.Limit(x) || x <= 0f);
    }

    [Fact]
    public void Settings_ScaleEffectsAndMusicApart()
    {
        var audio = Service(loops: true);
        audio.Settings.SoundVolume = 0f;
        audio.Settings.MusicVolume = float.NaN;
        audio.Sustain(new SoundEvent("tone"));
        Assert.All(audio.Mix(100).ToArray(), s => Assert.Equal(0f, s));

        audio.Settings.MusicVolume = 5f;
        Assert.Equal(1f, audio.Settings.MusicVolume);
        audio.SustainMusic("music");
        audio.Sustain(new SoundEvent("tone"));
        var left = Left(audio.Mix(2000));
        Assert.Equal(0.5f * AudioMixer.Headroom, left[^1], 1e-4f);
    }

    [Fact]
    public void SameEventsAndFrameTimes_GiveTheSameSamples_AndTheClockOwesNoSampleOverARun()
    {
        float[] Run()
        {
            var audio = Service(loops: true);
            var all = new List<float>();
            float[] frameTimes = [1f / 60f, 0.05f, 0.0166667f, 0.1f, 1f / 144f];
            for (int f = 0; f < 200; f++)
            {
                if (f % 7 == 0) audio.Play(new SoundEvent("tone", 0.8f, 1f + f % 3 * 0.25f, new Vector3(f % 5 - 2, 0, 0)));
                if (f % 50 < 30) audio.Sustain(new SoundEvent("music", 0.5f, 1.1f));
                all.AddRange(audio.Render(frameTimes[f % frameTimes.Length]).ToArray());
            }

            return all.ToArray();
        }

        var a = Run();
        Assert.Equal(a, Run());
        double seconds = 40 * (1.0 / 60 + 0.05 + 0.0166667 + 0.1 + 1.0 / 144);
        Assert.InRange(a.Length / 2, (int)(seconds * AudioFormat.SampleRate) - 1, (int)(seconds * AudioFormat.SampleRate) + 1);
    }

    [Theory]
    [InlineData(0.0166667, 1200, 882_001)]
    [InlineData(0.02, 50, 44_100)]
    [InlineData(1.0 / 3.0, 3, 44_100)]
    [InlineData(-1.0, 10, 0)]
    [InlineData(double.NaN, 10, 0)]
    public void Clock_CarriesTheFraction(double seconds, int frames, long expected)
    {
        var clock = new AudioClock();
        long total = 0;
        for (int i = 0; i < frames; i++) total += clock.Advance(seconds);
        Assert.InRange(total, expected - 1, expected);
    }
}
