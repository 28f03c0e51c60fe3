namespace SkyPatrol.Desktop.Hosting;

/// <summary>Whether a window can be opened at all. The window library crashes the process when asked to open one without a display.</summary>
internal static class Display
{
    /// <summary>False on Linux and the BSDs when no X or Wayland display is named in the environment.</summary>
    public static bool Available(Func<string, string?>? env = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }

        env ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }
}
