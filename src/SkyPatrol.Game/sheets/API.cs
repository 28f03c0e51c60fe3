using System.Collections;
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
    /// list, then one per worksheet, one after another. The requests run on a worker thread so the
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
        var fetch = new Fetch();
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

    internal static string FailureLine(Exception error) => $"{FailurePrefix}{error.GetType().FullName}: {error.Message}";

    /// <summary>The worker's part of a sync: the requests and the sheets, or the first error.</summary>
    private sealed class Fetch : IRoutineWait
    {
        private volatile bool done;

        public Dictionary<string, Sheet>? Sheets { get; private set; }

        public Exception? Error { get; private set; }

        public bool KeepWaiting => !done;

        public void Run(string spreadsheetId, SheetFeedOptions options, GameLog log)
        {
            try
            {
                using var client = new SheetFeedClient(ServiceName, options);
                // The identifier is data: escaped into one path segment, never able to change the path or query.
                var address = WorksheetQuery(options.Host).Replace("{0}", Uri.EscapeDataString(spreadsheetId), StringComparison.Ordinal);
                var feed = client.QueryWorksheets(address);
                if (feed.Count == 0)
                {
                    throw new InvalidOperationException(NoWorksheetsMessage);
                }

                // Sheets are built here, off the main thread; their header warnings go to the thread-safe log.
                Sheets = Worksheet.BuildSheets(feed, log);
            }
            catch (Exception ex)
            {
                Error = ex;
            }
            finally
            {
                done = true;
            }
        }
    }
}
