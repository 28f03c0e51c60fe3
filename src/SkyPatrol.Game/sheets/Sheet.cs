using System.Collections;
using System.Globalization;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Sheets;

namespace SkyPatrol.Game.Sheets;

/// <summary>
/// One worksheet as a table read by row and by column name: the header is the topmost row the
/// feed lists any cell in, the grid holds the rows under it from the leftmost listed column, and
/// the sheet is the sequence of its rows that hold anything. Complete when the constructor
/// returns and never changed afterwards.
/// </summary>
public sealed class Sheet : IEnumerable<Row>
{
    /// <summary>Most grid slots a sheet allocates; a feed whose cells span more is refused.</summary>
    internal const long MaxGridCells = 4_000_000;

    internal readonly string title;

    /// <summary>Normalised column name to grid column.</summary>
    internal readonly Dictionary<string, int> header = new(StringComparer.Ordinal);

    /// <summary>[data row, column]; null where the feed listed no cell, distinct from an empty text.</summary>
    internal readonly string?[,] cells;

    internal readonly bool[] validRows;

    internal readonly List<Row> rows = [];

    private readonly GameLog log;

    /// <summary>Fetches the worksheet's cell feed (blocking the caller for the request) and builds the sheet.</summary>
    /// <param name="log">Where header and column warnings go.</param>
    public Sheet(WorksheetRecord worksheet, GameLog log)
        : this(worksheet, log, CancellationToken.None)
    {
    }

    /// <summary>As above; <paramref name="token"/> stops the cell-feed request (the sync's deadline).</summary>
    internal Sheet(WorksheetRecord worksheet, GameLog log, CancellationToken token)
        : this(worksheet.Title, worksheet.QueryCells(token).Cells, log)
    {
    }

    /// <summary>Builds the sheet from cell records already fetched, walked twice in order.</summary>
    internal Sheet(string title, IReadOnlyList<CellRecord> records, GameLog log)
    {
        this.title = title;
        this.log = log;

        var minRow = int.MaxValue;
        var minCol = int.MaxValue;
        var maxRow = 0;
        var maxCol = 0;
        for (var i = 0; i < records.Count; i++)
        {
            var r = (int)records[i].Row;
            var c = (int)records[i].Column;
            minRow = Math.Min(minRow, r);
            minCol = Math.Min(minCol, c);
            maxRow = Math.Max(maxRow, r);
            maxCol = Math.Max(maxCol, c);
        }

        if (records.Count == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(records), $"Worksheet {title} lists no cells, so it has no header row.");
        }

        var dataRows = maxRow - minRow;
        var columns = maxCol - minCol + 1;
        if ((long)dataRows * columns > MaxGridCells)
        {
            throw new ArgumentOutOfRangeException(nameof(records), $"Worksheet {title} spans {dataRows + 1} rows by {columns} columns, more than a sheet holds.");
        }

        cells = new string?[dataRows, columns];
        validRows = new bool[dataRows];

        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var c = (int)record.Column - minCol;
            if ((int)record.Row == minRow)
            {
                var name = Normalise(record.Value);
                if (name.Length == 0)
                {
                    Warning("Empty column name", record.Title);
                }
                else if (!header.TryAdd(name, c))
                {
                    // The column met first keeps the name.
                    Warning("Duplicate column name", record.Title);
                }
            }
            else
            {
                var r = (int)record.Row - minRow - 1;
                cells[r, c] = record.Value;
                if (record.Value.Length > 0)
                {
                    validRows[r] = true;
                }
            }
        }

        for (var r = 0; r < validRows.Length; r++)
        {
            if (validRows[r])
            {
                rows.Add(new Row(this, r));
            }
        }
    }

    public string Title => title;

    /// <summary>
    /// The cell text of a data row under a column name (matched after normalising), or null when
    /// the feed did not list that cell. An unknown column logs "No column" with the normalised name
    /// on every call and gives null. <paramref name="row"/> must be a row index of this sheet.
    /// </summary>
    public string? GetCell(int row, string columnName)
    {
        var key = Normalise(columnName);
        if (header.TryGetValue(key, out var column))
        {
            return cells[row, column];
        }

        Warning("No column " + key);
        return null;
    }

    /// <summary>
    /// Groups consecutive rows under a key column: each row with a non-empty key opens a category
    /// and the following rows without one join it; rows before the first key belong to none.
    /// Builds new categories on every call.
    /// </summary>
    public IEnumerable<Category> GetCategories(string column)
    {
        var categories = new List<Category>();
        var current = new List<Row>();
        foreach (var row in rows)
        {
            if (row.ParseString(column).Length > 0)
            {
                if (current.Count > 0)
                {
                    categories.Add(new Category(current));
                    current.Clear();
                }

                current.Add(row);
            }
            else if (current.Count > 0)
            {
                current.Add(row);
            }
        }

        if (current.Count > 0)
        {
            categories.Add(new Category(current));
        }

        return categories;
    }

    /// <summary>Logs the warning "[title] error"; the title comes from the feed, so it is escaped and cut (<see cref="LogText.Outside"/>).</summary>
    public void Warning(string error) => log.Warning($"[{LogText.Outside(title)}] {error}");

    /// <summary>Logs the warning "[title] error: cell", title and cell escaped and cut.</summary>
    public void Warning(string error, string cell) => log.Warning($"[{LogText.Outside(title)}] {error}: {LogText.Outside(cell)}");

    public IEnumerator<Row> GetEnumerator() => rows.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Lower-cased by the current culture, with every space (U+0020) removed; tabs and other white space stay.</summary>
    internal static string Normalise(string name) => name.ToLower(CultureInfo.CurrentCulture).Replace(" ", string.Empty, StringComparison.Ordinal);
}
