namespace Desktop.CommandLine;

/// <summary>What the player (or a test) asked for on the command line.</summary>
public sealed record LaunchOptions
{
    public bool ShowHelp { get; init; }

    /// <summary>Window size when given with --windowed; null keeps the default 1280 × 720.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    public bool FullScreen { get; init; }

    /// <summary>Named scene to open for viewing (only "sandbox" exists for now).</summary>
    public string? Scene { get; init; }

    /// <summary>A window to open once the game has started (e.g. "Window_Setting"), for looking at it.</summary>
    public string? OpenWindow { get; init; }

    /// <summary>Capture the screen into this file after <see cref="Frames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public bool Debug { get; init; }

    /// <summary>The level whose hint and achievement pictures to capture (--capture), or null.</summary>
    public int? CaptureLevel { get; init; }

    /// <summary>--capture all: every level that has a solution file, side by side in runs of their own.</summary>
    public bool CaptureAllLevels { get; init; }

    /// <summary>--one-run with --capture all: the levels one after the other in this one run (a long
    /// session, as the memory benchmark measures it).</summary>
    public bool CaptureInOneRun { get; init; }

    public bool Captures => CaptureLevel != null || CaptureAllLevels;

    /// <summary>The content folder for --capture; null finds it upwards from the program.</summary>
    public string? ContentFolder { get; init; }

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width => WindowSize?.Width ?? DefaultWidth;
    public int Height => WindowSize?.Height ?? DefaultHeight;
}
