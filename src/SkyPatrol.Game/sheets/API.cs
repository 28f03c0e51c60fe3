using System.Collections;
using System.Diagnostics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Sdk.Sheets;

namespace SkyPatrol.Game.Sheets;

/// <summary>Reads a published spreadsheet into a data object.</summary>
public static class API
{
    /// <summary>The application name the feed client is created with.</summary>
    public const string ServiceName = "GameDesignData";

    /// <summary>Path of the worksheet feed; {0} is the spreadsheet identifier.</summary>
    public const string WorksheetPath = "/feeds/worksheets/{0}/public/full";

    /// <summary>Message of the error raised when the worksheet feed lists no worksheet.</summary>
    public const string NoWorksheetsMessage = "Please check if spreadsheet is published to web and its ID is OK";

    /// <summary>Start of the information line a failed sync writes.</summary>
    public const string FailurePrefix = "Failed to sync with google data: ";

    /// <summary>Address pattern of the worksheet feed on a service host (a setting); {0} is the spreadsheet identifier.</summary>
    public static string WorksheetQuery(string host) => host.TrimEnd('/') + WorksheetPath;

    /// <summary>
    /// Fetches every worksheet of <paramref name="worksheet"/>'s spreadsheet and hands the sheets to
    /// its <see cref="Worksheet.Parse(Dictionary{string, Sheet})"/>: one request for the worksheet
    /// list, then one per worksheet, one after another, at most <see cref="SheetFeedOptions.MaxWorksheets"/>
    /// of them, all within <see cref="SheetFeedOptions.SyncDeadline"/>. The requests run on a worker thread so the
    /// frame loop keeps going; the data object is touched only on the main thread, once everything
    /// has arrived. Any failure, the data object's own included, is one information line
    /// "Failed to sync with google data: KIND: MESSAGE" and the data object keeps what it had
    /// (or, when its own Parse failed midway, what it changed). Nothing is retried.
    /// The returned routine runs on <paramref name="owner"/>; yield it to wait for the end of the sync.
    /// The feed settings come from the game's <see cref="SheetFeedOptions"/> service (defaults when none is registered).
    /// </summary>
    public static Routine Sync(Behaviour owner, Worksheet worksheet)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(worksheet);
        var options = owner.Game.Services.Get<SheetFeedOptions>() ?? new SheetFeedOptions();
        return owner.StartRoutine(Run(owner.Game.Log, worksheet, options));
    }

    private static IEnumerator Run(GameLog log, Worksheet worksheet, SheetFeedOptions options)
    {
        // Read on the main thread: the worker never touches the data object.
        var spreadsheetId = worksheet.spreadsheetId ?? string.Empty;
        var fetch = new Fetch(options.SyncDeadline);
        _ = Task.Run(() => fetch.Run(spreadsheetId, options, log));
        yield return fetch;

        if (fetch.Error is { } error)
        {
            log.Info(FailureLine(error));
            yield break;
        }

        try
        {
            worksheet.Parse(fetch.Sheets!);
        }
        catch (Exception ex)
        {
            log.Info(FailureLine(ex));
        }
    }

    /// <summary>The failure line; the error's text comes from outside (addresses, titles, server words), so it is escaped and cut.</summary>
    internal static string FailureLine(Exception error) => $"{FailurePrefix}{error.GetType().FullName}: {LogText.Outside(error.Message)}";

    /// <summary>
    /// The worker's part of a sync: the requests and the sheets, or the first error. The main thread
    /// stops waiting at the deadline whatever the worker is doing; the worker's requests are
    /// cancelled then too, and whatever it finds afterwards is dropped.
    /// </summary>
    private sealed class Fetch : IRoutineWait
    {
        private readonly CancellationTokenSource deadline;
        private readonly long deadlineAt;
        private readonly TimeSpan allowed;
        private Dictionary<string, Sheet>? sheets;
        private Exception? error;
        private Dictionary<string, Sheet>? workerSheets;
        private Exception? workerError;
        private volatile bool done;
        private bool settled;

        public Fetch(TimeSpan allowed)
        {
            this.allowed = allowed;
            deadline = new CancellationTokenSource(allowed);
            deadlineAt = Stopwatch.GetTimestamp() + (long)(allowed.TotalSeconds * Stopwatch.Frequency);
        }

        public Dictionary<string, Sheet>? Sheets => sheets;

        public Exception? Error => error;

        /// <summary>Main thread: waits until the worker is done or the deadline has passed, whichever comes first.</summary>
        public bool KeepWaiting
        {
            get
            {
                if (settled)
                {
                    return false;
                }

                if (done)
                {
                    settled = true;
                    sheets = workerSheets;
                    error = workerError;
                    return false;
                }

                if (Stopwatch.GetTimestamp() < deadlineAt)
                {
                    return true;
                }

                // The worker's results are never read from now on.
                settled = true;
                error = TimedOut();
                deadline.Cancel();
                return false;
            }
        }

        public void Run(string spreadsheetId, SheetFeedOptions options, GameLog log)
        {
            var token = deadline.Token;
            try
            {
                using var client = new SheetFeedClient(ServiceName, options);
                // The identifier is data: escaped into one path segment, never able to change the path or query.
                var address = WorksheetQuery(options.Host).Replace("{0}", Uri.EscapeDataString(spreadsheetId), StringComparison.Ordinal);
                var feed = client.QueryWorksheets(address, token);
                if (feed.Count == 0)
                {
                    throw new InvalidOperationException(NoWorksheetsMessage);
                }

                if (feed.Count > options.MaxWorksheets)
                {
                    throw new SheetFeedException($"The spreadsheet lists {feed.Count} worksheets, more than the {options.MaxWorksheets} a sync reads.");
                }

                // Sheets are built here, off the main thread; their header warnings go to the thread-safe log.
                workerSheets = Worksheet.BuildSheets(feed, log, token);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                workerError = TimedOut();
            }
            catch (Exception ex)
            {
                workerError = ex;
            }
            finally
            {
                // The volatile write publishes the two fields above to the main thread.
                done = true;
            }
        }

        private SheetFeedException TimedOut() =>
            new($"The sync did not finish within {allowed.TotalSeconds:0.###} s, twice the time-out of one request.");
    }
}
