using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Hosting;

/// <summary>
/// The last line of defence of the program: an exception that escapes the game is written to the
/// log with its stack, the player is told in a short message (a small window, or one line on the
/// console without a display), and the program ends with exit code 1. Exceptions of worker threads
/// and of background tasks nobody waited on are logged with their stacks too. The saved state is
/// not touched on this path: every write to it was durable when it returned, and nothing is written here.
/// </summary>
internal static class CrashGuard
{
    public const int ErrorExit = 1;

    /// <param name="body">The program; returns its exit code.</param>
    /// <param name="tell">Shows the player the short message (the exception and the log file's path).</param>
    public static int Run(Func<int> body, GameLog log, string logPath, Action<Exception, string> tell)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(tell);

        void OnUnhandled(object? sender, UnhandledExceptionEventArgs e) =>
            log.Error($"Unhandled exception on a worker thread: {e.ExceptionObject}");

        void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
        {
            log.Error($"A background task failed and nothing waited for it: {e.Exception}");
            e.SetObserved();
        }

        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
        try
        {
            return body();
        }
        catch (Exception ex)
        {
            log.Error($"Sky Patrol stopped because of an error: {ex}");
            log.Error($"Sky Patrol stopped: {Summary(ex)}. The details are in {logPath}.");
            try
            {
                tell(ex, logPath);
            }
            catch (Exception shown)
            {
                log.Error($"The error message could not be shown: {shown.Message}");
            }

            return ErrorExit;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
            TaskScheduler.UnobservedTaskException -= OnUnobserved;
        }
    }

    /// <summary>The player's message: the crash window where a display is, else nothing more (the log line above is on the console).</summary>
    public static void Tell(Exception error, string logPath, bool interactive)
    {
        if (Display.Available())
        {
            CrashWindow.Show(error, logPath, interactive);
        }
    }

    /// <summary>"Type: message" on one line.</summary>
    public static string Summary(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return $"{error.GetType().Name}: {error.Message}".ReplaceLineEndings(" ");
    }
}
