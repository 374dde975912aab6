using Highball.Content.Levels;
using Highball.Content.Reporting;
using Highball.Engine.Core;
using Highball.Engine.Input;
using Highball.Engine.Loop;

namespace Highball.Content.Autoplay;

/// <summary>
/// Runs one level headless from its first frame, with the built-in player (or another input source) and a frame
/// time profile, until the level reports its end state or a frame limit passes. Exceptions that escape a frame
/// are caught and returned rather than thrown, so a suite can report them with the frame they happened in.
/// </summary>
public static class Playthrough
{
    public static PlaythroughResult Run(LevelCatalog catalog, int level, int seed, FrameTimeProfile frameTimes, int maxFrames,
        Func<GameRuntime, IInputSource>? input = null)
    {
        using var runtime = new GameRuntime(catalog.ToRegistry(), seed: seed);
        runtime.LoadLevelNow(level);
        var source = input?.Invoke(runtime) ?? new AutoPlayer(runtime);
        runtime.InputSource = source;
        return Continue(runtime, frameTimes, maxFrames, 0);
    }

    /// <summary>Runs frames on an existing runtime until its scene reports the end state or <paramref name="maxFrames"/> more frames pass.</summary>
    public static PlaythroughResult Continue(GameRuntime runtime, FrameTimeProfile frameTimes, int maxFrames, int firstFrameIndex)
    {
        int frames = 0;
        Exception? escaped = null;
        bool hasEndState = false;
        bool finished = false;
        while (frames < maxFrames)
        {
            var report = runtime.CurrentScene.FindFirst<IRunReportSource>();
            hasEndState |= report is not null;
            if (report?.Finished == true)
            {
                finished = true;
                break;
            }

            try
            {
                runtime.Frame(frameTimes.At(firstFrameIndex + frames));
            }
            catch (Exception ex)
            {
                escaped = ex;
                break;
            }

            frames++;
        }

        if (!finished && escaped is null) finished = runtime.CurrentScene.FindFirst<IRunReportSource>()?.Finished == true;
        return new PlaythroughResult(
            frames,
            runtime.Time.Elapsed,
            hasEndState,
            finished,
            runtime.Log.ExceptionCount,
            runtime.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.ToString()).ToList(),
            escaped,
            runtime.InputSource is AutoPlayer p ? $"{p.Taps} taps, {p.Drags} drags, {p.SpacePresses} Space, {p.IdleTaps} idle taps; last: {p.LastAction}" : "");
    }
}
