/*
 * Checks two decisions made before a window opens: which window settings the command line
 * replaces, and whether a display is there at all.
 */
using SkyPatrol.Desktop.CommandLine;
using SkyPatrol.Desktop.Hosting;
using SkyPatrol.Desktop.Settings;

namespace SkyPatrol.Tests.Hosting;

public sealed class DesktopProgramTests
{
    [Fact]
    public void TheCommandLineOverridesOnlyTheWindowValuesItNames()
    {
        var settings = new GameSettings();
        // Set to true so that the two calls differ: an option not given leaves it true, while an
        // explicit false turns it off. The calls share one settings object, so the width of 1920
        // from the first must survive the second.
        settings.Window.Fullscreen = true;

        DesktopProgram.ApplyOverrides(settings, new ProgramArguments { Width = 1920 });
        Assert.Equal((1920, 720, true), (settings.Window.Width, settings.Window.Height, settings.Window.Fullscreen));

        DesktopProgram.ApplyOverrides(settings, new ProgramArguments { Height = 1080, Fullscreen = false });
        Assert.Equal((1920, 1080, false), (settings.Window.Width, settings.Window.Height, settings.Window.Fullscreen));
    }

    // Columns: DISPLAY, WAYLAND_DISPLAY, whether a window can be opened (on Linux).
    [Theory]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    public void WithoutADisplayNoWindowIsAttempted(string? x11, string? wayland, bool available)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Passed as a lookup, so the real environment is not read. An empty value counts as no
        // display, just like a missing one.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland };

        Assert.Equal(available, Display.Available(env.GetValueOrDefault));
    }
}
