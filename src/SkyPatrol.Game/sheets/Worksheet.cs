using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Sheets;

namespace SkyPatrol.Game.Sheets;

/// <summary>
/// A data object filled from one published spreadsheet: it names the spreadsheet and, in its
/// <see cref="Parse(Dictionary{string, Sheet})"/>, picks what it needs from the sheets. A stored
/// data asset: one plain instance that lives for the whole run. Main thread only.
/// </summary>
public class Worksheet
{
    /// <summary>Identifier of the published spreadsheet (a setting); empty by default.</summary>
    public string spreadsheetId = string.Empty;

    /// <summary>Receives every sheet of the spreadsheet keyed by worksheet title, in feed order. Does nothing here.</summary>
    public virtual void Parse(Dictionary<string, Sheet> sheets)
    {
    }

    /// <summary>
    /// Builds a sheet for every worksheet of the feed (one cell-feed request each, blocking the
    /// caller) and then calls <see cref="Parse(Dictionary{string, Sheet})"/> once. A failed request,
    /// a worksheet with no cells or a repeated title throws before that call.
    /// </summary>
    public void Parse(WorksheetList feed, GameLog log) => Parse(BuildSheets(feed, log));

    /// <summary>The sheets of a feed, built one after another in feed order; touches no data object, so any thread may run it.</summary>
    internal static Dictionary<string, Sheet> BuildSheets(WorksheetList feed, GameLog log, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(feed);
        var sheets = new Dictionary<string, Sheet>(StringComparer.Ordinal);
        foreach (var record in feed.Worksheets)
        {
            var title = record.Title;
            token.ThrowIfCancellationRequested();
            var sheet = new Sheet(record, log, token);

            // A second worksheet of the same title is refused here.
            sheets.Add(title, sheet);
        }

        return sheets;
    }
}
