using System.Numerics;
using Highball.Desktop.Rendering;

namespace Highball.Desktop.Tests.Rendering;

public sealed class CutFadeTests
{
    [Fact]
    public void SmoothMoves_NeverFade()
    {
        var fade = new CutFade();
        // A fast but continuous glide: 1.2 units a frame for a second.
        for (int i = 0; i < 60; i++) Assert.Equal(0f, fade.Update(new Vector3(1.2f * i, 0f, 0f), 1f / 60f));
    }

    [Fact]
    public void AJump_DipsAtOnce_AndClearsWithinTheDuration()
    {
        var fade = new CutFade();
        fade.Update(Vector3.Zero, 1f / 60f);
        float first = fade.Update(new Vector3(5f, 0f, 0f), 1f / 60f);
        Assert.Equal(CutFade.Peak, first);
        float previous = first;
        int frames = 0;
        while (previous > 0f)
        {
            float next = fade.Update(new Vector3(5f, 0f, 0f), 1f / 60f);
            Assert.True(next < previous, "the veil must clear steadily");
            previous = next;
            frames++;
        }

        Assert.InRange(frames, (int)(CutFade.Duration * 60f) - 1, (int)(CutFade.Duration * 60f) + 1);
    }

    [Fact]
    public void AfterReset_TheFirstViewOfANewSceneIsNoJump()
    {
        var fade = new CutFade();
        fade.Update(Vector3.Zero, 1f / 60f);
        fade.Reset();
        Assert.Equal(0f, fade.Update(new Vector3(40f, 0f, 0f), 1f / 60f));
    }
}
