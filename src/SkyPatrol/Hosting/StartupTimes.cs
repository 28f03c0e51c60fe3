using System.Diagnostics;
using System.Globalization;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Hosting;

/// <summary>
/// Where the time from process start to the interactive menu goes, told in the log once the menu has
/// drawn its first frame: the runtime's own start before the program's first line (Linux, from the
/// process's start time), then each stage the program marks, and the time beyond the boot scene's fixed
/// waits, which are the only part of the start that is there on purpose.
/// </summary>
internal sealed class StartupTimes
{
    /// <summary>The boot scene's fixed waits before the menu, seconds.</summary>
    public const double BootWaits = 2.0;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<(string Stage, double Seconds)> stages = [];
    private double last;
    private bool told;

    public StartupTimes()
    {
        BeforeMain = RuntimeSecondsBeforeMain();
    }

    /// <summary>Seconds from the process starting to the program's first line; 0 where the system does not say.</summary>
    public double BeforeMain { get; }

    /// <summary>Seconds from the process starting until now.</summary>
    public double Elapsed => BeforeMain + clock.Elapsed.TotalSeconds;

    /// <summary>Ends a stage of the start, timed from the end of the one before.</summary>
    public void Mark(string stage)
    {
        var now = clock.Elapsed.TotalSeconds;
        stages.Add((stage, now - last));
        last = now;
    }

    /// <summary>The menu has drawn its first frame: logs the start-up once.</summary>
    public void MenuShown(GameLog log)
    {
        if (told)
        {
            return;
        }

        told = true;
        Mark("boot scene to the menu's first frame");
        var total = Elapsed;
        var parts = string.Join(", ", stages.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Stage} {s.Seconds:0.000} s")));
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Start-up: the menu after {total:0.000} s from the process's start, {total - BootWaits:0.000} s beyond the boot's {BootWaits:0.0} s of waits; runtime before the program {BeforeMain:0.000} s, {parts}."));
    }

    /// <summary>The process's age when the program starts, from /proc on Linux (start time in clock ticks since boot).</summary>
    private static double RuntimeSecondsBeforeMain()
    {
        try
        {
            if (!OperatingSystem.IsLinux())
            {
                return 0;
            }

            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');

            // Field 22 of the line (start time) is the 20th after the command name and state.
            var startTicks = long.Parse(fields[19], CultureInfo.InvariantCulture);
            var uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
            var age = uptime - (startTicks / 100.0);
            return age is >= 0 and < 60 ? age : 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 0;
        }
    }
}
