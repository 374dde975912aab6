using Highball.Content.Levels;
using Xunit.Abstractions;

namespace Highball.Desktop.Tests.Window;

/// <summary>
/// The decorating level's room comes from the renderer's cached image while the camera breathes through its lens,
/// the resting glass from its cached images, and the picture is the one drawn without the caches: a run is recorded
/// without them and replayed with them, so both end in the same state.
/// </summary>
public sealed class StaticLayerWindowTests(ITestOutputHelper output)
{
    public static TheoryData<string, int, string> Moments => new()
    {
        // The paint stage, a bottle's stroke landing on the front of the glass: its images are shaded again only where
        // the stroke reaches, the rest of them (the far wall's inside all of it) stays as drawn before.
        { "a stroke on the front, the images touched up", 156, "touch-up" },
        // The cleaning stage, the resting camera's breath at its highest (intro 72 frames, then a 240-frame loop that
        // peaks halfway), so the picture is slid by its whole breath over the cached room. The glass rests between
        // the brush's strokes while the stirring stick's ring twirls inside it, in front of the far wall and behind
        // the near one: the glass's images go back in two passes, showing it through the one and hiding the other.
        { "the ring inside the resting glass", 432, "two passes" },
        // The glitter stage's first frames at rest after the glide back from the sink: the glass's images are drawn in
        // parts from frame 1024, the far wall's four first; at 1028 the outside one is a quarter drawn, and the
        // outside surfaces are shaded as usual over the far wall's image meanwhile.
        { "the glass at rest again, its far wall from its image", 1028, "two passes" },
        // Later in the glitter stage, pieces come to rest on and round the glass and join the room, which is drawn
        // again: the glass's images, drawn over the room before, go back in two passes and hide what now lies in
        // front of them by the picture's depth; the next frame shades them again where the pieces joined.
        { "pieces joining the room, the glass from its older images", 1053, "two passes" },
        // The sticker stage: nothing moves near the glass, whose images go back in one pass; glitter rests on it and
        // in it, and hides what lies behind it only as the room's depth says.
        { "the resting glass with nothing moving near", 1300, "one pass" },
    };

    [SkippableTheory]
    [MemberData(nameof(Moments))]
    public void WhileTheCameraRests_TheRoomAndTheGlassComeFromTheirImages_AndLookAsIfDrawnAgain(string moment, int frames, string way)
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the window tests need a virtual X screen.");
        var dir = Directory.CreateTempSubdirectory("highball-layer-").FullName;
        try
        {
            string recording = Path.Combine(dir, "run.replay");
            var drawn = Play(layer: false, ["--level", GameLevels.FullIndex.ToString(), "--autoplay", "--frames", frames.ToString(), "--fixed-dt", "0.0166667", "--record", recording]);
            var cached = Play(layer: true, ["--replay", recording]);

            output.WriteLine($"{moment}: camera images from the layer {cached.LayerImages} with it, {drawn.LayerImages} without");
            output.WriteLine($"glass from its images {cached.GlassImages} times, {cached.OnePass} of them in one pass; touched up {cached.TouchUps} times, carried onto a redrawn room {cached.Carried} times");
            Assert.Equal((0, 0, 0), (drawn.LayerImages, drawn.GlassImages, drawn.TouchUps));
            // All but the intro (72 frames), the settling frames and the moments the camera truly moves.
            Assert.True(cached.LayerImages > frames / 2, $"the layer made only {cached.LayerImages} of {frames} images");
            // The glass rests for stretches between strokes.
            Assert.True(cached.GlassImages > frames / 5, $"the glass came from its images only {cached.GlassImages} times");
            int used = way switch
            {
                "one pass" => cached.OnePass,
                "touch-up" => cached.TouchUps,
                _ => cached.GlassImages - cached.OnePass,
            };
            Assert.True(used > 0, $"the glass never went back the way this moment is about ({way})");

            int differing = ShowcaseRuns.PixelsDiffering(drawn.Rgb, cached.Rgb, levels: 8);

            // A room slid by the wrong amount differs along every edge of the wall and the table, a glass put back
            // without its depth over everything inside or in front of it (thousands of pixels); what remains is edge
            // pixels the two projections round differently.
            output.WriteLine($"pixels differing by more than 8 levels: {differing}");
            Assert.True(differing < 300, $"{differing} pixels differ between the cached and the drawn picture");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void TheFirstStagesGlass_ComesFromItsImages_SoonAfterTheCameraFirstRests()
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the window tests need a virtual X screen.");
        // The glass rests all through the intro's travel (73 frames). The camera's first room image is drawn at frame
        // 74 and used from then on; the glass's images are drawn in eight parts over frames 75 to 82, each before the
        // frame's picture, and from 82 on the glass comes from them whole. Making that first room image must not
        // forget how long the glass has rested: it would then be shaded as usual until it had rested as long again,
        // its images begun at frame 82.
        var shot = ShowcaseRuns.PlayDecoratingToShot(84, environment: new Dictionary<string, string> { ["HIGHBALL_DYNAMIC_RESOLUTION"] = "0" });
        int glassImages = shot.Report.GetProperty("glassImageFrames").GetInt32();
        output.WriteLine($"frames with the glass from its images: {glassImages}");
        Assert.Equal(84 - 81, glassImages);
    }

