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
/// <para>
/// Memory follows the listed cells, never their spread: the grid keeps only the cells the feed
/// lists (one map entry each, looked up by data row and column), so a single cell at column
/// 4,000,000 or row 2,000,000,000 costs what any other cell costs. A sheet takes at most
/// <see cref="MaxCells"/> listed cells; the count is checked before anything is allocated.
/// Row and column numbers run up to 2,147,483,647, as the feed reader accepts them.
/// </para>
/// </summary>
public sealed class Sheet : IEnumerable<Row>
{
    /// <summary>Most listed cells a sheet takes; a feed listing more is refused before the sheet allocates anything.</summary>
    public const int MaxCells = 200_000;

    internal readonly string title;

    /// <summary>Normalised column name to grid column.</summary>
    internal readonly Dictionary<string, int> header = new(StringComparer.Ordinal);

    internal readonly List<Row> rows = [];

    /// <summary>Listed data cells by <see cref="Key"/>; a cell that is not here was not listed, distinct from an empty text.</summary>
    private readonly Dictionary<long, string> cells;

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
        if (records.Count == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(records), $"Worksheet {LogText.Outside(title)} lists no cells, so it has no header row.");
        }

        if (records.Count > MaxCells)
        {
            throw new ArgumentOutOfRangeException(nameof(records), $"Worksheet {LogText.Outside(title)} lists {records.Count} cells, more than the {MaxCells} a sheet takes.");
        }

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

        DataRowCount = maxRow - minRow;
        ColumnCount = maxCol - minCol + 1;
        cells = new Dictionary<long, string>(Math.Min(records.Count, 1024));
        var filled = new List<int>();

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
                cells[Key(r, c)] = record.Value;
                if (record.Value.Length > 0)
                {
                    filled.Add(r);
                }
            }
        }

        // The rows that hold anything, in order, each once.
        filled.Sort();
        for (var i = 0; i < filled.Count; i++)
        {
            if (i == 0 || filled[i] != filled[i - 1])
            {
                rows.Add(new Row(this, filled[i]));
            }
        }
    }

    /// <summary>Data rows the grid spans: from the row under the header to the lowest listed row.</summary>
    internal int DataRowCount { get; }

    /// <summary>Columns the grid spans: from the leftmost listed column to the rightmost.</summary>
    internal int ColumnCount { get; }

    public string Title => title;

    /// <summary>
    /// The cell text of a data row under a column name (matched after normalising), or null when
    /// the feed did not list that cell. An unknown column logs "No column" with the normalised name
    /// on every call and gives null. <paramref name="row"/> must be a row index of this sheet.
    /// </summary>
    public string? GetCell(int row, string columnName)
    {
        if ((uint)row >= (uint)DataRowCount)
        {
            throw new ArgumentOutOfRangeException(nameof(row), row, $"Sheet {LogText.Outside(title)} has data rows 0 to {DataRowCount - 1}.");
        }

        var key = Normalise(columnName);
        if (header.TryGetValue(key, out var column))
        {
            return Cell(row, column);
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

    /// <summary>The listed text at a data row and grid column, or null where the feed listed none.</summary>
    internal string? Cell(int row, int column) => cells.GetValueOrDefault(Key(row, column));

    private static long Key(int row, int column) => ((long)row << 32) | (uint)column;

    /// <summary>Lower-cased by the current culture, with every space (U+0020) removed; tabs and other white space stay.</summary>
    internal static string Normalise(string name) => name.ToLower(CultureInfo.CurrentCulture).Replace(" ", string.Empty, StringComparison.Ordinal);
}
