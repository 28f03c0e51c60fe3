using SkyPatrol.Desktop.Settings;

namespace SkyPatrol.Desktop.Hosting;

/// <summary>The settings a run starts with (the command line applied), and the window section as the file has it.</summary>
internal sealed record StartingSettings(GameSettings Settings, WindowSettings Saved);
