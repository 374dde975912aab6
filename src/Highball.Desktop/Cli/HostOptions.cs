namespace Highball.Desktop.Cli;

/// <summary>What the command line asked for, validated.</summary>
public sealed record HostOptions
{
    public int Level { get; init; }

    public bool ListLevels { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames to run, or null to run until the window closes (windowed) or the run finishes (headless).</summary>
    public int? Frames { get; init; }

    /// <summary>Fixed frame time in seconds, or null for real elapsed time.</summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>Real elapsed frame time even headless, where the default is a fixed 1/60 s.</summary>
    public bool RealTime { get; init; }

    public int Seed { get; init; } = 12345;

    public bool Autoplay { get; init; }

    /// <summary>Absolute path of the PNG to write from the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Absolute path of the JSON run report written at exit.</summary>
    public string? ReportPath { get; init; }

    /// <summary>No vsync and no frame cap, so the measured frame rate is the renderer's own.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Type names of components (behaviours) switched off whenever a level loads.</summary>
    public IReadOnlyList<string> DisabledComponents { get; init; } = [];
    /// <summary>Absolute path of the replay file to write at exit.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Absolute path of the replay file to play back.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Start in fullscreen (windowed only).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The first window's size in pixels, or null to fit the monitor.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The replay file, read and checked before the run starts.</summary>
    public Engine.Replay.ReplayFile? Replay { get; init; }

    /// <summary>Absolute path of the WAV file the run's mixed sound is written to.</summary>
    public string? AudioOutPath { get; init; }

    /// <summary>The window starts silent.</summary>
    public bool Mute { get; init; }

    /// <summary>Absolute path of the CSV of every frame's times, streamed during the run.</summary>
    public string? FrameTimesPath { get; init; }

    /// <summary>Absolute path of the SVG plot of the frame times written at exit.</summary>
    public string? PlotPath { get; init; }

    /// <summary>Absolute path of the animated picture (.gif or .mp4) of the window's frames.</summary>
    public string? CapturePath { get; init; }

    /// <summary>Every n-th frame goes into the capture.</summary>
    public int CaptureEvery { get; init; } = 2;

    /// <summary>The capture's frames are scaled down to at most this width.</summary>
    public int CaptureWidth { get; init; } = Diagnostics.RunCapture.MaxWidth;

    /// <summary>The frame-time overlay shows from the first frame.</summary>
    public bool Overlay { get; init; }
}
