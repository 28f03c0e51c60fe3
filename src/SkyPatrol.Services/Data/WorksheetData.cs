namespace SkyPatrol.Services.Data;

/// <summary>
/// One worksheet of a served spreadsheet. <see cref="Rows"/> is the grid from cell A1: row 0 is sheet
/// row 1, column 0 is column A. A null or empty text is an empty cell and is not listed in the cell feed.
/// Texts may hold <see cref="SampleData.ServerToken"/>, replaced by the server's base address when served.
/// </summary>
/// <param name="Id">The worksheet id used in the cell feed's address (letters and digits).</param>
/// <param name="Title">The worksheet's title (the tab name).</param>
/// <param name="Rows">Cell texts, row-major from A1.</param>
public sealed record WorksheetData(string Id, string Title, IReadOnlyList<IReadOnlyList<string?>> Rows)
{
    /// <summary>The sheet's row count as the feeds report it: its size, not the used range.</summary>
    public int RowCount { get; init; } = 1000;

    /// <summary>The sheet's column count as the feeds report it: its size, not the used range.</summary>
    public int ColCount { get; init; } = 26;
}
