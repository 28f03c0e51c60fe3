namespace SkyPatrol.Platform.Sdk.Sheets;

/// <summary>The worksheets of one published spreadsheet, in feed order.</summary>
public sealed class WorksheetList
{
    internal WorksheetList(string title, IReadOnlyList<WorksheetRecord> worksheets, int? totalResults)
    {
        Title = title;
        Worksheets = worksheets;
        TotalResults = totalResults;
    }

    /// <summary>The spreadsheet's name.</summary>
    public string Title { get; }

    public IReadOnlyList<WorksheetRecord> Worksheets { get; }

    /// <summary>Number of worksheet entries the feed lists.</summary>
    public int Count => Worksheets.Count;

    /// <summary>The count the feed announces, when it gives one.</summary>
    public int? TotalResults { get; }
}
