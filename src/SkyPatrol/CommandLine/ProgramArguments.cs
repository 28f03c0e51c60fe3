namespace SkyPatrol.Desktop.CommandLine;

/// <summary>What the command line asked for. Null means "as the settings say" (or "not asked").</summary>
public sealed record ProgramArguments
{
    /// <summary>The scene to start in instead of the game's first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Quit after this many frames (automated runs).</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame drawn as a PNG here.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Read and write the settings at this path instead of the config folder's.</summary>
    public string? SettingsPath { get; init; }

    public int? Width { get; init; }

    public int? Height { get; init; }

    public bool? Fullscreen { get; init; }

    /// <summary>Play this recorded run instead of starting the game.</summary>
    public string? Replay { get; init; }

    /// <summary>With <see cref="Replay"/>: play it with no window and print its fingerprint.</summary>
    public bool Headless { get; init; }

    /// <summary>Play with random input for a while, then quit (robustness runs).</summary>
    public RandomInputRun? RandomInput { get; init; }
}
