namespace MosaicCrew.Desktop.Hosting;

/// <summary>How this run was asked to start, from the command line.</summary>
public sealed class LaunchOptions
{
    public string? Level { get; init; }
    public string? ProfileDirectory { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames (headless, screenshots, measurements); null runs until closed.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Window size in pixels (the windowed size; full screen takes the monitor's).</summary>
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    /// <summary>The size came from --window: it wins over the placement saved when the window last closed.</summary>
    public bool WindowGiven { get; init; }
    public bool Fullscreen { get; init; }
    public bool Stats { get; init; }
    public string? ContentDirectory { get; init; }
    /// <summary>How the world's edges are smoothed.</summary>
    public EdgeSmoothing Edges { get; init; } = EdgeSmoothing.Filter;
    /// <summary>The edges came from --edges: they win over the player's setting for this run.</summary>
    public bool EdgesGiven { get; init; }
    /// <summary>Run the demo scene of the host instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Fixed frame steps make screenshots and frame-limited runs repeatable.</summary>
    public bool FixedStep => Headless || ScreenshotPath != null;

    /// <summary>Only a played run keeps where its window was: measured and scripted runs leave the player's placement alone.</summary>
    public bool RemembersWindow => Frames == null && !Demo;
}

/// <summary>The filter pass is cheap everywhere; multisampling looks best but only a real GPU affords it.</summary>
public enum EdgeSmoothing { Filter, Multisample, Off }
