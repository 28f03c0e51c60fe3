namespace SkyPatrol.Desktop.Settings;

/// <summary>The game window: size in pixels, fullscreen, the frame cap, and the antialiasing.</summary>
public sealed class WindowSettings
{
    public const int MinimumWidth = 320;

    public const int MinimumHeight = 200;

    /// <summary>The largest width or height the settings take.</summary>
    public const int MaximumSize = 16384;

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Fullscreen { get; set; }

    /// <summary>Frames per second at most; 0 runs uncapped.</summary>
    public int FrameCap { get; set; } = 60;

    /// <summary>
    /// Smoothing of the scene's edges: "off", "2x", "4x", or "auto" (4x to begin with, stepping down
    /// while the frames of a newly loaded scene miss the frame cap).
    /// </summary>
    public string Antialiasing { get; set; } = "auto";
}
