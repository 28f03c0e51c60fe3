/*
 * Checks what CrashGuard does with errors from three places: the guarded body, a lost background
 * task and a worker thread. Most tests call CrashGuard.Run in this process with a body, a log and
 * a callback that stands for telling the player, then look at the exit code, the log and the saved
 * state. One test starts the real program without a display and reads its exit code, console and
 * log file. The stores and logs on disk live in temporary folders, and a store is reopened after
 * the run to see what was really written.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using SkyPatrol.Desktop.Hosting;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Tests.Hosting;

public sealed class CrashGuardTests
{
    [Fact]
    public void AnErrorEscapingAFrameIsLoggedWithItsStackThePlayerIsToldAndTheSavedStateKeepsEveryWrite()
    {
        using var folder = new TempFolder();
        var logPath = folder.File("skypatrol.log");
        var storePath = folder.File("progress.db");
        // This store is closed before the run, so the 120 is on disk and the 121 written later
        // must replace it.
        using (var before = SavedState.Open(storePath, new GameLog()))
        {
            before.SetInt("PoliceTotal_Money", 120);
        }

        var told = new List<(Exception, string)>();
        int code;
        // The sink is closed at the end of this block, before the log file is read below.
        using (var sink = new FileLogSink(logPath))
        {
            var log = new GameLog();
            log.AddSink(sink);
            code = CrashGuard.Run(
                () =>
                {
                    // Declared before the game, so when the exception unwinds the body the game is
                    // disposed first and the store it writes to last.
                    using var store = SavedState.Open(storePath, log);
                    using var game = new GameInstance(new GameOptions { Log = log, Store = store });
                    game.Scenes.Register("Broken", static _ => ThrowFromDeepInside());
                    // Nothing here saves explicitly after this write, so finding 121 afterwards
                    // shows that a crash soon after a write does not lose it.
                    game.Store.SetInt("PoliceTotal_Money", 121);
                    game.Scenes.Load("Broken");
                    game.Frame(1f / 60f);
                    return 0;
                },
                log,
                logPath,
                (error, path) => told.Add((error, path)));
        }

        Assert.Equal(CrashGuard.ErrorExit, code);
        var (shown, shownPath) = Assert.Single(told);
        Assert.Equal("the city ran out of roads", shown.Message);
        Assert.Equal(logPath, shownPath);

        var text = File.ReadAllText(logPath);
        Assert.Contains("Sky Patrol stopped because of an error: System.InvalidOperationException: the city ran out of roads", text, StringComparison.Ordinal);
        // The throwing method is marked against inlining; otherwise its name could be missing from
        // the stack trace.
        Assert.Contains($"at {typeof(CrashGuardTests).FullName}.{nameof(ThrowFromDeepInside)}", text, StringComparison.Ordinal);
        Assert.Contains($"Sky Patrol stopped: InvalidOperationException: the city ran out of roads. The details are in {logPath}.", text, StringComparison.Ordinal);

        using var after = SavedState.Open(storePath, new GameLog());
        Assert.Equal(121, after.GetInt("PoliceTotal_Money"));
    }

    [Fact]
    public void ABackgroundTaskThatFailsUnwatchedIsLoggedAndTheGameGoesOn()
    {
        var log = new GameLog();
        // Used both to end the wait early and to recognise the failure by its text, since other
        // entries may be in the log.
        bool Logged() => log.Entries.Any(e => e.Message.Contains("the poster feed went away", StringComparison.Ordinal));
        var code = CrashGuard.Run(
            () =>
            {
                // The failure is reported when the lost task is collected, once it has failed.
                var task = FailInTheBackground();
                var clock = System.Diagnostics.Stopwatch.StartNew();
                // Collection has no fixed moment, so the body polls until the entry appears and
                // gives up after ten seconds, which then fails the log check below.
                while (!Logged() && clock.Elapsed < TimeSpan.FromSeconds(10))
                {
                    if (Finished(task))
                    {
                        // An unobserved task exception is raised by a finalizer, so a collection
                        // alone is not enough: the finalizers must also have run before the log is
                        // looked at again.
                        GC.Collect();
                        GC.WaitForPendingFinalizers();
                    }

                    Thread.Sleep(5);
                }

                return 0;
            },
            log,
            "skypatrol.log",
            static (_, _) => throw new InvalidOperationException("nothing to tell"));

        // 0 is the body's own return value, so the failed task neither ended the run nor changed
        // its result.
        Assert.Equal(0, code);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("A background task failed", StringComparison.Ordinal) && e.Message.Contains("the poster feed went away", StringComparison.Ordinal));
    }

    [Fact]
    public async Task WithoutADisplayTheProgramEndsWithTheErrorExitAndTheLogNamesTheCause()
    {
        // The display variables removed below decide this only on Linux; on other systems the test
        // passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TempFolder();
        var program = Path.Combine(AppContext.BaseDirectory, "SkyPatrol.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("5");
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Both folders point into the temporary one, so the child leaves the user's own files
        // alone and its log is at a known path.
        start.Environment["SKYPATROL_CONFIG_DIR"] = folder.File("config");
        start.Environment["SKYPATROL_DATA_DIR"] = folder.File("data");

        using var process = Process.Start(start)!;
        // Reading of the error stream starts before output is awaited. If one pipe were left
        // unread, the child could fill it and block, and never exit.
        var errors = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(CrashGuard.ErrorExit, process.ExitCode);
        var log = File.ReadAllText(Path.Combine(folder.File("data"), "skypatrol.log"));
        Assert.Contains("Sky Patrol stopped because of an error: System.InvalidOperationException: There is no display", log, StringComparison.Ordinal);
        Assert.Contains("at SkyPatrol.Desktop.Hosting.DesktopHost.OpenWindow(", log, StringComparison.Ordinal);
        // The await applies to the errors alone and the output is then appended, so the message
        // may appear on either stream.
        Assert.Contains("Sky Patrol stopped: InvalidOperationException", await errors + output, StringComparison.Ordinal);
    }

    // Columns: whether the main thread is in its frame loop to take the worker's crash.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWorkerThreadCrashIsLoggedShownLikeAMainThreadOneAndEndsTheProgramWithTheErrorExit(bool mainThreadLooping)
    {
        using var folder = new TempFolder();
        var storePath = folder.File("progress.db");
        var log = new GameLog();
        var told = new List<Exception>();
        var exits = new List<int>();
        // Assigned inside the body but kept out here, so the test can join the thread after the
        // run has returned.
        Thread? worker = null;
        var code = CrashGuard.Run(
            () =>
            {
                using var store = SavedState.Open(storePath, log);
                store.SetInt("PoliceTotal_Money", 1500);

                // What the runtime's handler does when a thread ends with an exception.
                worker = new Thread(() => CrashGuard.WorkerFailed(new InvalidOperationException("the radio tower fell")));
                worker.Start();
                var waited = Stopwatch.StartNew();
                // Ends as soon as the worker is done, so the ten seconds are only a limit. In the
                // looping case the rethrown error leaves the loop earlier.
                while (waited.Elapsed < TimeSpan.FromSeconds(10) && worker.IsAlive)
                {
                    if (mainThreadLooping)
                    {
                        // Brings the worker's error onto this thread, where it leaves the body
                        // like an error of the main thread and gives Run its error exit.
                        CrashGuard.ThrowIfWorkerFailed(); // once a frame
                    }

                    Thread.Sleep(5);
                }

                return 0;
            },
            log,
            "skypatrol.log",
            (error, _) => told.Add(error),
            exits.Add,
            handOff: TimeSpan.FromMilliseconds(mainThreadLooping ? 10_000 : 200));
        // The worker may still be running when Run returns. Joining it makes sure the exit list
        // has its final content before it is compared.
        worker!.Join();

        // The exit callback only records the code, so the test process lives on. Exactly one
        // request is expected, whether or not the main thread took the error.
        Assert.Equal([CrashGuard.ErrorExit], exits);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Unhandled exception on a worker thread: System.InvalidOperationException: the radio tower fell", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Message == "Sky Patrol stopped: InvalidOperationException: the radio tower fell. The details are in skypatrol.log.");
        // When the main thread does not poll, the body simply returns 0, so neither the code nor
        // the callback is checked for that case.
        if (mainThreadLooping)
        {
            Assert.Equal(CrashGuard.ErrorExit, code);
            Assert.Equal("the radio tower fell", Assert.Single(told).Message);
        }

        using var after = SavedState.Open(storePath, new GameLog());
        Assert.Equal(1500, after.GetInt("PoliceTotal_Money"));
    }

    /// <summary>
    /// Kept out of line so that it has a frame of its own in the stack trace the log must show.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowFromDeepInside() => throw new InvalidOperationException("the city ran out of roads");

    /// <summary>
    /// A task that has failed and that nobody holds any more. It runs on this thread, so no pool
    /// thread keeps a reference to it after it ends, and the collector can always take it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Task> FailInTheBackground()
    {
        // RunSynchronously stores the exception in the task and does not throw it here. Nothing
        // awaits the task or reads its exception, so the failure stays unobserved.
        var task = new Task(static () => throw new IOException("the poster feed went away"));
        task.RunSynchronously();
        return new WeakReference<Task>(task);
    }

    /// <summary>
    /// A task already collected counts as finished. The strong reference from TryGetTarget lives
    /// only in this call, which is why it must not be inlined: held in the polling loop, it could
    /// keep the task from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Finished(WeakReference<Task> task) => !task.TryGetTarget(out var t) || t.IsCompleted;
}
