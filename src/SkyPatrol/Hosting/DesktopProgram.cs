using SkyPatrol.Desktop.CommandLine;
using SkyPatrol.Desktop.Settings;
using SkyPatrol.Desktop.Wiring;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Hosting;

/// <summary>
/// Runs the game in a window: sets up the log (console and the log file in the data folder), loads
/// the settings, applies the command line, and runs the window until it closes. An error that
/// escapes is logged with its stack and shown in a short message window.
/// </summary>
internal static class DesktopProgram
{
    /// <summary>Exit codes: 0 clean, 1 the game stopped with an error, 2 the command line named something that does not exist.</summary>
    public static int Run(ProgramArguments args)
    {
        var folders = UserFolders.FromEnvironment();
        var log = new GameLog();
        log.AddSink(new ConsoleLogSink());
        using var file = OpenLogFile(folders.LogPath, log);

        var logPath = file?.Path ?? folders.LogPath;
        return CrashGuard.Run(
            () =>
            {
                var settingsPath = args.SettingsPath ?? folders.SettingsPath;
                var settings = SettingsFile.Load(settingsPath, log);
                var savedWindow = DesktopOptionsHost.Copy(settings.Window);
                ApplyOverrides(settings, args);
                log.Info($"Sky Patrol starting: settings {settingsPath}, data {folders.DataDirectory}, log {file?.Path ?? "(console only)"}.");

                // The local services start on the thread pool while the window opens.
                var services = Task.Run(() => LocalServices.StartAsync(settings, log));
                try
                {
                    using var host = new DesktopHost(settings, args, log, folders.DataDirectory, services)
                    {
                        SettingsPath = settingsPath,
                        SavedWindow = savedWindow,
                    };
                    return host.Run();
                }
                finally
                {
                    // After the game has closed: nothing asks the services any more.
                    services.GetAwaiter().GetResult().Dispose();
                }
            },
            log,
            logPath,
            (error, path) => CrashGuard.Tell(error, path, interactive: args.Frames is null));
    }

    /// <summary>The command line wins over the settings file, for this run only.</summary>
    internal static void ApplyOverrides(GameSettings settings, ProgramArguments args)
    {
        if (args.Width is { } w)
        {
            settings.Window.Width = w;
        }

        if (args.Height is { } h)
        {
            settings.Window.Height = h;
        }

        if (args.Fullscreen is { } f)
        {
            settings.Window.Fullscreen = f;
        }
    }

    private static FileLogSink? OpenLogFile(string path, GameLog log)
    {
        try
        {
            var sink = new FileLogSink(path);
            log.AddSink(sink);
            return sink;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not open the log file {path}: {ex.Message}");
            return null;
        }
    }
}
