namespace Velmorra.CommandLine;

/// <summary>Everything the command line can say, parsed and checked.</summary>
public sealed record LaunchOptions
{
    public string? DataDirectory { get; init; }

    /// <summary>Extra content roots, used before the built-in one.</summary>
    public IReadOnlyList<string> ContentRoots { get; init; } = [];

    public string? Scene { get; init; }

    public bool Windowed { get; init; }

    public bool Fullscreen { get; init; }

    public int? Width { get; init; }

    public int? Height { get; init; }

    public int? Seed { get; init; }

    /// <summary>Exit after this many frames (desktop).</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame as PNG before exiting (desktop).</summary>
    public string? ScreenshotPath { get; init; }

    public bool Headless { get; init; }

    /// <summary>Show the frame overlay from the start (desktop; F3 toggles it).</summary>
    public bool Overlay { get; init; }

    /// <summary>"fast" (the default) or "plain": every light on every pixel, the yardstick (desktop).</summary>
    public string? RenderPath { get; init; }

    /// <summary>Save the benchmark path's fixed views through both render paths here, then exit (desktop).</summary>
    public string? PathViewsDirectory { get; init; }

    /// <summary>Mix what the game plays into this stereo 48 kHz WAV file (headless or in the window).</summary>
    public string? AudioCapture { get; init; }

    // Automation mode (headless).
    public double Seconds { get; init; }

    public double FrameTime { get; init; } = 0.02;

    /// <summary>--dt was given: in the window every frame then steps and is paced by it.</summary>
    public bool FrameTimeGiven { get; init; }

    public string? InputFile { get; init; }

    public IReadOnlyList<string> Watches { get; init; } = [];

    public string? ReportFile { get; init; }

    /// <summary>"ACT/MODE/DIFFICULTY", e.g. "0/STANDARD_MODE/2".</summary>
    public string? Select { get; init; }

    /// <summary>How the simulated ad network misbehaves: "fail", "skip", "never answer" or "answer twice".</summary>
    public string? AdFault { get; init; }
}
