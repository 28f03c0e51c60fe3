using SkyPatrol.Desktop.CommandLine;
using SkyPatrol.Desktop.Rendering;
using SkyPatrol.Desktop.Settings;
using SkyPatrol.Desktop.Wiring;
using SkyPatrol.Game.Content;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Desktop.Hosting;

/// <summary>
/// Runs the game in a window: takes the data folder for this copy of the game (a second copy says
/// so and quits before it touches anything there), sets up the log (console and the log file in the
/// data folder), loads the settings, applies the command line, and runs the window until it closes.
/// An error that escapes, on the main thread or a worker thread, is logged with its stack and shown
/// in a short message window.
/// </summary>
internal static class DesktopProgram
{
    /// <summary>What a second copy of the game on the same data folder tells the player.</summary>
    public const string AlreadyRunning = "Sky Patrol is already running";

    /// <summary>
    /// Exit codes: 0 clean (also for a second copy that found the game already running), 1 the game
    /// stopped with an error, 2 the command line named something that does not exist.
    /// </summary>
    public static int Run(ProgramArguments args)
    {
        var startup = new StartupTimes();
        var dataFolder = UserPaths.DataFolder;
        var log = new GameLog();
        log.AddSink(new ConsoleLogSink());
        using var folderLock = DataFolderLock.Take(dataFolder);
        if (folderLock.Outcome == DataFolderLock.LockOutcome.HeldByAnother)
        {
            log.Warning($"{AlreadyRunning} on the data folder {dataFolder}; this copy quits without touching it.");
            NoticeWindow.Show(AlreadyRunning + ".", "Switch to the window that is open, or close it first.", interactive: args.Frames is null);
            return 0;
        }

        var logPath = Path.Combine(dataFolder, UserPaths.LogFileName);
        using var file = OpenLogFile(logPath, log);
        if (folderLock.Outcome == DataFolderLock.LockOutcome.Unavailable)
        {
            log.Warning($"The data folder {dataFolder} cannot be locked ({folderLock.Problem}); a second copy of the game would not be noticed.");
        }

        return CrashGuard.Run(
            () =>
            {
                // The sounds and the interface fonts need nothing of the settings or the game: they are made
                // beside everything that follows (finding the faces alone asks fontconfig twice).
                var sounds = ShellObjects.SoundsAhead.Start();
                var fonts = FontRaster.Start();
                var settingsPath = args.SettingsPath ?? Path.Combine(UserPaths.ConfigFolder, SettingsFile.FileName);
                var settings = SettingsFile.Load(settingsPath, log);
                var savedWindow = DesktopOptionsHost.Copy(settings.Window);
                ApplyOverrides(settings, args);
                log.Info($"Sky Patrol starting: settings {settingsPath}, data {dataFolder}, log {file?.Path ?? "(console only)"}.");
                startup.Mark("data folder, log and settings");

                // The local services start on the thread pool while the window opens.
                var services = Task.Run(() => LocalServices.StartAsync(settings, log));
                try
                {
                    using var host = new DesktopHost(settings, args, log, dataFolder, services)
                    {
                        SettingsPath = settingsPath,
                        SavedWindow = savedWindow,
                        Startup = startup,
                        Sounds = sounds,
                        Fonts = fonts,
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
            file?.Path ?? logPath,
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
