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
                // The sounds, the interface fonts and the sound device need nothing of the settings or the game:
                // they are made beside everything that follows (finding the faces alone asks fontconfig twice).
                var sounds = ShellObjects.SoundsAhead.Start();
                var fonts = FontRaster.Start();
                var device = Audio.RaylibAudioBackend.OpenDeviceAhead();
                var settingsPath = args.SettingsPath ?? Path.Combine(UserPaths.ConfigFolder, SettingsFile.FileName);

                // The window opens on its own section of the file, read alone in a few milliseconds, while the
                // whole file is read on a worker (the JSON serialiser's first use is some 30 ms).
                var windowAhead = SettingsFile.PeekWindow(settingsPath);
                if (windowAhead is not null)
                {
                    ApplyOverrides(windowAhead, args);
                }

                startup.Mark("data folder, log and the window's settings");
                var starting = Task.Run(() =>
                {
                    var settings = SettingsFile.Load(settingsPath, log);
                    var saved = DesktopOptionsHost.Copy(settings.Window);
                    ApplyOverrides(settings, args);
                    log.Info($"Sky Patrol starting: settings {settingsPath}, data {dataFolder}, log {file?.Path ?? "(console only)"}, frame cap {settings.Window.FrameCap}.");
                    return new StartingSettings(settings, saved);
                });

                // The local services start on the thread pool, once the settings are read, while the window opens.
                var services = starting.ContinueWith(
                    t => LocalServices.StartAsync(t.GetAwaiter().GetResult().Settings, log),
                    CancellationToken.None,
                    TaskContinuationOptions.None,
                    TaskScheduler.Default).Unwrap();
                try
                {
                    using var host = new DesktopHost(starting, args, log, dataFolder, services)
                    {
                        SettingsPath = settingsPath,
                        WindowAhead = windowAhead,
                        Startup = startup,
                        Sounds = sounds,
                        Fonts = fonts,
                        AudioDevice = device,
                    };
                    return host.Run();
                }
                finally
                {
                    // After the game has closed: nothing asks the services any more. Settings that could not
                    // be read at all started none, and their error is the one already on its way out.
                    if (!starting.IsFaulted)
                    {
                        services.GetAwaiter().GetResult().Dispose();
                    }
                }
            },
            log,
            file?.Path ?? logPath,
            (error, path) => CrashGuard.Tell(error, path, interactive: args.Frames is null));
    }

    /// <summary>The command line wins over the settings file, for this run only.</summary>
    internal static void ApplyOverrides(GameSettings settings, ProgramArguments args) => ApplyOverrides(settings.Window, args);

    /// <summary>The command line's window values over the file's.</summary>
    internal static void ApplyOverrides(WindowSettings window, ProgramArguments args)
    {
        if (args.Width is { } w)
        {
            window.Width = w;
        }

        if (args.Height is { } h)
        {
            window.Height = h;
        }

        if (args.Fullscreen is { } f)
        {
            window.Fullscreen = f;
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
