/*
 * Brings the open raylib window to a requested size and mode, asking raylib for the current mode
 * on each call instead of remembering it.
 */
using Raylib_cs;
using SkyPatrol.Desktop.Settings;

namespace SkyPatrol.Desktop.Hosting;

/// <summary>Resizes the open window and switches fullscreen (at the monitor's own size). Main thread only.</summary>
internal sealed class RaylibWindowControl : IWindowControl
{
    public void Apply(int width, int height, bool fullscreen)
    {
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        var isFullscreen = Raylib.IsWindowFullscreen();
        // A fullscreen request ignores width and height; when the window is already fullscreen,
        // neither branch runs.
        if (fullscreen && !isFullscreen)
        {
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else if (!fullscreen)
        {
            // Fullscreen ends first, so the size set below applies to the windowed mode.
            if (isFullscreen)
            {
                Raylib.ToggleFullscreen();
            }

            Raylib.SetWindowSize(width, height);
        }
    }
}
