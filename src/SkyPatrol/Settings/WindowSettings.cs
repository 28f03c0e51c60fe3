namespace SkyPatrol.Desktop.Settings;

/// <summary>The game window: size in pixels, fullscreen, and the frame cap.</summary>
public sealed class WindowSettings
{
    public const int MinimumWidth = 320;

    public const int MinimumHeight = 200;

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Fullscreen { get; set; }

    /// <summary>Frames per second at most; 0 runs uncapped.</summary>
    public int FrameCap { get; set; } = 60;
}