    [SkippableFact]
    public void ARoomDrawnInHalvesAfterASmallerTravel_IsTheRoomDrawnWhole()
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the window tests need a virtual X screen.");
        // Every travelling view one step smaller: the intro's travel ends at frame 74, whose room is drawn in two
        // halves over that frame and the next, both still at the travelling size, and used from frame 76 on.
        ShowcaseRuns.Shot Play(bool layer) => ShowcaseRuns.PlayDecoratingToShot(78, environment: new Dictionary<string, string>
        {
            ["HIGHBALL_STATIC_LAYER"] = layer ? "1" : "0",
            ["HIGHBALL_DYNAMIC_RESOLUTION"] = "force",
        });

        var cached = Play(layer: true);
        var drawn = Play(layer: false);
        Assert.True(cached.Report.GetProperty("staticLayerFrames").GetInt32() > 0, "the room never came from its cached image");
        int differing = ShowcaseRuns.PixelsDiffering(cached.Rgb, drawn.Rgb, levels: 8);

        // An upper half never drawn leaves the top of the room empty: tens of thousands of pixels.
        output.WriteLine($"pixels differing by more than 8 levels: {differing}");
        Assert.True(differing < 300, $"{differing} pixels differ between the cached and the drawn picture");
    }

    [SkippableTheory]
    // The cleaning stage's first frames, the brush come to the glass; and glitter pieces come to rest by the glass.
    // Either way the room is drawn again for the same view, in the frame before, only round what changed.
    [InlineData(414)]
    [InlineData(1114)]
    public void ARoomDrawnAgainOnlyRoundWhatChanged_IsTheRoomDrawnWhole(int frames)
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the window tests need a virtual X screen.");
        ShowcaseRuns.Shot Play(bool partial) => ShowcaseRuns.PlayDecoratingToShot(frames, environment: new Dictionary<string, string>
        {
            ["HIGHBALL_PARTIAL_ROOM"] = partial ? "1" : "0",
            ["HIGHBALL_DYNAMIC_RESOLUTION"] = "0",
        });

        var partial = Play(partial: true);
        var whole = Play(partial: false);
        int Partial(ShowcaseRuns.Shot shot) => shot.Report.GetProperty("partialRoomFrames").GetInt32();
        output.WriteLine($"rooms drawn only round their change: {Partial(partial)} with the switch on, {Partial(whole)} off");
        Assert.True(Partial(partial) > 0, "the room was never drawn again only round a change");
        Assert.Equal(0, Partial(whole));
        int differing = ShowcaseRuns.PixelsDiffering(partial.Rgb, whole.Rgb, levels: 8);

        // A box that missed part of a change leaves a piece of the drawing before, stale. Copies of one mesh (the
        // glints, glitter) are drawn merged, sorted by their nearest: when they change, a pixel where two surfaces
        // meet at one depth may go to the other outside the box too, and the glow spreads that by a level or so.
        output.WriteLine($"pixels differing by more than 8 levels: {differing}");
        Assert.True(differing <= 3, $"{differing} pixels differ between the room drawn round its change and drawn whole");
    }

    private static (byte[] Rgb, int LayerImages, int GlassImages, int OnePass, int TouchUps, int Carried) Play(bool layer, string[] run)
    {
        var shot = ShowcaseRuns.PlayToShot([.. run, "--window", "540x960"], new Dictionary<string, string> { ["HIGHBALL_STATIC_LAYER"] = layer ? "1" : "0" });

        Assert.True(shot.Code == 0, shot.Log);
        int Count(string key) => shot.Report.TryGetProperty(key, out var n) ? n.GetInt32() : -1;
        return (shot.Rgb, Count("staticLayerFrames"), Count("glassImageFrames"), Count("glassOnePassFrames"), Count("glassTouchUpFrames"), Count("glassCarriedFrames"));
    }
}
