using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Hosting;

/// <summary>
/// The last line of defence of the program: an exception that escapes the game is written to the
/// log with its stack, the player is told in a short message (a small window, or one line on the
/// console without a display), and the program ends with exit code 1. An exception that ends a
/// worker thread is handed to the main thread, which stops the game the same way (closing the
/// saved state, which writes what is pending) and shows the same message; when the main thread
/// does not take it within <see cref="WorkerHandOff"/>, the worker logs it and ends the program
/// itself, still with exit code 1. Background tasks nobody waited on are only logged.
/// </summary>
internal static class CrashGuard
{
    public const int ErrorExit = 1;

    /// <summary>How long a failed worker thread waits for the main thread to stop the game.</summary>
    public static readonly TimeSpan WorkerHandOff = TimeSpan.FromSeconds(10);

    private static Guard? current;

    /// <param name="body">The program; returns its exit code.</param>
    /// <param name="tell">Shows the player the short message (the exception and the log file's path).</param>
    /// <param name="exit">Ends the process after a worker thread's crash; the runtime's exit when null.</param>
    /// <param name="handOff">How long a failed worker waits for the main thread; <see cref="WorkerHandOff"/> when null.</param>
    public static int Run(Func<int> body, GameLog log, string logPath, Action<Exception, string> tell, Action<int>? exit = null, TimeSpan? handOff = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(tell);

        // A worker thread's crash ends the process as soon as its handler returns; the game has been
        // closed by then (or could not be), so this is the one place that ends it directly.
#pragma warning disable RS0030
        var guard = new Guard(log, logPath, exit ?? Environment.Exit, handOff ?? WorkerHandOff);
#pragma warning restore RS0030
        void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
        {
            var error = e.ExceptionObject as Exception ?? new InvalidOperationException($"A worker thread failed with {e.ExceptionObject}");
            if (e.IsTerminating)
            {
                WorkerFailed(error);
            }
            else
            {
                log.Error($"Unhandled exception on a worker thread: {error}");
            }
        }

        void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
        {
            log.Error($"A background task failed and nothing waited for it: {e.Exception}");
            e.SetObserved();
        }

        current = guard;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
        try
        {
            return body();
        }
        catch (Exception ex)
        {
            var error = ex is WorkerThreadFailedException worker ? worker.InnerException! : ex;
            log.Error($"Sky Patrol stopped because of an error: {error}");
            log.Error($"Sky Patrol stopped: {Summary(error)}. The details are in {logPath}.");
            try
            {
                tell(error, logPath);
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
            guard.Done.Set();
            current = null;
        }
    }

    /// <summary>
    /// Called on a worker thread whose exception will end the process: logs it, hands it to the main
    /// thread (see <see cref="ThrowIfWorkerFailed"/>), waits for the game to stop, then ends the program.
    /// </summary>
    internal static void WorkerFailed(Exception error)
    {
        var guard = current;
        if (guard is null)
        {
            return;
        }

        guard.Log.Error($"Unhandled exception on a worker thread: {error}");
        Interlocked.CompareExchange(ref guard.Failure, error, null);
        if (!guard.Done.Wait(guard.HandOff))
        {
            guard.Log.Error($"Sky Patrol stopped: {Summary(error)}. The details are in {guard.LogPath}.");
        }

        guard.Exit(ErrorExit);
    }

    /// <summary>The main thread calls this once a frame: a worker thread's crash stops the game from here.</summary>
    public static void ThrowIfWorkerFailed()
    {
        if (current?.Failure is { } failure)
        {
            throw new WorkerThreadFailedException(failure);
        }
    }

    /// <summary>The player's message: the crash window where a display is, else nothing more (the log line above is on the console).</summary>
    public static void Tell(Exception error, string logPath, bool interactive) => NoticeWindow.Show(
        "Sky Patrol stopped because of an error.",
        [Summary(error), "The details are in the log file:", logPath],
        interactive);

    /// <summary>"Type: message" on one line.</summary>
    public static string Summary(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return $"{error.GetType().Name}: {error.Message}".ReplaceLineEndings(" ");
    }

    private sealed class Guard(GameLog log, string logPath, Action<int> exit, TimeSpan handOff)
    {
        public readonly ManualResetEventSlim Done = new();

        public Exception? Failure;

        public GameLog Log { get; } = log;

        public string LogPath { get; } = logPath;

        public Action<int> Exit { get; } = exit;

        public TimeSpan HandOff { get; } = handOff;
    }

    /// <summary>Carries a worker thread's exception to the main thread.</summary>
    private sealed class WorkerThreadFailedException(Exception inner) : Exception("A worker thread failed.", inner);
}
