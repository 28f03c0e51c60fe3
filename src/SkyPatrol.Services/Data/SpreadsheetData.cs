namespace SkyPatrol.Services.Data;

/// <summary>A published spreadsheet served through the worksheet and cell feeds.</summary>
/// <param name="Id">The spreadsheet's identifier in the feed addresses.</param>
/// <param name="Title">The spreadsheet's name, the worksheet feed's title.</param>
/// <param name="Worksheets">Its worksheets in tab order, the order the worksheet feed lists them.</param>
public sealed record SpreadsheetData(string Id, string Title, IReadOnlyList<WorksheetData> Worksheets)
{
    /// <summary>Time of the last edit, written into every feed's <c>updated</c> elements.</summary>
    public DateTimeOffset Updated { get; init; } = new(2024, 5, 14, 9, 30, 0, TimeSpan.Zero);

    /// <summary>The owner's display name in the feeds' <c>author</c>.</summary>
    public string AuthorName { get; init; } = "skypatrol.studio";

    /// <summary>The owner's address in the feeds' <c>author</c>.</summary>
    public string AuthorEmail { get; init; } = "studio@skypatrol.example";
}
